using System.Collections.Concurrent;
using System.Reflection;

namespace Dravimo.Engine;

/// <summary>Delivers SendMessage calls by method name; lookups are cached per behaviour type.</summary>
internal static class MessageDispatch
{
    private sealed record Target(MethodInfo? NoArg, MethodInfo? OneArg);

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
                var method = value is not null && target.OneArg is not null && Accepts(target.OneArg, value) ? target.OneArg : target.NoArg ?? target.OneArg;
                if (method is null)
                    continue;
                receivers++;
                object?[]? args = null;
                if (method.GetParameters().Length == 1)
                {
                    var p = method.GetParameters()[0].ParameterType;
                    args = [value is not null && p.IsInstanceOfType(value) ? value : DefaultOf(p)];
                }
                try
                {
                    method.Invoke(b, args);
                }
                catch (TargetInvocationException e)
                {
                    host.ReportException(e.InnerException ?? e, b, "SendMessage " + methodName);
                }
            }
        }
        if (receivers == 0 && options == SendMessageOptions.RequireReceiver)
            host.Logger.Error($"SendMessage {methodName} has no receiver!");
    }

    private static bool Accepts(MethodInfo m, object value) => m.GetParameters()[0].ParameterType.IsInstanceOfType(value);

    private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    private static Target Resolve(Type type, string name)
    {
        MethodInfo? none = null, one = null;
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
