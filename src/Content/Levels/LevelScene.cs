using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Levels;

/// <summary>The parts of a level the builder makes itself unless a participant says it provides them.</summary>
[Flags]
public enum LevelStandIns
{
    None = 0,
    /// <summary>The three runner variants at the spawn point: the character rig with the game's body and hub components.</summary>
    Runner = 1,
    /// <summary>The camera manager and its five virtual cameras (and so the variant selector, which points them).</summary>
    Cameras = 2,
    /// <summary>An enemy with its level, badge, animated model and controller at every enemy anchor.</summary>
    Enemies = 4,
    /// <summary>The boss at its anchor.</summary>
    Boss = 8,
    /// <summary>The level canvas with its panels.</summary>
    Screens = 16,
}

/// <summary>
/// What one level file became: the track's pieces and the named anchors where the other subsystems put
/// their own objects. Participants read it while the scene is built, before any component wakes.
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

    /// <summary>The character's root once someone made it: a participant, or the builder after every participant built.</summary>
    public SceneObject? Runner { get; set; }

    /// <summary>The normal, fire and ice variants for the selector; empty when a participant gave only <see cref="Runner"/>.</summary>
    public IReadOnlyList<SceneObject> Variants { get; set; } = [];

    /// <summary>Which stand-ins the participants have made unnecessary.</summary>
    public LevelStandIns Provided { get; set; }

    public void Provide(LevelStandIns parts) => Provided |= parts;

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

/// <summary>
/// Another subsystem's share of a level scene. <see cref="Build"/> runs once the track and its anchors exist
/// and before the builder makes stand-ins for what nobody provided (<see cref="LevelScene.Provide"/>);
/// <see cref="Connect"/> runs after every participant built and the stand-ins exist, to point things at each other.
/// Both run while the scene is being built: components wake only after the builder is done.
/// </summary>
public interface ILevelParticipant
{
    void Build(LevelScene level);

    void Connect(LevelScene level) { }
}

/// <summary>The participants every level scene of the game calls, in order; subsystems add theirs at start-up.</summary>
public static class LevelParticipants
{
    static readonly List<ILevelParticipant> List = new();

    public static IReadOnlyList<ILevelParticipant> All => List;

    public static void Add(ILevelParticipant participant)
    {
        if (!List.Contains(participant)) List.Add(participant);
    }

    public static void Remove(ILevelParticipant participant) => List.Remove(participant);
}
