using System.Globalization;

namespace SwoleSprint.Game;

/// <summary>Short texts for big numbers: 1234 reads "1.23K", 2.5 million "2.5M".</summary>
public static class ScoreText
{
    /// <summary>Thousands, millions, billions and trillions with two decimals; below a thousand a whole number; negatives in full.</summary>
    public static string ScoreAsText(float value)
    {
        if (value >= 1e12f) return Round(value / 1e12f, 2) + "T";
        if (value >= 1e9f) return Round(value / 1e9f, 2) + "B";
        if (value >= 1e6f) return Round(value / 1e6f, 2) + "M";
        if (value >= 1e3f) return Round(value / 1e3f, 2) + "K";
        return Round(value, 0);
    }

    /// <summary><paramref name="value"/> to <paramref name="round"/> decimals, halves to the even neighbour, in its shortest form.</summary>
    public static string Round(float value, int round)
    {
        // Adding 0 turns a rounded −0 into 0, so −0.3 reads "0" and not "-0".
        double rounded = Math.Round((double)value, round, MidpointRounding.ToEven) + 0d;
        return rounded.ToString(CultureInfo.InvariantCulture);
    }
}
