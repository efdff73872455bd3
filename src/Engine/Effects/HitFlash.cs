namespace SwoleSprint.Engine;

/// <summary>
/// Flashes everything its object draws towards a colour and back, the look of a blow landing. The renderers
/// draw the flash over their shared materials, so a flash copies nothing.
/// </summary>
public sealed class HitFlash : Component
{
    public Color FlashColor { get; set; } = Color.White;

    /// <summary>How far towards <see cref="FlashColor"/> the flash's peak goes, 0 to 1.</summary>
    public float Strength { get; set; } = 0.75f;

    public float Seconds { get; set; } = 0.15f;

    Renderer[] _renderers = [];
    float _left;

    /// <summary>True while a flash runs.</summary>
    public bool IsFlashing => _left > 0f;

    /// <summary>The flash on <paramref name="target"/>, its component added on the first.</summary>
    public static HitFlash On(SceneObject target) => target.GetComponent<HitFlash>() ?? target.AddComponent<HitFlash>();

    // Found before play where the component is added with the character, not at the first blow.
    protected override void Start() => _renderers = Owner.GetComponentsInChildren<Renderer>();

    public void Flash()
    {
        if (_renderers.Length == 0) _renderers = Owner.GetComponentsInChildren<Renderer>();
        _left = Seconds;
        Apply();
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.Delta;
        Apply();
    }

    void Apply()
    {
        float t = _left > 0f ? Strength * _left / Seconds : 0f;
        for (int i = 0; i < _renderers.Length; i++)
        {
            _renderers[i].FlashColor = FlashColor;
            _renderers[i].FlashAmount = t;
        }
    }

    protected override void OnDisable()
    {
        if (_left <= 0f) return;
        _left = 0f;
        Apply();
    }
}
