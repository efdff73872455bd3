/*
 * Draws the shop's icons pixel by pixel from formulas, with no image assets. Each static field
 * passes a picture function to Icon, which samples it over a 96 by 96 texture and wraps the result
 * in a Sprite; the function returns a colour for a point, or Color.Clear outside the shape. Within
 * a function the first test that matches wins, so the order of the tests is the drawing order. The
 * sprites are made during type initialization and shared by the shop's widgets, so changing one
 * changes it wherever it is shown.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Lab;

/// <summary>The shop's small pictures, drawn by code once: coin, gem, injector, the three upgrades' signs and the upgrade arrow.</summary>
internal static class LabIcons
{
    const int Size = 96;

    public static readonly Sprite Coin = Icon("Coin", p =>
    {
        float r = p.Length();
        if (r > 0.95f) return Color.Clear;
        if (r > 0.8f) return Color.FromHex("#E0A100");
        // A raised inner disc with a bright stripe.
        var face = Palette.Gold;
        return r < 0.55f && MathF.Abs(p.X + p.Y * 0.2f) < 0.12f ? Color.FromHex("#FFE9A3") : face;
    });

    public static readonly Sprite Gem = Icon("Gem", p =>
    {
        p = new Vector2(p.X, p.Y - 0.1f);
        const float top = 0.45f;
        // The half-width shrinks from 0.9 at y = 0 to 0.6 at the flat top (y = 0.45), and below
        // zero runs down to a point at y = -1. At y = -0.5 it is 0.45.
        bool inside = p.Y <= top && (p.Y >= 0f ? MathF.Abs(p.X) <= 0.9f - (p.Y / top) * 0.3f : MathF.Abs(p.X) <= 0.9f * (1f + p.Y / 1.0f));
        if (!inside || p.Y < -1f) return Color.Clear;
        var pink = Palette.Gem;
        float shade = p.Y >= 0f ? (MathF.Abs(p.X) < 0.3f ? 1.2f : 1f) : (p.X < 0f ? 1.05f : 0.82f);
        return Color.Lerp(pink * shade, Color.White, p.Y > 0.2f && MathF.Abs(p.X) < 0.25f ? 0.5f : 0f).WithAlpha(1f);
    });

    public static readonly Sprite Injector = Icon("Injector", p =>
    {
        // A syringe lying at 45 degrees: barrel with green liquid, plunger, needle.
        var q = Rotate(p, -45f);
        float x = q.X, y = q.Y;
        if (MathF.Abs(y) < 0.2f && x > -0.5f && x < 0.45f) return x < 0.2f ? Palette.Liquid : Palette.Glass;
        if (MathF.Abs(y) < 0.05f && x >= 0.45f && x < 0.92f) return Color.FromHex("#F7F9FF");
        if (MathF.Abs(y) < 0.06f && x <= -0.5f && x > -0.8f) return Color.FromHex("#F7F9FF");
        if (MathF.Abs(y) < 0.26f && x <= -0.8f && x > -0.92f) return Color.FromHex("#F7F9FF");
        if (MathF.Abs(y) < 0.3f && x > -0.56f && x <= -0.48f) return Color.FromHex("#F7F9FF");
        return Color.Clear;
    });

    public static readonly Sprite Star = Icon("Star", p =>
    {
        float a = MathF.Atan2(p.Y, p.X) + MathF.PI / 2f;
        // The absolute value of k peaks every 72 degrees, which gives five points, and also hides
        // the sign flip where Atan2 wraps round. The edge then runs from 0.45 in the notches to
        // 0.95 at the tips; the cube keeps the tips narrow.
        float k = MathF.Cos(5f * a / 2f);
        float edge = 0.45f + 0.5f * MathF.Pow(MathF.Abs(k), 3f);
        return p.Length() < edge ? Palette.Gold : Color.Clear;
    });

    public static readonly Sprite Fist = Icon("Power", p =>
    {
        // A flexed arm: an upper-arm bar, a forearm rising, a fist and a bulging biceps.
        var red = Palette.Red;
        if (Circle(p, new Vector2(-0.1f, 0.05f), 0.36f)) return red;
        if (Box(p, new Vector2(-0.85f, -0.55f), new Vector2(0.2f, -0.15f))) return red;
        if (Box(p, new Vector2(0.25f, -0.55f), new Vector2(0.62f, 0.55f))) return red;
        if (Circle(p, new Vector2(0.45f, 0.62f), 0.3f)) return red;
        return Color.Clear;
    });

    public static readonly Sprite Wall = Icon("Wall", p =>
    {
        // Bricks in three rows, the joints left clear.
        if (MathF.Abs(p.X) > 0.9f || MathF.Abs(p.Y) > 0.75f) return Color.Clear;
        float row = MathF.Floor((p.Y + 0.75f) / 0.5f);
        // Odd rows move by half of the 0.6 brick length, so upright joints do not line up. Adding
        // 0.9 and 0.75 below keeps the operands of % from going negative, where the remainder
        // would be negative too and read as a joint.
        float shift = row % 2f == 0f ? 0f : 0.3f;
        float u = (p.X + 0.9f + shift) % 0.6f, v = (p.Y + 0.75f) % 0.5f;
        return u < 0.07f || v < 0.07f ? Color.Clear : Palette.Side;
    });

    public static readonly Sprite ArrowOn = Arrow("Arrow", Palette.Green);
    public static readonly Sprite ArrowOff = Arrow("Arrow Off", Color.FromHex("#AEB8CC"));

    static Sprite Arrow(string name, Color disc) => Icon(name, p =>
    {
        if (p.Length() > 0.95f) return Color.Clear;
        bool head = p.Y > 0f && p.Y < 0.6f && MathF.Abs(p.X) < 0.6f - p.Y;
        // The shaft reaches 0.05 up into the head, because the head excludes y = 0 and a gap would
        // show there.
        bool shaft = p.Y <= 0.05f && p.Y > -0.55f && MathF.Abs(p.X) < 0.2f;
        return head || shaft ? Color.White : disc;
    });

    static bool Circle(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) < r * r;

    static bool Box(Vector2 p, Vector2 min, Vector2 max) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    static Vector2 Rotate(Vector2 p, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    /// <summary>A square icon; the picture is given over −1..1 in both axes, y up.</summary>
    static Sprite Icon(string name, Func<Vector2, Color> picture)
    {
        // Maps texture coordinates 0..1 to -1..1, so 0.5 becomes the centre, 0.
        var tex = Texture.Generate(Size, Size, uv => picture(uv * 2f - Vector2.One), name);
        return new Sprite(tex, name: name);
    }
}
