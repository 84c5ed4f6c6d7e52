using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Vorn.Engine.Animation;
using Vorn.Engine.Audio;
using Vorn.Engine.Fx;
using Vorn.Engine.Render;
using Vorn.Engine.UI;

namespace Vorn.Engine;

/// <summary>
/// Copies a live object hierarchy: every object with its name, tag, layer, activity and local
/// placement, every component field by field. References to objects, transforms and components
/// inside the copied hierarchy (also inside arrays and lists) are pointed at their copies.
/// </summary>
/// <remarks>
/// A copy owns its mutable state: a component's plain data records (classes that hold only
/// numbers, texts, assets, references to objects and other such records), its arrays and its lists
/// are copied, so changing the copy's ammunition or reward record leaves the original's alone.
/// Shared read-only assets (meshes, materials, clips, animator controllers, sounds, pictures,
/// particle settings, templates) and anything else (services, singletons, delegates) stay shared. Records
/// referenced twice within the hierarchy stay one record in the copy.
/// </remarks>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainTypes = new();
    private static readonly MethodInfo ShallowCopy = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Read-only assets: shared by every copy.</summary>
    private static readonly Type[] SharedAssets =
    [
        typeof(Mesh), typeof(Material), typeof(ProceduralTexture), typeof(Motion), typeof(AnimatorController),
        typeof(AudioClip), typeof(Sprite), typeof(ParticleSettings), typeof(Prefab),
    ];

    public static SceneObject Clone(SceneObject original)
    {
        var map = new CloneMap();
        var root = CopyHierarchy(original, null, map);
        foreach (var (from, to) in map.Components)
        {
            foreach (var f in FieldsOf(from.GetType()))
            {
                var v = f.GetValue(to);
                var mapped = Remap(v, map);
                if (!ReferenceEquals(mapped, v))
                {
                    f.SetValue(to, mapped);
                }
            }
        }

        return root;
    }

    private sealed class CloneMap
    {
        public readonly Dictionary<SceneObject, SceneObject> Objects = new();
        public readonly Dictionary<Component, Component> Components = new();
        public readonly Dictionary<object, object> Copies = new(ReferenceEqualityComparer.Instance);
    }

    private static SceneObject CopyHierarchy(SceneObject src, Transform? parent, CloneMap map)
    {
        var dst = new SceneObject(src.Loop, src.Name, src.ActiveSelf) { Tag = src.Tag, Layer = src.Layer };
        if (parent != null)
        {
            dst.Transform.SetParent(parent, false);
        }

        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map.Objects[src] = dst;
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
            map.Components[c] = copy;
        }

        foreach (var child in src.Transform.Children)
        {
            CopyHierarchy(child.SceneObject, dst.Transform, map);
        }

        return dst;
    }

    private static object? Remap(object? v, CloneMap map)
    {
        switch (v)
        {
            case null:
                return null;
            case SceneObject o:
                return map.Objects.TryGetValue(o, out var no) ? no : o;
            case Transform t:
                return map.Objects.TryGetValue(t.SceneObject, out var nt) ? nt.Transform : t;
            case Component c:
                return map.Components.TryGetValue(c, out var nc) ? nc : c;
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
        }

        var type = v.GetType();
        if (!IsOwned(type))
        {
            return v;
        }

        if (map.Copies.TryGetValue(v, out var done))
        {
            return done;
        }

        if (v is Array a)
        {
            var array = (Array)a.Clone();
            map.Copies[v] = array;
            if (!type.GetElementType()!.IsValueType)
            {
                for (int i = 0; i < array.Length; i++)
                {
                    array.SetValue(Remap(array.GetValue(i), map), i);
                }
            }

            return array;
        }

        if (v is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map.Copies[v] = copy;
            foreach (var item in list)
            {
                copy.Add(Remap(item, map));
            }

            return copy;
        }

        var record = ShallowCopy.Invoke(v, null)!;
        map.Copies[v] = record;
        foreach (var f in FieldsOf(type))
        {
            var value = f.GetValue(record);
            var mapped = Remap(value, map);
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(record, mapped);
            }
        }

        return record;
    }

    /// <summary>Whether a value of this type belongs to its component and is copied with it.</summary>
    private static bool IsOwned(Type t)
    {
        if (t.IsArray)
        {
            var e = t.GetElementType()!;
            return t.GetArrayRank() == 1 && (e.IsValueType || IsReferenceOrPlain(e));
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            return e.IsValueType || IsReferenceOrPlain(e);
        }

        return IsPlainRecord(t);
    }

    /// <summary>Element types whose lists and arrays are copied: object references (remapped), assets (shared) and plain records.</summary>
    private static bool IsReferenceOrPlain(Type e) =>
        e == typeof(string) || typeof(SceneObject).IsAssignableFrom(e) || typeof(Transform).IsAssignableFrom(e)
        || typeof(Component).IsAssignableFrom(e) || IsAsset(e) || IsPlainRecord(e);

    private static bool IsAsset(Type t) => Array.Exists(SharedAssets, a => a.IsAssignableFrom(t));

    /// <summary>
    /// A public class of this program (not a component, object or asset, no singleton; internal
    /// bookkeeping such as a component's record of which copy owns its physics state stays as the
    /// component made it) whose fields hold
    /// only values, texts, assets, object references, arrays or lists of those, and other plain records.
    /// </summary>
    private static bool IsPlainRecord(Type t) => PlainTypes.GetOrAdd(t, static type => CheckPlain(type, new HashSet<Type>()));

    private static bool CheckPlain(Type type, HashSet<Type> visiting)
    {
        if (!type.IsClass || type == typeof(string) || type.IsArray || typeof(Delegate).IsAssignableFrom(type)
            || typeof(Component).IsAssignableFrom(type) || typeof(SceneObject).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type)
            || IsAsset(type) || type.Assembly.GetName().Name?.StartsWith("Vorn.", StringComparison.Ordinal) != true
            || type.IsGenericType || !type.IsVisible || HasInstanceSingleton(type))
        {
            return false;
        }

        if (!visiting.Add(type))
        {
            return true; // a record that refers to its own kind (a chain): plain if the rest is
        }

        foreach (var f in FieldsOf(type))
        {
            if (!PlainField(f.FieldType, visiting))
            {
                return false;
            }
        }

        return true;
    }

    private static bool PlainField(Type f, HashSet<Type> visiting)
    {
        if (f.IsPrimitive || f.IsEnum || f == typeof(string) || f == typeof(decimal))
        {
            return true;
        }

        if (f.IsValueType)
        {
            // Structs of values (vectors, colours, ...) only.
            foreach (var inner in f.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (!inner.FieldType.IsValueType || (inner.FieldType != f && !PlainField(inner.FieldType, visiting)))
                {
                    return false;
                }
            }

            return true;
        }

        if (typeof(SceneObject).IsAssignableFrom(f) || typeof(Transform).IsAssignableFrom(f) || typeof(Component).IsAssignableFrom(f) || IsAsset(f))
        {
            return true;
        }

        if (f.IsArray)
        {
            return f.GetArrayRank() == 1 && PlainField(f.GetElementType()!, visiting);
        }

        if (f.IsGenericType && f.GetGenericTypeDefinition() == typeof(List<>))
        {
            return PlainField(f.GetGenericArguments()[0], visiting);
        }

        return CheckPlain(f, visiting);
    }

    private static bool HasInstanceSingleton(Type t) =>
        t.GetProperty("Instance", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)?.PropertyType == t
        || t.GetField("Instance", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)?.FieldType == t;

    private static FieldInfo[] FieldsOf(Type t) => Fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                list.Add(f);
            }
        }

        return list.ToArray();
    });
}
