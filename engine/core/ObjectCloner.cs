using System.Collections.Concurrent;
using System.Reflection;

namespace Vorn.Engine;

/// <summary>
/// Copies a live object hierarchy: every object with its name, tag, layer, activity and local
/// placement, every component field by field. References to objects, transforms and components
/// inside the copied hierarchy (also inside arrays) are pointed at their copies.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static SceneObject Clone(SceneObject original)
    {
        var objectMap = new Dictionary<SceneObject, SceneObject>();
        var componentMap = new Dictionary<Component, Component>();
        var root = CopyHierarchy(original, null, objectMap, componentMap);
        foreach (var (from, to) in componentMap)
        {
            foreach (var f in FieldsOf(from.GetType()))
            {
                var v = f.GetValue(to);
                var mapped = Remap(v, objectMap, componentMap);
                if (!ReferenceEquals(mapped, v))
                {
                    f.SetValue(to, mapped);
                }
            }
        }

        return root;
    }

    private static SceneObject CopyHierarchy(SceneObject src, Transform? parent, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> comps)
    {
        var dst = new SceneObject(src.Name, src.ActiveSelf) { Tag = src.Tag, Layer = src.Layer };
        if (parent != null)
        {
            dst.Transform.SetParent(parent, false);
        }

        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        objects[src] = dst;
        foreach (var c in src.Components)
        {
            if (c.Destroyed)
            {
                continue;
            }

            var copy = c.CloneRaw();
            copy.Awoken = false;
            copy.Started = false;
            copy.IsRunning = false;
            copy.Destroyed = false;
            dst.Attach(copy);
            comps[c] = copy;
        }

        foreach (var child in src.Transform.Children)
        {
            CopyHierarchy(child.SceneObject, dst.Transform, objects, comps);
        }

        return dst;
    }

    private static object? Remap(object? v, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> comps)
    {
        switch (v)
        {
            case null:
                return null;
            case SceneObject o:
                return objects.TryGetValue(o, out var no) ? no : o;
            case Transform t:
                return objects.TryGetValue(t.SceneObject, out var nt) ? nt.Transform : t;
            case Component c:
                return comps.TryGetValue(c, out var nc) ? nc : c;
            case SceneEvent e:
                return e.Copy();
            case SceneEvent<bool> eb:
                return eb.Copy();
            case SceneEvent<float> ef:
                return ef.Copy();
            case SceneEvent<int> ei:
                return ei.Copy();
            case SceneEvent<string> es:
                return es.Copy();
            case Array a when a.GetType().GetElementType() is { } et && (et == typeof(SceneObject) || et == typeof(Transform) || typeof(Component).IsAssignableFrom(et)):
                var copy = (Array)a.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    copy.SetValue(Remap(copy.GetValue(i), objects, comps), i);
                }

                return copy;
            default:
                return v;
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => Fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                list.Add(f);
            }
        }

        return list.ToArray();
    });
}
