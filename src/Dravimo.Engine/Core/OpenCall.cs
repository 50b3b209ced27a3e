using System.Reflection;

namespace Dravimo.Engine;

/// <summary>
/// Calls of a behaviour's method found by name (Invoke, SendMessage) without reflection: one delegate per method,
/// taking the behaviour as its argument, so a call allocates nothing (a reflected call builds its own invoker after
/// its first few uses, about 1.5 KB, in the middle of a run).
/// </summary>
internal static class OpenCall
{
    private static readonly MethodInfo Maker = typeof(OpenCall).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>A call of <paramref name="method"/> (an instance method of a behaviour, without parameters), or null when it returns a value or is generic.</summary>
    public static Action<Behaviour>? Of(MethodInfo method)
    {
        if (method.ReturnType != typeof(void) || method.IsStatic || method.GetParameters().Length != 0
            || method.ContainsGenericParameters || method.DeclaringType is not { } type || !typeof(Behaviour).IsAssignableFrom(type))
            return null;
        return (Action<Behaviour>)Maker.MakeGenericMethod(type).Invoke(null, [method])!;
    }

    private static Action<Behaviour> Make<T>(MethodInfo method) where T : Behaviour
    {
        var open = method.CreateDelegate<Action<T>>();
        return owner => open((T)owner);
    }
}
