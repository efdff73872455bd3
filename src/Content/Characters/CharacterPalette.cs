/*
 * Turns a blueprint into the colours its body is painted with. Regions fills one colour per
 * Region, indexed by the enum's value, drawing on Accent and Hair for the parts that vary with
 * role and variant. CharacterFactory puts those colours in its mesh cache key and hands them to
 * the mesh builders, so characters with equal build and colours share meshes. The named colours
 * also serve the pieces that CharacterExtras adds.
 */
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Characters;

/// <summary>The colours of the bodies (LOOK.md, "Palette" and "Bodies").</summary>
public static class CharacterPalette
{
    public static readonly Color Skin = Palette.Skin;
    public static readonly Color RunnerBlue = Palette.Shorts;
    public static readonly Color Fire = Palette.FireAccent;
    public static readonly Color Ice = Palette.IceAccent;
    public static readonly Color EnemyRed = Palette.Red;
    public static readonly Color EnemyPurple = Palette.PurpleShirt;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color Charcoal = Color.FromHex("#3A3F55");
    public static readonly Color Khaki = Color.FromHex("#C9A66B");
    public static readonly Color White = Color.FromHex("#F7F9FF");
    public static readonly Color Ink = Palette.Ink;
    /// <summary>Raised veins: green-blue, so they read on skin from across the room.</summary>
    public static readonly Color Vein = Color.FromHex("#1C9A86");
    public static readonly Color Cuff = Color.FromHex("#8D99AE");

    /// <summary>The colour of each painted region of a body, for one blueprint.</summary>
    internal static Color[] Regions(CharacterBlueprint blueprint)
    {
        var accent = Accent(blueprint);
        // Every region below Count is set here; a new one needs its own line or it keeps the
        // default colour. The far meshes are made later from this same array, so callers must not
        // change it.
        var c = new Color[(int)Region.Count];
        // Only Player and Lab skin is tinted, by 18% towards pale blue for ice or 12% towards
        // orange for fire. An Enemy or Boss with a variant keeps plain skin, though its accent
        // still changes.
        var skin = blueprint.Variant == CharacterVariant.Ice && blueprint.Role is CharacterRole.Player or CharacterRole.Lab
            ? Color.Lerp(Skin, Color.FromHex("#D9E8FF"), 0.18f)
            : blueprint.Variant == CharacterVariant.Fire && blueprint.Role is CharacterRole.Player or CharacterRole.Lab
                ? Color.Lerp(Skin, Color.FromHex("#FF9D6E"), 0.12f)
                : Skin;
        c[(int)Region.Skin] = skin;
        c[(int)Region.Shorts] = blueprint.Shorts ?? accent;
        // No shirt means the region is painted as skin, tint included, so the chest looks bare.
        c[(int)Region.Shirt] = blueprint.Shirt ?? skin;
        c[(int)Region.Shoe] = blueprint.Role == CharacterRole.Boss ? Ink : accent;
        c[(int)Region.Sole] = White;
        // The first match wins: Boss gold, then the shirt's colour, then white for Normal, then
        // the accent. A shirtless Ice runner gets ice-coloured bands.
        c[(int)Region.Band] = blueprint.Role == CharacterRole.Boss ? Gold : blueprint.Shirt is { } shirt ? shirt : blueprint.Variant == CharacterVariant.Normal ? White : accent;
        // Reads the shorts entry set above, so it must come after it; the belt then follows a
        // blueprint's own shorts colour too.
        c[(int)Region.Belt] = blueprint.Role == CharacterRole.Boss ? Gold : c[(int)Region.Shorts] * 0.8f;
        c[(int)Region.Stripe] = blueprint.Role == CharacterRole.Boss ? Gold : White;
        c[(int)Region.Eye] = White;
        c[(int)Region.Pupil] = Ink;
        c[(int)Region.Brow] = Hair(blueprint) * 0.8f;
        c[(int)Region.Mouth] = Color.FromHex("#7A2E2A");
        c[(int)Region.Cheek] = Color.Lerp(skin, Color.FromHex("#FF7F7F"), 0.35f);
        c[(int)Region.Hair] = Hair(blueprint);
        c[(int)Region.Vein] = Vein;
        // Nearly half way from vein to skin, which softens the vein's border and follows the
        // variant's tint.
        c[(int)Region.VeinEdge] = Color.Lerp(Vein, skin, 0.45f);
        return c;
    }

    /// <summary>The variant's accent: shorts, shoes and effects.</summary>
    public static Color Accent(CharacterBlueprint blueprint) => blueprint.Variant switch
    {
        CharacterVariant.Fire => Fire,
        CharacterVariant.Ice => Ice,
        _ => blueprint.Role is CharacterRole.Enemy or CharacterRole.Boss ? Charcoal : RunnerBlue,
    };

    /// <summary>
    /// An Enemy's hair depends on its shirt: exactly EnemyPurple gives blond, while another colour
    /// or no shirt gives dark. Variants change hair only for the roles that reach the last arm.
    /// </summary>
    public static Color Hair(CharacterBlueprint blueprint) => blueprint.Role switch
    {
        CharacterRole.Enemy => blueprint.Shirt == EnemyPurple ? Color.FromHex("#E8C15A") : Color.FromHex("#2A2230"),
        CharacterRole.Boss => Color.FromHex("#2A2230"),
        _ => blueprint.Variant switch
        {
            CharacterVariant.Fire => Color.FromHex("#D8321E"),
            CharacterVariant.Ice => Color.FromHex("#E6F7FF"),
            _ => Color.FromHex("#5A3522"),
        },
    };
}

/// <summary>Painted regions of the body meshes; each vertex belongs to one.</summary>
internal enum Region : byte
{
    /// <summary>
    /// The values index the array from CharacterPalette.Regions, and Count gives its length, so
    /// Count must stay last.
    /// </summary>
    Skin, Shorts, Shirt, Shoe, Sole, Band, Belt, Stripe, Eye, Pupil, Brow, Mouth, Cheek, Hair, Vein, VeinEdge, Count,
}
