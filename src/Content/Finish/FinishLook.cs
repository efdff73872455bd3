/*
 * Gathers the colours, materials and meshes that the end-of-road pieces are built from. The
 * colours are static, so the coin counter reads them without a FinishLook, while the materials and
 * meshes belong to one instance and are shared by the pieces built from it.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Finish;

/// <summary>Colours, materials and meshes of the end of the road: key walls, brick-wall badges, boxes and coins. One per scene.</summary>
public sealed class FinishLook
{
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color GoldEdge = Color.FromHex("#E09A12");
    public static readonly Color GoldShine = Color.FromHex("#FFE9A6");
    public static readonly Color Side = Palette.Side;
    public static readonly Color Locked = Color.FromHex("#56607A");
    public static readonly Color Steel = Color.FromHex("#D9E2EE");
    public static readonly Color Wood = Color.FromHex("#C98B4E");
    public static readonly Color Ink = Palette.Ink;

    public readonly Material KeyWallOpen = new("Key Wall", Side.WithAlpha(0.5f)) { Blend = BlendMode.Transparent };
    /// <summary>
    /// Goes to WallOpen as its closeMaterial; the walls themselves are built wearing KeyWallOpen.
    /// </summary>
    public readonly Material KeyWallClosed = new("Key Wall Locked", Locked);
    public readonly Material GoldMat = new("Gold", Gold);
    public readonly Material SteelMat = new("Steel", Steel);
    public readonly Material WoodMat = new("Wood", Wood);

    public readonly Mesh Cube = Primitives.Box(Vector3.One);
    public readonly Mesh Shackle = Primitives.Cylinder(0.26f, 0.12f, 16);
}
