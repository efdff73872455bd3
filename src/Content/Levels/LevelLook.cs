using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Levels;

/// <summary>The level palette and the shared materials of one level scene.</summary>
public sealed class LevelLook
{
    public static readonly Color Road = Palette.Road;
    public static readonly Color Stripe = Palette.Stripe;
    public static readonly Color Side = Palette.Side;
    public static readonly Color Under = Color.FromHex("#6A8FCB");
    public static readonly Color IceRoad = Color.FromHex("#D3F4FF");
    public static readonly Color IceStripe = Color.FromHex("#8FDDF5");
    public static readonly Color Liquid = Palette.Liquid;
    public static readonly Color Glass = Palette.Glass;
    public static readonly Color Gem = Palette.Gem;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color Skin = Palette.Skin;
    public static readonly Color Shorts = Palette.Shorts;
    public static readonly Color RedShirt = Palette.Red;
    public static readonly Color PurpleShirt = Palette.PurpleShirt;
    public static readonly Color Beatable = Palette.Green;
    public static readonly Color Stronger = Palette.Red;
    public static readonly Color Orange = Palette.Orange;
    public static readonly Color Blue = Palette.Blue;
    public static readonly Color Ink = Palette.Ink;
    public static readonly Color Locked = Color.FromHex("#56607A");
    public static readonly Color Wood = Color.FromHex("#C98B4E");
    public static readonly Color Steel = Color.FromHex("#D9E2EE");
    public static readonly Color Rope = Color.FromHex("#8A5A2B");
    public static readonly Color Chicken = Color.FromHex("#D9822B");

    /// <summary>Vertex-coloured static geometry: the colour lives in the mesh, the material stays white.</summary>
    public readonly Material Painted = new("Painted");
    public readonly Material Glow = new("Glow", Liquid, ShaderKind.Unlit);
    public readonly Material GlassMat = new("Injector Glass", Glass.WithAlpha(0.18f)) { Blend = BlendMode.Transparent };
    public readonly Material GemMat = new("Gem", Gem);
    public readonly Material GoldMat = new("Gold", Gold);
    public readonly Material SteelMat = new("Steel", Steel);
    public readonly Material BlockMat = new("Block", RedShirt);
    public readonly Material BlockStripe = new("Block Stripe", Color.White);
    public readonly Material WoodMat = new("Wood", Wood);
    public readonly Material ChickenMat = new("Chicken", Chicken);
    public readonly Material KeyWallOpen = new("Key Wall", Side.WithAlpha(0.55f)) { Blend = BlendMode.Transparent };
    public readonly Material KeyWallClosed = new("Key Wall Locked", Color.Lerp(Locked, RedShirt, 0.5f).WithAlpha(0.28f)) { Blend = BlendMode.Transparent };
    public readonly Material RopeMat = new("Rope", Rope, ShaderKind.Unlit);
    public readonly Material Electric;
    public readonly Material GlowFloor = new("Glow Floor", Liquid.WithAlpha(0.35f), ShaderKind.Unlit) { Blend = BlendMode.Additive };
    public readonly Material Sparkle = new("Sparkle", Color.White, ShaderKind.Unlit);
    public readonly Material WoodDark = new("Wood Dark", Wood * 0.8f);
    public readonly Material Springboard = new("Springboard", Blue);
    public readonly Material FanWall = new("Fan Wall", Side);
    public readonly Material DarkSteel = new("Dark Steel", Color.FromHex("#4A5670"));

    // A level holds dozens of pickups, and the software rasteriser pays per triangle: pickups, which are never
    // more than a few tens of pixels high, are built with as few as keep them round at that size.
    public readonly Mesh InjectorGlass = Primitives.Capsule(0.26f, 1.15f, 12, 4);
    public readonly Mesh InjectorLiquid = Primitives.Capsule(0.21f, 0.95f, 10, 3);
    public readonly Mesh InjectorNeedle = Primitives.Cylinder(0.035f, 0.45f, 6);
    public readonly Mesh InjectorPlunger = Primitives.Cylinder(0.2f, 0.1f, 12);
    public readonly Mesh GemMesh = Primitives.Sphere(0.38f, 6, 4);
    public readonly Mesh Ball = Primitives.Sphere(0.5f, 16, 10);
    /// <summary>A glint or a knob, a few pixels across.</summary>
    public readonly Mesh Speck = Primitives.Sphere(0.5f, 8, 5);
    /// <summary>A flattened ball lying on the road (a pickup's glow): round at the rim, few rings.</summary>
    public readonly Mesh Disc = Primitives.Sphere(0.5f, 16, 4);
    public readonly Mesh Cube = Primitives.Box(Vector3.One);

