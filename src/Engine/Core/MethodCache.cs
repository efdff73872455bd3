using System.Reflection;

namespace SwoleSprint.Engine;

/// <summary>Finds and calls a component's method by name (delayed calls and animation events).</summary>
static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

    internal static MethodInfo? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var m)) return m;
            m = null;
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
            Cache[(type, name)] = m;
            if (m != null) CallOf(m);
            return m;
        }
    }

    // How a found method is called, kept with it: asking a method for its parameters copies them every time,
    // and an invoker takes the target and argument without an array.
    sealed record Call(MethodInvoker Invoker, Type? Parameter, object? Default);

    static readonly Dictionary<MethodInfo, Call> Calls = new();

    static Call CallOf(MethodInfo m)
    {
        lock (Calls)
        {
            if (Calls.TryGetValue(m, out var call)) return call;
            var ps = m.GetParameters();
            var pt = ps.Length == 0 ? null : ps[0].ParameterType;
            call = new Call(MethodInvoker.Create(m), pt, pt is { IsValueType: true } ? Activator.CreateInstance(pt) : null);
            Calls[m] = call;
            return call;
        }
    }

    /// <summary>Calls the method when the type has one; an argument goes to a one-parameter method.</summary>
    internal static bool TryCall(Component target, string name, object? argument)
    {
        var m = Find(target.GetType(), name);
        if (m == null) return false;
        var call = CallOf(m);
        if (call.Parameter is not { } pt) call.Invoker.Invoke(target);
        else
        {
            object? arg = argument;
            if (arg != null && !pt.IsInstanceOfType(arg)) arg = Convert.ChangeType(arg, pt, System.Globalization.CultureInfo.InvariantCulture);
            else if (arg == null) arg = call.Default;
            call.Invoker.Invoke(target, arg);
        }
        return true;
    }
}
