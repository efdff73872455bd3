using System.Reflection;

namespace SwoleSprint.Engine;

/// <summary>Finds and calls a component's method by name (delayed calls and animation events).</summary>
static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // How a found method is called, kept with it: asking a method for its parameters copies them every time,
    // and an invoker takes the target and argument without an array.
    sealed record Call(MethodInfo Method, MethodInvoker Invoker, Type? Parameter, object? Default);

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
                call = new Call(m, MethodInvoker.Create(m), pt, pt is { IsValueType: true } ? Activator.CreateInstance(pt) : null);
            }
            Cache[(type, name)] = call;
            return call;
        }
    }

    /// <summary>Calls the method when the type has one; an argument goes to a one-parameter method.</summary>
    internal static bool TryCall(Component target, string name, object? argument)
    {
        if (CallOf(target.GetType(), name) is not { } call) return false;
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
