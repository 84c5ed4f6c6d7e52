using System.Collections.Concurrent;
using System.Reflection;

namespace Vorn.Engine;

/// <summary>
/// Messages by name: the operation of that name taking that argument is called on every component
/// of an object. Receivers are resolved once per component type and cached; a missing receiver is
/// not an error.
/// </summary>
public static class Messages
{
    /// <summary>
    /// Resolves the receivers of a message or delayed call without an argument, for every component
    /// type now and for each type seen later, so the first dispatch of that name costs no search.
    /// </summary>
    public static void Prepare(string method) => TypeInfoCache.Entry.PrepareParameterless(method);

    /// <summary>As <see cref="Prepare(string)"/>, for a message with an argument of type <typeparamref name="T"/>.</summary>
    public static void Prepare<T>(string method) => Receiver<T>.Prepare(method);

    /// <summary>True when the receivers of the name (with that argument type) are resolved ahead.</summary>
    public static bool IsPrepared(string method) => TypeInfoCache.IsPrepared(null, method);

    public static bool IsPrepared<T>(string method) => TypeInfoCache.IsPrepared(typeof(T), method);

    public static void Send(SceneObject target, string method)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed)
            {
                continue;
            }

            c.TypeInfo ??= TypeInfoCache.Get(c.GetType());
            c.TypeInfo.Parameterless(method)?.Invoke(c);
            if (list.Count <= i)
            {
                break;
            }
        }
    }

    /// <summary>Sends the message; returns how many components received it.</summary>
    public static int Send<T>(SceneObject target, string method, T argument)
    {
        if (target.IsDestroyed)
        {
            return 0;
        }

        int received = 0;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed)
            {
                continue;
            }

            var receiver = Receiver<T>.For(c.GetType(), method);
            if (receiver != null)
            {
                receiver(c, argument);
                received++;
            }

            if (list.Count <= i)
            {
                break;
            }
        }

        return received;
    }

    /// <summary>Whether any component of the object has an operation of that name taking that argument (a message sent now would be received).</summary>
    public static bool Receives<T>(SceneObject target, string method)
    {
        if (target.IsDestroyed)
        {
            return false;
        }

        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Destroyed && Receiver<T>.For(c.GetType(), method) != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Calls one component's operation by name with an argument (delayed calls use it).</summary>
    internal static bool CallOn<T>(Component c, string method, T argument)
    {
        var r = Receiver<T>.For(c.GetType(), method);
        if (r == null)
        {
            return false;
        }

        r(c, argument);
        return true;
    }

    private static class Receiver<T>
    {
        private static readonly ConcurrentDictionary<(Type, string), Action<Component, T>?> Cache = new();

        public static Action<Component, T>? For(Type type, string method)
        {
            if (Cache.TryGetValue((type, method), out var known))
            {
                return known;
            }

            // A type without an operation of that name is turned away without a search or an entry.
            if (!TypeInfoCache.Get(type).HasMethodNamed(method))
            {
                return null;
            }

            var r = Cache.GetOrAdd((type, method), static key => Build(key.Item1, key.Item2));

            // A name first used now: the other component types get theirs ready too.
            Prepare(method);
            return r;
        }

        public static void Prepare(string method) =>
            TypeInfoCache.PrepareName(typeof(T), method, e =>
            {
                if (e.HasMethodNamed(method))
                {
                    Cache.GetOrAdd((e.Type, method), static key => Build(key.Item1, key.Item2));
                }
            });

        private static Action<Component, T>? Build(Type type, string method)
        {
            if (!TypeInfoCache.Get(type).HasMethodNamed(method))
            {
                return null;
            }

            var exact = TypeInfoCache.FindMethod(type, method, new[] { typeof(T) });
            if (exact != null && exact.ReturnType == typeof(void) && exact.GetParameters()[0].ParameterType == typeof(T))
            {
                var make = typeof(Receiver<T>).GetMethod(nameof(Typed), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(exact.DeclaringType!);
                return (Action<Component, T>)make.Invoke(null, new object[] { exact })!;
            }

            // A single-parameter operation whose parameter accepts the argument (a base type, or a number that converts).
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != method)
                    {
                        continue;
                    }

                    var ps = m.GetParameters();
                    if (ps.Length == 1 && (ps[0].ParameterType.IsAssignableFrom(typeof(T)) || IsNumericConversion(typeof(T), ps[0].ParameterType)))
                    {
                        var target = ps[0].ParameterType;
                        return (c, a) => m.Invoke(c, new[] { ConvertArg(a, target) });
                    }
                }
            }

            // An operation without parameters answers a message with an argument too.
            var none = TypeInfoCache.FindMethod(type, method, Type.EmptyTypes);
            if (none != null)
            {
                var info = TypeInfoCache.Get(type);
                var d = info.Parameterless(method);
                return d == null ? null : (c, _) => d(c);
            }

            return null;
        }

        private static Action<Component, T> Typed<TC>(MethodInfo m)
            where TC : Component
        {
            var d = m.CreateDelegate<Action<TC, T>>();
            return (c, a) => d((TC)c, a);
        }

        private static bool IsNumericConversion(Type from, Type to) =>
            (from == typeof(int) || from == typeof(float) || from == typeof(double)) &&
            (to == typeof(int) || to == typeof(float) || to == typeof(double));

        private static object? ConvertArg(T value, Type target) =>
            value != null && value.GetType() != target && IsNumericConversion(value.GetType(), target)
                ? Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture)
                : value;
    }
}
