using System.Reflection;

namespace Vorn.Engine;

/// <summary>
/// Marks a static method that builds a scene in the loop it is given: <c>static void Build(GameLoop loop)</c>
/// or <c>static IEnumerable&lt;float&gt; Build(GameLoop loop)</c> (yielding progress for background loads).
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
    public static void RegisterAll(SceneRegistry registry, Assembly assembly) => Register(registry, Find(assembly));

    /// <summary>
    /// The marked methods of the assembly, in the order its types and methods are listed. Reflection
    /// only (it may run on any thread, before the loop that registers them exists): looking through
    /// every method of the game's assembly takes several milliseconds of start-up.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> Find(Assembly assembly)
    {
        var found = new List<SceneDefinition>();
        foreach (var type in assembly.GetTypes())
        {
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!m.IsDefined(typeof(SceneDefinitionAttribute), false) || !TakesLoop(m))
                {
                    continue;
                }

                if (m.ReturnType == typeof(void) || m.ReturnType == typeof(IEnumerable<float>))
                {
                    var a = m.GetCustomAttribute<SceneDefinitionAttribute>()!;
                    found.Add(new SceneDefinition(a.Name, a.BuildIndex, m));
                }
            }
        }

        return found;
    }

    /// <summary>Registers scene definitions found by <see cref="Find"/>.</summary>
    public static void Register(SceneRegistry registry, IReadOnlyList<SceneDefinition> definitions)
    {
        foreach (var d in definitions)
        {
            bool takesLoop = d.Method.GetParameters().Length == 1;
            if (d.Method.ReturnType == typeof(void))
            {
                if (takesLoop)
                {
                    registry.Register(d.Name, d.BuildIndex, d.Method.CreateDelegate<Action<GameLoop>>());
                }
                else
                {
                    registry.Register(d.Name, d.BuildIndex, d.Method.CreateDelegate<Action>());
                }
            }
            else if (takesLoop)
            {
                registry.Register(d.Name, d.BuildIndex, d.Method.CreateDelegate<SceneBuilder>());
            }
            else
            {
                registry.Register(d.Name, d.BuildIndex, d.Method.CreateDelegate<Func<IEnumerable<float>>>());
            }
        }
    }

    private static bool TakesLoop(MethodInfo m)
    {
        var p = m.GetParameters();
        return p.Length == 0 || (p.Length == 1 && p[0].ParameterType == typeof(GameLoop));
    }
}
