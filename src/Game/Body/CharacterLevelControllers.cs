using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The scene's enemy level labels, refreshed together whenever the player's level changes.</summary>
public class CharacterLevelControllers : Component
{
    public static CharacterLevelControllers Instance = null!;

    // Beaten enemies stay: relabelling a knocked-out one is harmless.
    readonly List<CharacterLevelController> _enemyLevelControllers = new();

    public IReadOnlyList<CharacterLevelController> EnemyLevelControllers => _enemyLevelControllers;

    protected override void Awake() => Instance = this;

    public void EnemyAdd(CharacterLevelController enemy) => _enemyLevelControllers.Add(enemy);

    public void LevelCheck()
    {
        foreach (var enemy in _enemyLevelControllers) enemy.LevelController();
    }
}
