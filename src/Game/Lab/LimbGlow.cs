using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>A soft glow over a limb, shown while a held injector's needle is over it, so the player sees which part a drop will grow.</summary>
public class LimbGlow : Component
{
    public SceneObject? glow;

    /// <summary>The glow's own material: it pulses.</summary>
    public Material? material;

    float _alpha = -1f, _clock;

    public bool IsLit => glow != null && glow.ActiveSelf;

    protected override void Awake() => glow?.SetActive(false);

    public void Show(bool on)
    {
        if (glow == null || glow.ActiveSelf == on) return;
        glow.SetActive(on);
        _clock = 0f;
    }

    protected override void Update()
    {
        if (!IsLit || material == null) return;
        if (_alpha < 0f) _alpha = material.Color.A;
        _clock += Time.UnscaledDelta;
        material.Color = material.Color.WithAlpha(_alpha * (0.7f + 0.3f * MathF.Sin(_clock * 8f)));
    }
}
