/*
 * Delivers a message by calling a method, looked up by name, on the components of a scene object.
 * Broadcast sends to the object, then recurses through its children, parents before their
 * descendants. Send looks up a delegate by the component's runtime type and the message name; on a
 * miss, the Resolve methods search with Find and compile an expression tree. The caches are
 * static, so all objects share the results, and a null delegate records that the type has no
 * matching method.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tidehop.Engine.Objects;

/// <summary>
/// Named messages: a method name sent to an object (and, for broadcasts, its active descendants, or all of them
/// when asked). The method is
/// resolved once per (component type, name, argument type) into a compiled delegate; a send then allocates
/// nothing. Components without the method are skipped; no receiver is required.
/// </summary>
internal static class MessageDispatcher
{
    private static readonly Services.TypeNameCache<Action<Component>?> noArg = new();

    /// <summary>
    /// Each TArg gets its own static cache, so the argument type needs no place in the key. TArg is
    /// the type at the call site, not the value's runtime type.
    /// </summary>
    private static class WithArg<TArg>
    {
        public static readonly Services.TypeNameCache<Action<Component, TArg>?> Cache = new();
    }

    public static void Broadcast(SceneObject target, string method, MessageReach reach)
    {
        // An inactive object ends the walk here for its whole subtree under ActiveDescendants.
        if (target.IsDestroyed || (reach == MessageReach.ActiveDescendants && !target.ActiveInHierarchy)) return;
        Send(target, method);
        var children = target.Transform.Children;
        for (int i = 0; i < children.Count; i++) Broadcast(children[i].SceneObject, method, reach);
    }

    public static void Broadcast<TArg>(SceneObject target, string method, TArg argument, MessageReach reach)
    {
        if (target.IsDestroyed || (reach == MessageReach.ActiveDescendants && !target.ActiveInHierarchy)) return;
        Send(target, method, argument);
        var children = target.Transform.Children;
        for (int i = 0; i < children.Count; i++) Broadcast(children[i].SceneObject, method, argument, reach);
    }

    public static void Send(SceneObject target, string method)
    {
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Destruction is the only state tested, so disabled components receive messages too.
            if (c.IsDestroyed) continue;
            var call = noArg.GetOrAdd(c.GetType(), method, static (type, name) => ResolveNoArg(type, name));
            call?.Invoke(c);
        }
    }

    public static void Send<TArg>(SceneObject target, string method, TArg argument)
    {
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var call = WithArg<TArg>.Cache.GetOrAdd(c.GetType(), method, static (type, name) => ResolveWithArg<TArg>(type, name));
            call?.Invoke(c, argument);
        }
    }

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static MethodInfo? Find(Type type, string name, Type? argType)
    {
        // Walks from the most derived type up, one level at a time, because reflection on a
        // derived type omits private methods of its bases. The nearest match wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (argType == null && ps.Length == 0) return m;
                // Accepts base types and interfaces but no numeric widening: an int matches an
                // object parameter, not a long one.
                if (argType != null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType)) return m;
            }
        }
        return null;
    }

    private static Action<Component>? ResolveNoArg(Type type, string name)
    {
        var method = Find(type, name, null);
        if (method == null) return null;
        var c = Expression.Parameter(typeof(Component), "c");
        // The cast holds because the delegate is cached under the component's exact type. Any
        // return value is discarded.
        Expression call = Expression.Call(Expression.Convert(c, type), method);
        return Expression.Lambda<Action<Component>>(call, c).Compile();
    }

    private static Action<Component, TArg>? ResolveWithArg<TArg>(Type type, string name)
    {
        // Searches the whole hierarchy first, so a base method taking the argument beats a derived
        // one without parameters.
        var method = Find(type, name, typeof(TArg));
        if (method == null)
        {
            // A receiver without a parameter still gets the message, as with argument-less sends.
            var plain = Find(type, name, null);
            if (plain == null) return null;
            var cp = Expression.Parameter(typeof(Component), "c");
            var ap = Expression.Parameter(typeof(TArg), "a");
            return Expression.Lambda<Action<Component, TArg>>(Expression.Call(Expression.Convert(cp, type), plain), cp, ap).Compile();
        }
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(TArg), "a");
        // Expression.Call does not box implicitly, so an int bound for an object parameter needs
        // this conversion.
        Expression arg = method.GetParameters()[0].ParameterType == typeof(TArg) ? a : Expression.Convert(a, method.GetParameters()[0].ParameterType);
        return Expression.Lambda<Action<Component, TArg>>(Expression.Call(Expression.Convert(c, type), method, arg), c, a).Compile();
    }
}
