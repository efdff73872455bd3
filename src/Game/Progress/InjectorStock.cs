using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The laboratory's injector stock under "availableInjector". The market keeps it as a real number and the
/// drag injector as a whole number; the store has a slot of each type per key, so left alone the two would
/// drift apart. Every write here sets both slots to the same count, and each reader falls back to the other
/// slot before its own default: both see one stock, and each still reads back exactly what it wrote.
/// </summary>
public static class InjectorStock
{
    /// <summary>The market's view: the real-number slot, else the whole-number slot, else <paramref name="absent"/>.</summary>
    public static float ReadReal(float absent = 0f)
    {
        float real = Prefs.GetFloat(SaveKeys.AvailableInjector, float.NaN);
        if (!float.IsNaN(real)) return real;
        int whole = Prefs.GetInt(SaveKeys.AvailableInjector, int.MinValue);
        return whole != int.MinValue ? whole : absent;
    }

    /// <summary>The drag injector's view: the whole-number slot, else the real-number slot (truncated), else <paramref name="absent"/>.</summary>
    public static int ReadWhole(int absent = 2)
    {
        int whole = Prefs.GetInt(SaveKeys.AvailableInjector, int.MinValue);
        if (whole != int.MinValue) return whole;
        float real = Prefs.GetFloat(SaveKeys.AvailableInjector, float.NaN);
        return float.IsNaN(real) ? absent : (int)real;
    }

    public static void Write(float count)
    {
        Prefs.SetFloat(SaveKeys.AvailableInjector, count);
        Prefs.SetInt(SaveKeys.AvailableInjector, (int)count);
    }

    public static void Write(int count)
    {
        Prefs.SetInt(SaveKeys.AvailableInjector, count);
        Prefs.SetFloat(SaveKeys.AvailableInjector, count);
    }
}
