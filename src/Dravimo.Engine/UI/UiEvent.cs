using System.Collections.Concurrent;
using System.Reflection;

namespace Dravimo.Engine.UI;

/// <summary>
/// A call bound to a method by name on a target object, as a scene binds a control to a handler. Instantiate
/// copies it and points it at the clone of its target when the target lies inside the cloned hierarchy.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public Object? target;
    public string methodName = "";

    /// <summary>Calls the method (no parameter, or one taking <paramref name="argument"/>); false when it cannot be found.</summary>
    internal bool Invoke(object? argument, Type? argumentType)
    {
        if (!target.IsAlive())
            return true;
        var m = Methods.GetOrAdd((target.GetType(), methodName + "|" + argumentType?.FullName), key => Find(key.Item1, methodName, argumentType));
        if (m is null)
            return false;
        m.Invoke(target, m.GetParameters().Length == 1 ? [argument] : null);
        return true;
    }

    private static MethodInfo? Find(Type t, string name, Type? arg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var x = t; x is not null; x = x.BaseType)
        {
            foreach (var m in x.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name)
                    continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && arg is not null && ps[0].ParameterType.IsAssignableFrom(arg)))
                    return m;
            }
        }
        return null;
    }
}

/// <summary>
/// Listeners of a control's event: runtime listeners (delegates, not copied by Instantiate) and persistent calls
/// (a target and a method name, remapped by Instantiate). A listener that throws is logged; the others still run.
/// </summary>
[Serializable]
public class UiEvent
{
    // Not readonly: Instantiate writes the copied (and remapped) calls into this field.
#pragma warning disable IDE0044
    [SerializeField] private List<PersistentCall> persistentCalls = [];
#pragma warning restore IDE0044
    private readonly List<Action> listeners = [];

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Binds the method named <paramref name="methodName"/> on <paramref name="target"/>.</summary>
    public void AddListener(Object target, string methodName) => persistentCalls.Add(new PersistentCall { target = target, methodName = methodName });

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count + persistentCalls.Count;

    public void Invoke()
    {
        for (var i = 0; i < persistentCalls.Count; i++)
            UiEventRunner.Run(persistentCalls[i], null, null);
        for (var i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { UiEventRunner.Report(e); }
        }
    }
}

/// <summary>An event that carries a value (a toggle's state, a slider's value, a hold button's pressed state).</summary>
[Serializable]
public class UiEvent<T>
{
    // Not readonly: Instantiate writes the copied (and remapped) calls into this field.
#pragma warning disable IDE0044
    [SerializeField] private List<PersistentCall> persistentCalls = [];
#pragma warning restore IDE0044
    private readonly List<Action<T>> listeners = [];

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    /// <summary>Binds a method on <paramref name="target"/> that takes the value (or nothing).</summary>
    public void AddListener(Object target, string methodName) => persistentCalls.Add(new PersistentCall { target = target, methodName = methodName });

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count + persistentCalls.Count;

    public void Invoke(T value)
    {
        for (var i = 0; i < persistentCalls.Count; i++)
            UiEventRunner.Run(persistentCalls[i], value, typeof(T));
        for (var i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { UiEventRunner.Report(e); }
        }
    }
}

internal static class UiEventRunner
{
    public static void Run(PersistentCall call, object? value, Type? type)
    {
        try
        {
            if (!call.Invoke(value, type))
                Log.Error($"UI event: {call.target?.GetType().Name} has no method '{call.methodName}' to call.");
        }
        catch (TargetInvocationException e)
        {
            Report(e.InnerException ?? e);
        }
    }

    public static void Report(Exception e)
    {
        var host = EngineHost.Current;
        if (host is null)
            Console.Error.WriteLine($"UI event listener failed: {e.GetType().Name}: {e.Message}");
        else
            host.Logger.Exception($"UI event listener failed: {e.GetType().Name}: {e.Message}", e);
    }
}
