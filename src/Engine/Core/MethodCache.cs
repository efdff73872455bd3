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
            return m;
        }
    }

    /// <summary>Calls the method when the type has one; an argument goes to a one-parameter method.</summary>
    internal static bool TryCall(Component target, string name, object? argument)
    {
        var m = Find(target.GetType(), name);
        if (m == null) return false;
        var ps = m.GetParameters();
        if (ps.Length == 0) m.Invoke(target, null);
        else
        {
            object? arg = argument;
            var pt = ps[0].ParameterType;
            if (arg != null && !pt.IsInstanceOfType(arg)) arg = Convert.ChangeType(arg, pt, System.Globalization.CultureInfo.InvariantCulture);
            else if (arg == null && pt.IsValueType) arg = Activator.CreateInstance(pt);
            m.Invoke(target, new[] { arg });
        }
        return true;
    }
}
