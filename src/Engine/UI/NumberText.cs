using System.Globalization;

namespace SwoleSprint.Engine;

/// <summary>
/// The strings of the counts a label shows in play (gems, coins, levels), made once, so a counter that
/// ticks up does not make a new string at every pickup. Counts past the table are formatted as usual.
/// </summary>
public static class NumberText
{
    public const int Cached = 1024;

    static readonly string[] Table = Make();

    static string[] Make()
    {
        var table = new string[Cached];
        for (int i = 0; i < Cached; i++) table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }

    public static string Of(int value) =>
        (uint)value < Cached ? Table[value] : value.ToString(CultureInfo.InvariantCulture);
}
