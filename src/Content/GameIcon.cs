using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Content;

/// <summary>The game's icon, drawn by code: a green injector across a sky-blue rounded square.</summary>
public static class GameIcon
{
    public static Texture Draw(int size = 128) => Texture.Generate(size, size, Pixel, "Game Icon");

    static Color Pixel(Vector2 uv)
    {
        var p = (uv - new Vector2(0.5f)) * 2f;   // −1..1, y up
        float tile = RoundedBox(p, new Vector2(0.92f), 0.34f);
        if (tile > 0.02f) return Color.Clear;
        float edge = MathEx.Clamp01(1f - tile / 0.02f);
        var back = Color.Lerp(Palette.SkyHorizon, Palette.SkyTop, MathEx.Clamp01(0.5f + p.Y * 0.6f));

        // The injector lies along the diagonal, needle to the bottom left.
        const float c = 0.70710678f;
        var q = new Vector2(c * p.X + c * p.Y, -c * p.X + c * p.Y);
        var colour = back;
        if (RoundedBox(q - new Vector2(0.1f, 0f), new Vector2(0.5f, 0.2f), 0.08f) <= 0f)
        {
            colour = Palette.Glass;
            if (q.X < 0.38f && MathF.Abs(q.Y) < 0.15f) colour = Color.Lerp(Palette.Liquid, Color.White, q.Y > 0.06f ? 0.35f : 0f);
        }
        else if (RoundedBox(q - new Vector2(0.7f, 0f), new Vector2(0.08f, 0.07f), 0.02f) <= 0f) colour = Color.White;
        else if (RoundedBox(q - new Vector2(0.82f, 0f), new Vector2(0.04f, 0.24f), 0.03f) <= 0f) colour = Color.White;
        else if (MathF.Abs(q.Y) < 0.035f && q.X < -0.4f && q.X > -0.8f) colour = Color.White;
        else if (RoundedBox(q - new Vector2(-0.42f, 0f), new Vector2(0.04f, 0.24f), 0.03f) <= 0f) colour = Palette.Ink.WithAlpha(0.85f);
        return colour.WithAlpha(colour.A * edge);
    }

    /// <summary>Signed distance to a box of half-size <paramref name="half"/> with corners of <paramref name="radius"/>.</summary>
    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var d = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    }
}
