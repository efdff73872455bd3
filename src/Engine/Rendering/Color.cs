/*
 * Holds colours as floats for calculation and as bytes for storage, and converts between the two.
 * Hex text is parsed straight to floats, while ToColor32, the implicit conversion and ToString go
 * through To8. That step clamps and rounds, so values above 1 survive only in the float form.
 */
using System.Globalization;
using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>A linear RGBA colour with channels 0 to 1 (values above 1 glow when a shader allows it).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The '#' is optional, and null gives an empty span that ends in the FormatException.
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
        // Six digits gain an opaque alpha, so 5EC8FF becomes 5EC8FFFF and one set of shifts serves
        // both lengths.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathEx.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales brightness only; alpha stays, unlike the product of two colours.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    public Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>8-bit channels, clamped.</summary>
    public Color32 ToColor32() => new(To8(R), To8(G), To8(B), To8(A));

    /// <summary>
    /// Clamping first keeps the cast in byte range: 0.5 gives 127.5, which rounds to 128, and 1.7
    /// gives 255.
    /// </summary>
    static byte To8(float v) => (byte)MathF.Round(MathEx.Clamp01(v) * 255f);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"#{To8(R):X2}{To8(G):X2}{To8(B):X2}{To8(A):X2}");
}

/// <summary>An 8-bit RGBA colour: texture pixels and vertex colours.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
    public static implicit operator Color32(Color c) => c.ToColor32();
}
