using System.Reflection;

namespace SwoleSprint.Engine;

/// <summary>Finds and calls a component's method by name (delayed calls and animation events).</summary>
static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // How a found method is called, kept with it: asking a method for its parameters copies them every time. A
    // delegate bound at the lookup calls it: a reflection invoker builds code of its own on a method's second
    // call, kilobytes in the middle of play.
    sealed record Call(MethodInfo Method, Action<Component, object?> Invoke, Type? Parameter, object? Default);

    static readonly Dictionary<(Type, string), Call?> Cache = new();

    internal static MethodInfo? Find(Type type, string name) => CallOf(type, name)?.Method;

    static Call? CallOf(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var call)) return call;
            MethodInfo? m = null;
            for (var t = type; t != null && m == null; t = t.BaseType)
            {
                foreach (var candidate in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name || candidate.IsGenericMethodDefinition) continue;
                    int n = candidate.GetParameters().Length;
                    if (n == 0 && m == null) m = candidate;
                    else if (n == 1) { m = candidate; break; }
                }
            }
            if (m != null)
            {
                var ps = m.GetParameters();
                var pt = ps.Length == 0 ? null : ps[0].ParameterType;
                call = new Call(m, Bind(m, pt), pt, pt is { IsValueType: true } ? Activator.CreateInstance(pt) : null);
            }
            Cache[(type, name)] = call;
            return call;
        }
    }

    /// <summary>A call of the method on a component, through a delegate typed for its class, parameter and result.</summary>
    static Action<Component, object?> Bind(MethodInfo m, Type? parameter)
    {
        bool returns = m.ReturnType != typeof(void);
        Type[] types = (parameter, returns) switch
        {
            (null, false) => [m.DeclaringType!],
            (null, true) => [m.DeclaringType!, m.ReturnType],
            (_, false) => [m.DeclaringType!, parameter],
            _ => [m.DeclaringType!, parameter, m.ReturnType],
        };
        string binder = (parameter, returns) switch
        {
            (null, false) => nameof(Action0),
            (null, true) => nameof(Func0),
            (_, false) => nameof(Action1),
            _ => nameof(Func1),
        };
        try
        {
            var make = typeof(MethodCache).GetMethod(binder, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(types);
            return (Action<Component, object?>)make.Invoke(null, [m])!;
        }
        catch (Exception e) when (e is ArgumentException or TargetInvocationException)
        {
            // A signature no delegate can take (a by-reference parameter, a pointer): the invoker serves.
            var invoker = MethodInvoker.Create(m);
            return parameter == null ? (c, _) => invoker.Invoke(c) : (c, a) => invoker.Invoke(c, a);
        }
    }

    static Action<Component, object?> Action0<T>(MethodInfo m)
    {
        var d = m.CreateDelegate<Action<T>>();
        return (c, _) => d((T)(object)c);
    }

    static Action<Component, object?> Func0<T, R>(MethodInfo m)
    {
        var d = m.CreateDelegate<Func<T, R>>();
        return (c, _) => d((T)(object)c);
    }

    static Action<Component, object?> Action1<T, P>(MethodInfo m)
    {
        var d = m.CreateDelegate<Action<T, P>>();
        return (c, a) => d((T)(object)c, (P)a!);
    }

    static Action<Component, object?> Func1<T, P, R>(MethodInfo m)
    {
        var d = m.CreateDelegate<Func<T, P, R>>();
        return (c, a) => d((T)(object)c, (P)a!);
    }

    /// <summary>Calls the method when the type has one; an argument goes to a one-parameter method.</summary>
    internal static bool TryCall(Component target, string name, object? argument)
    {
        if (CallOf(target.GetType(), name) is not { } call) return false;
        if (call.Parameter is not { } pt) call.Invoke(target, null);
        else
        {
            object? arg = argument;
            if (arg != null && !pt.IsInstanceOfType(arg)) arg = Convert.ChangeType(arg, pt, System.Globalization.CultureInfo.InvariantCulture);
            else if (arg == null) arg = call.Default;
            call.Invoke(target, arg);
        }
        return true;
    }
}
