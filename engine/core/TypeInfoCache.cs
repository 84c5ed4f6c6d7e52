using System.Collections.Concurrent;
using System.Reflection;

namespace Vorn.Engine;

/// <summary>Per component type facts found once by reflection: which engine calls it overrides, operations by name.</summary>
internal static class TypeInfoCache
{
    private static readonly ConcurrentDictionary<Type, Entry> Entries = new();

    // Names that messages and delayed calls use: every type seen has its receivers for them resolved
    // when it is first seen (as its first component is added), and a name noted later is resolved
    // at once for every type seen so far, so no dispatch searches by reflection mid-game.
    private static readonly object PrepareGate = new();
    private static readonly List<Entry> Seen = new();
    private static readonly List<Action<Entry>> Preparers = new();
    private static readonly HashSet<PreparedName> PreparedNames = new();

    public static Entry Get(Type t)
    {
        if (Entries.TryGetValue(t, out var known) && known.Prepared)
        {
            return known;
        }

        var e = Entries.GetOrAdd(t, static type => new Entry(type));
        lock (PrepareGate)
        {
            if (!e.Prepared)
            {
                e.Prepared = true;
                Seen.Add(e);
                for (int i = 0; i < Preparers.Count; i++)
                {
                    Preparers[i](e);
                }
            }
        }

        return e;
    }

    /// <summary>
    /// Notes a name used with the argument type (null: no argument); <paramref name="resolve"/> fills
    /// a type's receiver cache for it, now for every type seen and later for each new one.
    /// </summary>
    public static void PrepareName(Type? argument, string name, Action<Entry> resolve)
    {
        lock (PrepareGate)
        {
            if (!PreparedNames.Add(new PreparedName(argument, name)))
            {
                return;
            }

            Preparers.Add(resolve);
            for (int i = 0; i < Seen.Count; i++)
            {
                resolve(Seen[i]);
            }
        }
    }

    /// <summary>Whether the name with the argument type (null: none) was noted.</summary>
    public static bool IsPrepared(Type? argument, string name)
    {
        lock (PrepareGate)
        {
            return PreparedNames.Contains(new PreparedName(argument, name));
        }
    }

    // An object key (not a tuple): a set of objects is compiled ahead of time with the runtime.
    private sealed record PreparedName(Type? Argument, string Name);

    internal sealed class Entry
    {
        private readonly Dictionary<string, Action<Component>?> parameterless = new(StringComparer.Ordinal);

        public Entry(Type type)
        {
            Type = type;
            HasUpdate = Overrides(type, nameof(Component.Update));
            HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
            HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));

            // Names of every instance operation the searches by name look through, found once when the
            // type is first seen (as a component is added), so a message that a component does not
            // take is turned away later without a reflection search.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    methodNames.Add(m.Name);
                }
            }
        }

        private readonly HashSet<string> methodNames = new(StringComparer.Ordinal);

        /// <summary>Set once the receivers for the noted names were resolved for this type.</summary>
        internal bool Prepared;

        /// <summary>True when the type or a base has an instance operation of that name.</summary>
        public bool HasMethodNamed(string name) => methodNames.Contains(name);

        public Type Type { get; }

        public bool HasUpdate { get; }

        public bool HasFixedUpdate { get; }

        public bool HasLateUpdate { get; }

        /// <summary>The parameterless operation of that name as an open delegate, or null.</summary>
        public Action<Component>? Parameterless(string name)
        {
            // A type without an operation of that name is turned away without a search or an entry.
            if (!HasMethodNamed(name))
            {
                return null;
            }

            Action<Component>? d;
            lock (parameterless)
            {
                if (parameterless.TryGetValue(name, out d))
                {
                    return d;
                }

                var m = FindMethod(Type, name, Type.EmptyTypes);
                d = m == null ? null : MakeInvoker(m);
                parameterless[name] = d;
            }

            // A name first used now: the other component types get theirs ready too.
            PrepareParameterless(name);
            return d;
        }

        /// <summary>Notes a parameterless message or call name for every component type.</summary>
        public static void PrepareParameterless(string name) => PrepareName(null, name, e => e.Parameterless(name));

        private static Action<Component> MakeInvoker(MethodInfo m)
        {
            var make = typeof(Entry).GetMethod(nameof(MakeTyped), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(m.DeclaringType!);
            return (Action<Component>)make.Invoke(null, new object[] { m })!;
        }

        private static Action<Component> MakeTyped<TC>(MethodInfo m)
            where TC : Component
        {
            if (m.ReturnType == typeof(void))
            {
                var d = m.CreateDelegate<Action<TC>>();
                return c => d((TC)c);
            }

            // Operations that return a value (for instance a timed sequence) are called and their result dropped,
            // except sequences, which are started on the component.
            if (typeof(System.Collections.IEnumerator).IsAssignableFrom(m.ReturnType))
            {
                return c => c.StartCoroutine((System.Collections.IEnumerator)m.Invoke(c, null)!);
            }

            return c => m.Invoke(c, null);
        }

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }

    private static bool ParametersMatch(MethodInfo m, Type[] parameters)
    {
        var ps = m.GetParameters();
        if (ps.Length != parameters.Length)
        {
            return false;
        }

        for (int i = 0; i < ps.Length; i++)
        {
            if (ps[i].ParameterType != parameters[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Finds an instance operation by name and parameter types on the type or its bases.</summary>
    public static MethodInfo? FindMethod(Type type, string name, Type[] parameters)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, parameters, null);
            if (m != null && ParametersMatch(m, parameters))
            {
                return m;
            }
        }

        return null;
    }
}
