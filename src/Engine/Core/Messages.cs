using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace DuskRaid.Engine;

/// <summary>
/// Named messages: a name (and one optional argument) delivered to every component of an object that has an
/// operation of that name. The operation is found once per component type and compiled to a delegate, so a
/// delivery costs a dictionary lookup and a call, never reflection.
/// </summary>
internal static class Messages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> NoArg = new();

    public static void Deliver(SceneObject target, string message)
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.State == ComponentState.Destroyed) continue;
            var handler = NoArgHandler(c.GetType(), message);
            if (handler != null) Call(c, handler, message);
        }
    }

    public static void Deliver<T>(SceneObject target, string message, T argument)
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.State == ComponentState.Destroyed) continue;
            var handler = Typed<T>.Cache.GetOrAdd((c.GetType(), message), Typed<T>.Make);
            if (handler == null) continue;
            try
            {
                handler(c, argument);
            }
            catch (Exception e)
            {
                Failed(c, message, e);
            }
        }
    }

    /// <summary>The call of <paramref name="type"/>'s operation of that name taking no argument (null: it has none), found once.</summary>
    public static Action<Component>? NoArgHandler(Type type, string name) =>
        NoArg.GetOrAdd((type, name), static k => CompileNoArg(k.Item1, k.Item2));

    /// <summary>Finds now the operation of <paramref name="type"/> that answers <paramref name="message"/> with an argument of type T.</summary>
    public static void Prepare<T>(Type type, string message)
    {
        Typed<T>.Cache.GetOrAdd((type, message), Typed<T>.Make);
        // A lookup that finds the entry compares keys, which the first time readies the runtime's comparers for them.
        Typed<T>.Cache.TryGetValue((type, message), out _);
    }

    private static void Call(Component c, Action<Component> handler, string message)
    {
        try
        {
            handler(c);
        }
        catch (Exception e)
        {
            Failed(c, message, e);
        }
    }

    private static void Failed(Component c, string message, Exception e)
    {
        // A handler called through a compiled delegate throws its own exception, not a wrapper.
        c.World.Failures.Report(c, "message " + message, e);
    }

    /// <summary>Finds the most derived operation of that name taking no argument.</summary>
    internal static MethodInfo? FindOperation(Type type, string name, int parameterCount)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags))
                if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length == parameterCount)
                    return m;
        return null;
    }

    internal static Action<Component>? CompileNoArg(Type type, string name)
    {
        var m = FindOperation(type, name, 0);
        if (m == null) return null;
        var c = Expression.Parameter(typeof(Component), "c");
        return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(c, type), m), c).Compile();
    }

    private static class Typed<T>
    {
        public static readonly ConcurrentDictionary<(Type, string), Action<Component, T>?> Cache = new();

        /// <summary>Made with the cache, so a first delivery after <see cref="Prepare{T}"/> sets up nothing more.</summary>
        public static readonly Func<(Type, string), Action<Component, T>?> Make = static k => Compile(k.Item1, k.Item2);

        public static Action<Component, T>? Compile(Type type, string name)
        {
            var c = Expression.Parameter(typeof(Component), "c");
            var a = Expression.Parameter(typeof(T), "a");
            var one = FindOperation(type, name, 1);
            if (one != null)
            {
                var p = one.GetParameters()[0].ParameterType;
                Expression? arg = null;
                if (p.IsAssignableFrom(typeof(T))) arg = typeof(T) == p ? a : Expression.Convert(a, p);
                else if (IsNumeric(p) && IsNumeric(typeof(T))) arg = Expression.Convert(a, p);
                else if (typeof(T) == typeof(object)) arg = Expression.Convert(a, p);
                if (arg != null)
                    return Expression.Lambda<Action<Component, T>>(Expression.Call(Expression.Convert(c, type), one, arg), c, a).Compile();
            }
            // An operation without a parameter also answers a message that carries an argument.
            var none = FindOperation(type, name, 0);
            if (none == null) return null;
            return Expression.Lambda<Action<Component, T>>(Expression.Call(Expression.Convert(c, type), none), c, a).Compile();
        }

        private static bool IsNumeric(Type t) =>
            t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte);
    }
}
