using SwoleSprint.Engine;

namespace SwoleSprint.Content.Characters;

/// <summary>What a character is for: its controller, its extras and whether it gets a ragdoll.</summary>
public enum CharacterRole
{
    /// <summary>The runner of a level.</summary>
    Player,
    /// <summary>A track enemy: ragdoll, enemy controller.</summary>
    Enemy,
    /// <summary>The end-of-level boss: three times as tall, crown and belt, ragdoll.</summary>
    Boss,
    /// <summary>The laboratory's display figure, in restraints.</summary>
    Lab,
}

/// <summary>The three player variants.</summary>
public enum CharacterVariant { Normal, Fire, Ice }

/// <summary>
/// Proportions of one body on the shared skeleton: joints keep their heights, so every clip fits every
/// build; only widths, thicknesses and the belly change. 1 is the runner.
/// </summary>
public readonly record struct BodyBuild(float Width = 1f, float Limbs = 1f, float Belly = 0f, float Head = 1f)
{
    // Spelled out: a struct's new() would zero every field.
    public static readonly BodyBuild Runner = new(1f, 1f, 0f, 1f);
    /// <summary>Broad shoulders, thick limbs.</summary>
    public static readonly BodyBuild Brute = new(Width: 1.16f, Limbs: 1.18f, Belly: 0.15f, Head: 0.95f);
    /// <summary>Round in the middle.</summary>
    public static readonly BodyBuild Chubby = new(Width: 1.1f, Limbs: 1.06f, Belly: 1f, Head: 1.02f);
    /// <summary>Narrow and thin-limbed.</summary>
    public static readonly BodyBuild Lanky = new(Width: 0.9f, Limbs: 0.86f, Belly: 0f, Head: 0.96f);
}

/// <summary>
/// Everything that tells one character from another: role, variant, colours, build and size, and the
/// muscle and vein weights it starts with (enemies and the boss come pre-pumped; the player's grow in play).
/// </summary>
public sealed record CharacterBlueprint
{
    public CharacterRole Role { get; init; } = CharacterRole.Player;
    public CharacterVariant Variant { get; init; } = CharacterVariant.Normal;

    /// <summary>The shirt; none leaves the chest bare (the runner's look).</summary>
    public Color? Shirt { get; init; }

    /// <summary>Shorts; none takes the variant's colour.</summary>
    public Color? Shorts { get; init; }

    public BodyBuild Build { get; init; } = BodyBuild.Runner;

    /// <summary>Overall height against the runner's 1.8 units (the root's scale).</summary>
    public float Size { get; init; } = 1f;

    /// <summary>Muscle and vein weights (0–100) set on every limb when built.</summary>
    public float StartMuscles { get; init; }
    public float StartVeins { get; init; }

    /// <summary>Layer of every object of the character, ragdoll parts included (enemies sit on the enemy layer).</summary>
    public int Layer { get; init; }

    /// <summary>Name of the root object.</summary>
    public string Name { get; init; } = "Character";

    public static CharacterBlueprint Runner(CharacterVariant variant = CharacterVariant.Normal) =>
        new() { Role = CharacterRole.Player, Variant = variant, Name = "Player " + variant };

    public static CharacterBlueprint LabFigure(CharacterVariant variant = CharacterVariant.Normal) =>
        new() { Role = CharacterRole.Lab, Variant = variant, Name = "Lab Player" };

    /// <summary>The enemy looks of the track: <paramref name="look"/> 0 to <see cref="EnemyLookCount"/> − 1, wrapping.</summary>
    public static CharacterBlueprint Enemy(int look)
    {
        look = ((look % EnemyLookCount) + EnemyLookCount) % EnemyLookCount;
        return look switch
        {
            0 => new() { Role = CharacterRole.Enemy, Name = "Enemy Brute", Shirt = CharacterPalette.EnemyRed, Shorts = CharacterPalette.Charcoal, Build = BodyBuild.Brute, Size = 1.06f, StartMuscles = 60f, StartVeins = 40f },
            1 => new() { Role = CharacterRole.Enemy, Name = "Enemy Chubby", Shirt = CharacterPalette.EnemyPurple, Shorts = CharacterPalette.Charcoal, Build = BodyBuild.Chubby, Size = 0.96f, StartMuscles = 20f },
            2 => new() { Role = CharacterRole.Enemy, Name = "Enemy Lanky", Shirt = CharacterPalette.EnemyRed, Shorts = CharacterPalette.Khaki, Build = BodyBuild.Lanky, Size = 1.1f },
            _ => new() { Role = CharacterRole.Enemy, Name = "Enemy Bruiser", Shirt = CharacterPalette.EnemyPurple, Shorts = CharacterPalette.Khaki, Build = BodyBuild.Runner, Size = 1f, StartMuscles = 40f, StartVeins = 0f },
        };
    }

    public const int EnemyLookCount = 4;

    public static CharacterBlueprint Boss() => new()
    {
        Role = CharacterRole.Boss, Name = "Boss", Shirt = null, Shorts = CharacterPalette.EnemyRed,
        Build = BodyBuild.Brute with { Width = 1.25f, Limbs = 1.2f }, Size = 3f, StartMuscles = 100f, StartVeins = 80f,
    };
}
