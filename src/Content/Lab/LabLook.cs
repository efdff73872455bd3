/*
 * Gathers the look of the laboratory in one place. The colours are static, mostly aliases of
 * Palette entries, so code can use them without an instance; the materials and meshes are instance
 * fields, so each LabLook owns a separate set. HandSprite stands apart from both: it computes a
 * new texture on every call, so a caller with several hands should make one sprite and share it,
 * as LabCanvas does.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Lab;

/// <summary>The laboratory's colours, materials, meshes and interface pictures, made once per scene.</summary>
sealed class LabLook
{
    public static readonly Color Floor = Palette.Road;
    public static readonly Color Tile = Palette.Stripe;
    public static readonly Color Wall = Color.FromHex("#F4F8FF");
    public static readonly Color WallTrim = Palette.Side;
    public static readonly Color Steel = Color.FromHex("#D9E2EE");
    public static readonly Color DarkSteel = Color.FromHex("#8C9AB3");
    public static readonly Color Liquid = Palette.Liquid;
    public static readonly Color Glass = Palette.Glass;
    public static readonly Color Blue = Palette.Blue;
    public static readonly Color Green = Palette.Green;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color Gem = Palette.Gem;
    public static readonly Color Ink = Palette.Ink;

    public readonly Material Painted = new("Lab Painted");
    public readonly Material WallMat = new("Lab Wall", Wall);
    public readonly Material TrimMat = new("Lab Trim", WallTrim);
    public readonly Material SteelMat = new("Lab Steel", Steel);
    public readonly Material DarkSteelMat = new("Lab Dark Steel", DarkSteel);
    public readonly Material LiquidMat = new("Injector Liquid", Liquid, ShaderKind.Unlit);
    public readonly Material GlassMat = new("Injector Glass", Glass.WithAlpha(0.3f)) { Blend = BlendMode.Transparent };
    public readonly Material PlungerMat = new("Plunger", Color.FromHex("#F7FAFF"));
    public readonly Material NeedleMat = new("Needle", Color.FromHex("#AEB9CC"));
    /// <summary>
    /// Same values as the limb glow below but a separate material, so a change to one glow's colour
    /// leaves the other alone.
    /// </summary>
    public readonly Material GlowMat = new("Tray Glow", Liquid.WithAlpha(0.45f), ShaderKind.Unlit) { Blend = BlendMode.Additive };
    public readonly Material LimbGlowMat = new("Limb Glow", Liquid.WithAlpha(0.45f), ShaderKind.Unlit) { Blend = BlendMode.Additive };
    public readonly Mesh GlowShell = Primitives.Sphere(0.5f, 20, 12, "Glow Shell");
    public readonly Material QuickGlowMat = new("Quick Glow", Blue.WithAlpha(0.5f), ShaderKind.Unlit) { Blend = BlendMode.Additive };
    public readonly Material BlueMat = new("Lab Blue", Blue);
    public readonly Material FlaskBlue = new("Flask Blue", Palette.IceAccent, ShaderKind.Unlit);
    public readonly Material FlaskPink = new("Flask Pink", Gem, ShaderKind.Unlit);
    public readonly Material LampMat = new("Lamp", Color.White, ShaderKind.Unlit);

    public readonly Mesh Barrel = Primitives.Cylinder(0.05f, 0.3f, 20, "Injector Barrel");
    /// <summary>
    /// Thinner and shorter than the barrel (radius 0.04 in 0.05, height 0.26 in 0.3), so the
    /// liquid's surface does not coincide with the glass.
    /// </summary>
    public readonly Mesh Fill = Primitives.Cylinder(0.04f, 0.26f, 16, "Injector Fill");
    public readonly Mesh PlungerRod = Primitives.Cylinder(0.015f, 0.16f, 10, "Plunger Rod");
    public readonly Mesh PlungerCap = Primitives.Cylinder(0.045f, 0.02f, 16, "Plunger Cap");
    public readonly Mesh Flange = Primitives.Box(new Vector3(0.16f, 0.015f, 0.05f), "Injector Flange");
    public readonly Mesh NeedleMesh = Primitives.Cylinder(0.006f, 0.14f, 8, "Needle");
    public readonly Mesh Hub = Primitives.Cylinder(0.02f, 0.03f, 12, "Needle Hub");

    /// <summary>A flat white pointing hand, index finger down, with a dark outline; the tip is at the bottom middle.</summary>
    public static Sprite HandSprite()
    {
        const int size = 128;
        var tex = Texture.Generate(size, size, uv =>
        {
            // Flips y so that the finger, which reaches y = 0.96 here, ends near v = 0. LabCanvas
            // gives the hand a bottom-middle pivot to match, so moving the fingertip shifts where
            // the hand points.
            float x = uv.X, y = 1f - uv.Y;
            // The smallest distance joins the three shapes into one, so no outline is drawn where
            // they overlap. Up to 0.035 outside the edge is ink; the fingertip's outline thus ends
            // at 0.995, just inside the texture.
            float d = MathF.Min(MathF.Min(Finger(x, y), Palm(x, y)), Thumb(x, y));
            if (d > 0.035f) return Color.Clear;
            return d > 0f ? Ink : Color.White;
        }, "Tutorial Hand");
        return new Sprite(tex, name: "Tutorial Hand");

        // Signed distances (negative inside) of rounded boxes and a capsule, in texture units.
        static float Box(float x, float y, float cx, float cy, float hx, float hy, float r)
        {
            // The half sizes hx and hy include the rounding: the corner radius r is taken off here
            // and given back in the return. For the fingertip at (0.5, 0.96), qx = 0 and qy =
            // 0.075, so the result is 0.075 - 0.075 = 0, exactly on the edge.
            float qx = MathF.Abs(x - cx) - hx + r, qy = MathF.Abs(y - cy) - hy + r;
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }
        // A radius equal to the half-width makes the ends fully round; the thumb does the same.
        static float Finger(float x, float y) => Box(x, y, 0.5f, 0.7f, 0.075f, 0.26f, 0.075f);
        static float Palm(float x, float y) => Box(x, y, 0.56f, 0.3f, 0.2f, 0.2f, 0.09f);
        static float Thumb(float x, float y) => Box(x, y, 0.32f, 0.36f, 0.06f, 0.14f, 0.06f);
    }
}
