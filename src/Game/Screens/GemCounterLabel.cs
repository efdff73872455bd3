using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Shows the gems picked up in the running level and bumps when the count rises.</summary>
public class GemCounterLabel : Component
{
    public Text? label;
    int _shown = -1;

    protected override void Update()
    {
        if (label == null || CanvasManager.instance is not { IsAlive: true } canvas) return;
        int count = canvas.collectedGem;
        if (count == _shown) return;
        bool bump = _shown >= 0 && count > _shown;
        _shown = count;
        label.Value = NumberText.Of(count);
        if (bump)
        {
            Tween.Kill(Transform);
            Transform.LocalScale = Vector3.One;
            Tween.PunchScale(Transform, new Vector3(0.3f), 0.3f, 3);
        }
    }
}
