using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>An ice piece around an enemy, grown into view when the enemy freezes.</summary>
public class IceActive : Component
{
    public void Open() => Tween.Scale(Transform, 1f, 0.4f);
}
