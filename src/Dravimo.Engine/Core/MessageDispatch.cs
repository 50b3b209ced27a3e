/*
 * Calls a method by name on the live behaviours of an active game object. Send walks the
 * components and takes a Target for each from the cache, which Resolve fills by reflection. It
 * then calls through the Target's delegate if there is one, and through MethodInfo.Invoke
 * otherwise. An exception thrown by a receiver goes to the host, and the loop moves on to the next
 * component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Dravimo.Engine;

/// <summary>Delivers SendMessage calls by method name; lookups are cached per behaviour type.</summary>
internal static class MessageDispatch
{
    private sealed record Target(MethodInfo? NoArg, MethodInfo? OneArg)
    {
        // Resolved once: MethodInfo.GetParameters allocates a fresh array on every call.
        public readonly Type? OneArgType = OneArg?.GetParameters()[0].ParameterType;

        /// <summary>The method without parameters as a plain call, when it returns nothing (the usual case).</summary>
        public readonly Action<Behaviour>? NoArgCall = NoArg is null ? null : OpenCall.Of(NoArg);
    }

    /// <summary>
    /// A failed search is stored too, as a Target with two nulls, so a type without the method is
    /// not searched again on each send.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Target> Cache = new();

    internal static int CachedLookups => Cache.Count;

    public static void Send(GameObject go, string methodName, object? value, SendMessageOptions options)
    {
        var host = go.host;
        var receivers = 0;
        if (!go.destroyed && go.activeInHierarchy)
        {
            var comps = go.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.destroyed)
                    continue;
                var target = Cache.GetOrAdd((b.GetType(), methodName), static key => Resolve(key.Item1, key.Item2));
                var takesValue = value is not null && target.OneArgType is { } t && t.IsInstanceOfType(value);
                // With value 5, M(int) gets 5. If the type has M() and M(string), M() runs; if it
                // has only M(string), that runs with null.
                var method = takesValue ? target.OneArg : target.NoArg ?? target.OneArg;
                if (method is null)
                    continue;
                // Counted before the call, so a receiver that throws still counts as one.
                receivers++;
                object?[]? args = null;
                if (method == target.OneArg)
                    args = [takesValue ? value : DefaultOf(target.OneArgType!)];
                if (method == target.NoArg && target.NoArgCall is { } call)
                {
                    try { call(b); }
                    catch (Exception e) { host.ReportException(e, b, "SendMessage " + methodName); }
                    continue;
                }
                try
                {
                    method.Invoke(b, args);
                }
                catch (TargetInvocationException e)
                {
                    // Invoke wraps what the receiver threw, so the inner exception is reported;
                    // the delegate path above needs no unwrapping.
                    host.ReportException(e.InnerException ?? e, b, "SendMessage " + methodName);
                }
            }
        }
        // An inactive or destroyed object skips the loop and so also ends here with zero
        // receivers.
        if (receivers == 0 && options == SendMessageOptions.RequireReceiver)
            host.Logger.Error($"SendMessage {methodName} has no receiver!");
    }

    private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    private static Target Resolve(Type type, string name)
    {
        MethodInfo? none = null, one = null;
        // Goes from the most derived type upwards, one declaring type at a time, because
        // reflection does not return a base class's private methods from a derived type. With ??=
        // the most derived match wins.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                var n = m.GetParameters().Length;
                if (n == 0)
                    none ??= m;
                else if (n == 1)
                    one ??= m;
            }
        }
        return new Target(none, one);
    }
}
