using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The scene's enemy level labels, refreshed together whenever the player's level changes.</summary>
public class CharacterLevelControllers : Component
{
    static readonly WorldSlot<CharacterLevelControllers> InstanceSlot = new();

    /// <summary>The current world's last one created; nothing clears it.</summary>
    public static CharacterLevelControllers Instance => InstanceSlot.Current!;

    // Beaten enemies stay: relabelling a knocked-out one is harmless.
    readonly List<CharacterLevelController> _enemyLevelControllers = new();

    public IReadOnlyList<CharacterLevelController> EnemyLevelControllers => _enemyLevelControllers;

    protected override void Awake() => InstanceSlot.Set(World, this);

    public void EnemyAdd(CharacterLevelController enemy) => _enemyLevelControllers.Add(enemy);

    public void LevelCheck()
    {
        foreach (var enemy in _enemyLevelControllers) enemy.LevelController();
    }
}
