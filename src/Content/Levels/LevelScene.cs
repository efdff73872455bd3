using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Levels;

/// <summary>
/// What one level file became: the track's pieces, the named anchors where the cast stands, the cast
/// and the end of the road; the builder fills it in order, and tests and tools read it.
/// </summary>
public sealed class LevelScene
{
    internal LevelScene(World world, int buildIndex, LevelFile file)
    {
        World = world;
        BuildIndex = buildIndex;
        File = file;
    }

    public World World { get; }
    public int BuildIndex { get; }
    public LevelFile File { get; }

    /// <summary>The player's level at the start ("StartLevel").</summary>
    public float StartLevel { get; internal set; }

    /// <summary>"Player Spawn": where the character stands before the run, facing +Z on the road.</summary>
    public Transform PlayerSpawn { get; internal set; } = null!;

    /// <summary>
    /// "Managers": an object at the origin facing +Z, for the scene's managers (movement controller and its
    /// strategies — its forward axis is the run direction —, camera manager, boss duel, canvas).
    /// </summary>
    public SceneObject Managers { get; internal set; } = null!;

    public Camera MainCamera { get; internal set; } = null!;

    /// <summary>The character's root, the normal variant, once the cast is made.</summary>
    public SceneObject Runner { get; internal set; } = null!;

    /// <summary>The normal, fire and ice variants for the selector.</summary>
    public IReadOnlyList<SceneObject> Variants { get; internal set; } = [];

    public IReadOnlyList<EnemySpawn> Enemies { get; internal set; } = [];
    public BossSpawn Boss { get; internal set; } = null!;

    public FinishInterection Finish { get; internal set; } = null!;

    /// <summary>The key-wall row; its root stays hidden until the finish shows it (the movement controller's <c>wall</c>).</summary>
    public KeyWallRow KeyWalls { get; internal set; } = null!;

    public IReadOnlyList<BrickWallSpawn> BrickWalls { get; internal set; } = [];
    public IReadOnlyList<BoxSpawn> Boxes { get; internal set; } = [];

    /// <summary>The duel and the end-of-road components on the pieces above, once the cast is made.</summary>
    public LevelEnd End { get; internal set; } = null!;

    /// <summary>The 62 landing marks of the launched boss.</summary>
    public RoadEndData RoadEnd { get; internal set; } = null!;

    /// <summary>The syringe template the interaction hub copies 15 times; hidden and parked.</summary>
    public InjectorMini InjectorMiniTemplate { get; internal set; } = null!;

    /// <summary>Every track piece the builder placed, for tests and tools.</summary>
    public IReadOnlyList<Component> Pieces { get; internal set; } = [];
}

/// <summary>Where an enemy of the file stands: "Enemy i" at its place, facing the runner.</summary>
public sealed record EnemySpawn(LevelItem Entry, Transform Anchor);

/// <summary>"Boss Spawn" behind the finish, facing the runner.</summary>
public sealed record BossSpawn(float Level, Transform Anchor);

/// <summary>
/// The row of key walls (index order from the first), one key per wall, and the look of a locked wall.
/// Root and walls start hidden; the row's own component shows and drops them in.
/// </summary>
public sealed record KeyWallRow(SceneObject Root, IReadOnlyList<BoxCollider> Walls, IReadOnlyList<SceneObject> Keys, Material CloseMaterial,
    IReadOnlyList<KeyWallBarrier> Barriers);

/// <summary>
/// A brick wall on a road-end mark: its trigger volume on <see cref="Root"/>, the bricks (direct children
/// with kinematic bodies), its multiplier label, and the gold decoration and burst of a gold wall.
/// </summary>
public sealed record BrickWallSpawn(SceneObject Root, float Rate, bool IsGold, IReadOnlyList<RigidBody> Bricks, WorldText Label, SceneObject? GoldObj, ParticleSystem? GoldEffect);

/// <summary>A breakable box on the track: its trigger on <see cref="Root"/>, its kinematic pieces and a hidden burst.</summary>
public sealed record BoxSpawn(SceneObject Root, IReadOnlyList<RigidBody> Pieces, SceneObject Partical);
