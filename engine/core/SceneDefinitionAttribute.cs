/*
 * Finds scene-building methods by reflection and hands them to a SceneRegistry. RegisterAll reads
 * the name and build index from each marker and binds the method to a delegate without calling it.
 */
using System.Reflection;

namespace Vorn.Engine;

/// <summary>
/// Marks a static method that builds a scene: <c>static void Build()</c> or
/// <c>static IEnumerable&lt;float&gt; Build()</c> (yielding progress for background loads).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SceneDefinitionAttribute : Attribute
{
    public SceneDefinitionAttribute(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>Registers every marked method of the assembly.</summary>
    public static void RegisterAll(SceneRegistry registry, Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // Without FlattenHierarchy, inherited static methods are left out, so a builder on a
            // base class is registered once, for its declaring type.
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var a = m.GetCustomAttribute<SceneDefinitionAttribute>();
                if (a == null || m.GetParameters().Length != 0)
                {
                    continue;
                }

                // The return type must match exactly: a marked method returning
                // IEnumerator<float>, say, fits neither branch and is passed over silently.
                if (m.ReturnType == typeof(void))
                {
                    var build = m.CreateDelegate<Action>();
                    registry.Register(a.Name, a.BuildIndex, build);
                }
                else if (m.ReturnType == typeof(IEnumerable<float>))
                {
                    var build = m.CreateDelegate<Func<IEnumerable<float>>>();
                    // If the builder is an iterator, calling it runs none of its body; the work
                    // happens as the sequence is enumerated.
                    registry.Register(a.Name, a.BuildIndex, () => build());
                }
            }
        }
    }
}
