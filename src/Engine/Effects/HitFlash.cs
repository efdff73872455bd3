namespace SwoleSprint.Engine;

/// <summary>
/// Flashes everything its object draws towards a colour and back, the look of a blow landing. The first flash
/// gives the renderers their own materials; later ones reuse them.
/// </summary>
public sealed class HitFlash : Component
{
    public Color FlashColor { get; set; } = Color.White;

    /// <summary>How far towards <see cref="FlashColor"/> the flash's peak goes, 0 to 1.</summary>
    public float Strength { get; set; } = 0.75f;

    public float Seconds { get; set; } = 0.15f;

    Material[] _materials = [];
    Color[] _colors = [];
    float _left;

    /// <summary>True while a flash runs.</summary>
    public bool IsFlashing => _left > 0f;

    /// <summary>The flash on <paramref name="target"/>, its component added on the first.</summary>
    public static HitFlash On(SceneObject target) => target.GetComponent<HitFlash>() ?? target.AddComponent<HitFlash>();

    public void Flash()
    {
        if (_materials.Length == 0) Collect();
        if (_left <= 0f)
            for (int i = 0; i < _materials.Length; i++) _colors[i] = _materials[i].Color;
        _left = Seconds;
        Apply();
    }

    void Collect()
    {
        var list = new List<Material>();
        foreach (var r in Owner.GetComponentsInChildren<Renderer>())
            list.AddRange(r.Materials);
        _materials = list.ToArray();
        _colors = new Color[_materials.Length];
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
        for (int i = 0; i < _materials.Length; i++)
        {
            var c = _colors[i];
            _materials[i].Color = Color.Lerp(c, FlashColor, t).WithAlpha(c.A);
        }
    }

    protected override void OnDisable()
    {
        if (_left <= 0f) return;
        _left = 0f;
        Apply();
    }
}
