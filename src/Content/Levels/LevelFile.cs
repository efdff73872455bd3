namespace SwoleSprint.Content.Levels;

/// <summary>One level as its file describes it, checked and with every default filled in.</summary>
public sealed class LevelFile
{
    public const int CurrentFormat = 1;

    public required string Source { get; init; }
    public required string Name { get; init; }
    public required IReadOnlyList<TrackSection> Track { get; init; }
    public required IReadOnlyList<LevelItem> Items { get; init; }
    public required TrackEnd End { get; init; }

    /// <summary>From the start (z 0) to the finish trigger.</summary>
    public float Length => Track.Count == 0 ? 0f : Track[^1].End;

    /// <summary>The section under <paramref name="z"/>: the last one when z is past the finish.</summary>
    public TrackSection SectionAt(float z) => TrackSection.At(Track, z);

    /// <summary>Height of the road surface at <paramref name="z"/>; ice slopes and gaps with a rise change it.</summary>
    public float FloorAt(float z) => TrackSection.FloorAt(Track, z);
}

public enum SectionKind
{
    /// <summary>Plain road between side rails.</summary>
    Straight,
    /// <summary>No road at all; a fall zone below. Crossed by a ramp, a fan jump or a rope.</summary>
    Gap,
    /// <summary>Road with strips cut away at the sides; a fall zone under each cut.</summary>
    Edges,
    /// <summary>An icy slope: faster, and the road ends lower (or higher) by its drop.</summary>
    Ice,
    /// <summary>Road split into lanes by walls; the walls stop the steering.</summary>
    Walls,
    /// <summary>A beam over the void to balance on.</summary>
    Pole,
}

/// <summary>A stretch of track; sections follow each other from z 0.</summary>
public sealed class TrackSection
{
    public required SectionKind Kind { get; init; }
    public required string Entry { get; init; }
    /// <summary>Where it is in the file, as a JSON path.</summary>
    public string Path { get; set; } = "$.track";
    public required float Z { get; init; }
    public required float Length { get; init; }
    /// <summary>Road height at the section's start.</summary>
    public required float FloorY { get; init; }

    /// <summary>Gap: how much higher the road goes on after it.</summary>
    public float Rise { get; init; }
    /// <summary>Edges: widths cut away from the left and the right side.</summary>
    public float Left { get; init; }
    public float Right { get; init; }
    /// <summary>Ice: how much lower the road is at the slope's foot.</summary>
    public float Drop { get; init; }
    /// <summary>Walls: the X of each lane wall.</summary>
    public IReadOnlyList<float> Dividers { get; init; } = [];
    /// <summary>Pole: the X of the beam.</summary>
    public float X { get; init; }
    /// <summary>Pole: how far past the beam's end the run speed comes back.</summary>
    public float PoseEnd { get; init; }

    public float End => Z + Length;

    public static TrackSection At(IReadOnlyList<TrackSection> track, float z)
    {
        for (int i = 0; i < track.Count; i++)
            if (z < track[i].End) return track[i];
        return track[^1];
    }

    public static float FloorAt(IReadOnlyList<TrackSection> track, float z)
    {
        var s = At(track, z);
        if (s.Kind == SectionKind.Ice) return s.FloorY - s.Drop * MathF.Min(1f, MathF.Max(0f, (z - s.Z) / s.Length));
        return s.FloorY;
    }
    public float EndFloorY => Kind switch
    {
        SectionKind.Ice => FloorY - Drop,
        SectionKind.Gap => FloorY + Rise,
        _ => FloorY,
    };
}

public enum ItemKind
{
    GreenPoint,
    GreenPointBig,
    Gem,
    GemBig,
    Chicken,
    Block,
    Enemy,
    Box,
    Ramp,
    Fan,
    Rope,
}

/// <summary>Something placed on the track: a pickup (or a row of them), a block, an enemy, a box or a jump piece.</summary>
public sealed class LevelItem
{
    public required ItemKind Kind { get; init; }
    public required string Entry { get; init; }
    /// <summary>Where it is in the file, as a JSON path.</summary>
    public string Path { get; set; } = "$.items";
    public required float Z { get; init; }
    public float X { get; init; }

    /// <summary>Pickups, blocks and boxes may come as a row: <see cref="Count"/> of them, each <see cref="Dz"/> and <see cref="Dx"/> on from the last.</summary>
    public int Count { get; init; } = 1;
    public float Dz { get; init; }
    public float Dx { get; init; }

    /// <summary>Block: its width across the road.</summary>
    public float Width { get; init; }

    /// <summary>Enemy: level, whether it runs at the player, idle pose, shirt.</summary>
    public float Level { get; init; }
    public bool RunForward { get; init; }
    public int Idle { get; init; }
    public EnemyLook Look { get; init; }

    /// <summary>Ramp, fan and rope: where the character comes down.</summary>
    public float Land { get; init; }
    /// <summary>Fan: apex height above the take-off road.</summary>
    public float Height { get; init; }
    /// <summary>Fan: a wall stands in the way and its collider is switched off by the jump.</summary>
    public bool Wall { get; init; }

    public bool IsPickup => Kind is ItemKind.GreenPoint or ItemKind.GreenPointBig or ItemKind.Gem or ItemKind.GemBig or ItemKind.Chicken;
    public bool IsJump => Kind is ItemKind.Ramp or ItemKind.Fan or ItemKind.Rope;

    /// <summary>Where each one of the row stands.</summary>
    public (float X, float Z) Placement(int i) => (X + Dx * i, Z + Dz * i);
}

public enum EnemyLook { Red, Purple }

/// <summary>The end of the track: the boss, the road the launched boss flies down, its key walls and brick walls.</summary>
public sealed class TrackEnd
{
    public required float BossLevel { get; init; }
    /// <summary>From the finish trigger to the boss.</summary>
    public required float BossDistance { get; init; }
    /// <summary>Between two road-end marks.</summary>
    public required float MarkSpacing { get; init; }
    public required IReadOnlyList<BrickWall> Bricks { get; init; }
}

/// <summary>A brick wall standing on road-end mark <see cref="Mark"/>, with its multiplier.</summary>
public sealed record BrickWall(int Mark, float Rate, bool Gold);
