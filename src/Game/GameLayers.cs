namespace SwoleSprint.Game;

/// <summary>The physics layers of the game's scenes, and the ray masks made of them.</summary>
public static class GameLayers
{
    /// <summary>The default layer: a laboratory limb the tutorial has not unlocked yet sits here, out of the injector's reach.</summary>
    public const int Default = 0;
    /// <summary>Trigger volumes and scenery stay out of every ray.</summary>
    public const int IgnoreRaycast = SwoleSprint.Engine.Physics.IgnoreRaycastLayer;
    /// <summary>Knocked-out enemies and a thrown boss: outside <see cref="EnemyMask"/>.</summary>
    public const int KnockedOut = 6;
    /// <summary>The laboratory figure's limbs, which the injector drags onto.</summary>
    public const int LabLimb = 8;
    public const int LabLimbMask = 1 << LabLimb;
    /// <summary>Enemies and the boss: what the interaction hub's forward rays look for.</summary>
    public const int Enemy = 9;
    public const int EnemyMask = 1 << Enemy;
    /// <summary>The laboratory's injector trays.</summary>
    public const int LabTray = 10;
    public const int LabTrayMask = 1 << LabTray;
    /// <summary>What a touch-dragged object must be over to follow the finger.</summary>
    public const int DragSurface = 11;
    public const int DragSurfaceMask = 1 << DragSurface;   // 2048
    /// <summary>Track side boundaries and lane walls, where the side-check rays stop.</summary>
    public const int Side = 12;
    public const int SideMask = 1 << Side;   // 4096
}