    /// <summary>Every brick of the road's walls: one mesh, and one material per colour step.</summary>
    public readonly Mesh BrickMesh = Primitives.Box(BrickSize);

    /// <summary>A brick wall is five bricks across the road and four high.</summary>
    public const int BrickColumns = 5, BrickRows = 4;
    public const float BrickPitch = TrackTuning.TrackWidth / BrickColumns, BrickCourse = 0.7f;
    /// <summary>A brick, a little smaller than its place in the wall so the joints show.</summary>
    public static readonly Vector3 BrickSize = new(BrickPitch - 0.06f, BrickCourse - 0.06f, 0.6f);
    const int BrickSteps = 12;
    readonly Material?[] _bricks = new Material?[BrickSteps + 1];
    Material? _goldBrick;

    /// <summary>Bricks go from orange to purple as the multiplier climbs to the far end of the road; gold walls are gold.</summary>
    public Material BrickMaterial(bool gold, float rate)
    {
        if (gold) return _goldBrick ??= new Material("Gold Brick", Gold);
        int step = (int)MathF.Round(MathEx.Clamp01((rate - 1f) / 15f) * BrickSteps);
        return _bricks[step] ??= new Material($"Brick {step}", Color.Lerp(Orange, PurpleShirt, step / (float)BrickSteps));
    }

    public LevelLook()
    {
        // Bright bands that scroll along the lightning line.
        var tex = Texture.Generate(32, 4, uv =>
        {
            float band = 0.5f + 0.5f * MathF.Sin(uv.X * MathF.PI * 4f);
            return Color.Lerp(Palette.IceAccent, Color.White, band);
        }, "Electric");
        tex.Repeat = true;
        Electric = new Material("Electric", Color.White, ShaderKind.Unlit) { Texture = tex, Blend = BlendMode.Additive };
    }

    public static Color32 C(Color c) => c.ToColor32();
}

/// <summary>
/// Collects boxes and meshes in world space into vertex-coloured meshes, one object per stretch of a few
/// tens of metres (or a few thousand vertices), so a whole level's road is a handful of draws and the
/// stretches behind the camera or past the fog are left out of the frame.
/// </summary>
sealed class MeshBatch(string name, Transform parent, Material material)
{
    const int FlushAt = 60000;
    /// <summary>How long a stretch grows, across the ground, before the next one begins.</summary>
    const float StretchLength = 30f;
    MeshBuilder _builder = new();
    int _part;
    Vector2 _min = new(float.MaxValue), _max = new(float.MinValue);

    public void Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null) =>
        Add(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center), color);

    public void Add(Mesh mesh, Matrix4x4 transform, Color color)
    {
        var at = new Vector2(transform.M41, transform.M43);
        var reach = Vector2.Max(_max, at) - Vector2.Min(_min, at);
        if (_builder.Count + mesh.VertexCount > FlushAt || MathF.Max(reach.X, reach.Y) > StretchLength) Flush();
        _min = Vector2.Min(_min, at);
        _max = Vector2.Max(_max, at);
        _builder.Append(mesh, transform, LevelLook.C(color));
    }

    public void Flush()
    {
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        if (_builder.Count == 0) return;
        var mesh = _builder.ToMesh($"{name} {_part}");
        var o = new SceneObject(_part == 0 ? name : $"{name} {_part}", parent);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
        _part++;
        _builder = new MeshBuilder();
    }

    static readonly Mesh UnitBox = Primitives.Box(Vector3.One);
}
