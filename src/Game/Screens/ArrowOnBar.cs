using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Canvases draw no rotation, so the arrow shows its angle as a place along the bar.</summary>
public sealed class ArrowOnBar : Component
{
    RectTransform? _rect;

    /// <summary>Where on the bar (canvas units from its centre) the arrow points at an angle; the panel's builder sets it.</summary>
    public Func<float, float>? PlaceOf;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (_rect == null || PlaceOf == null) return;
        float z = HoldBar.SignedAngle(Transform.LocalEulerAngles.Z);
        _rect.AnchoredPosition = new Vector2(PlaceOf(z), _rect.AnchoredPosition.Y);
    }
}
