using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// What the runner's level badge does when the level changes: a pickup floats a "+1" up from it and bumps it,
/// a block shakes it as the level drops. The floating numbers come from a small pool made up front.
/// </summary>
public class BadgeJuice : Component
{
    const int PoolSize = 6;
    const float FloatSeconds = 0.8f;
    const float FloatRise = 1.4f;
    const float BumpSeconds = 0.25f;
    const float BumpGrow = 0.4f;
    const float ShakeSeconds = 0.35f;
    const float ShakeWidth = 0.12f;
    static readonly Vector3 PlusOffset = new(0.45f, 0.25f, 0f);

    static readonly string[] Pluses = ["+0", "+1", "+2", "+3", "+4", "+5", "+6", "+7", "+8", "+9"];

    /// <summary>The badge; the level controller's label when not set.</summary>
    public WorldText? badge;

    public Color plusColor = Color.FromHex("#35E06B");

    readonly WorldText[] _pluses = new WorldText[PoolSize];
    readonly float[] _ages = new float[PoolSize];
    int _next;
    float _bump = -1f, _shake = -1f, _baseSize;
    Vector3 _baseOffset;

    /// <summary>Floating numbers showing now (tests and tools).</summary>
    public int Floating
    {
        get
        {
            int n = 0;
            foreach (var p in _pluses) if (p != null && p.Owner.ActiveSelf) n++;
            return n;
        }
    }

    public bool IsBumping => _bump >= 0f;

    protected override void Awake()
    {
        badge ??= GetComponent<CharacterLevelController>()?.levelText;
        for (int i = 0; i < PoolSize; i++)
        {
            var o = new SceneObject("Plus", null, active: false);
            _pluses[i] = o.AddComponent<WorldText>(t =>
            {
                t.FontSize = 0.45f;
                t.Color = plusColor;
                t.OutlineWidth = 0.08f;
            });
        }
    }

    /// <summary>A pickup worth <paramref name="value"/> levels.</summary>
    public void Plus(int value)
    {
        if (badge == null) return;
        var t = _pluses[_next];
        _ages[_next] = 0f;
        _next = (_next + 1) % PoolSize;
        t.Value = value >= 0 && value < Pluses.Length ? Pluses[value] : Pluses[^1];
        t.Transform.Position = badge.Anchor + PlusOffset;
        t.Alpha = 1f;
        t.Owner.SetActive(true);
        Hold();
        _bump = 0f;
    }

    /// <summary>The level dropped: the badge shakes.</summary>
    public void Shake()
    {
        if (badge == null) return;
        Hold();
        _shake = 0f;
    }

    // The badge's own size and place, kept while it bumps or shakes.
    void Hold()
    {
        if (_bump >= 0f || _shake >= 0f || badge == null) return;
        _baseSize = badge.FontSize;
        _baseOffset = badge.Offset;
    }

    protected override void Update()
    {
        float dt = Time.Delta;
        for (int i = 0; i < PoolSize; i++)
        {
            var t = _pluses[i];
            if (!t.Owner.ActiveSelf) continue;
            _ages[i] += dt;
            float k = _ages[i] / FloatSeconds;
            if (k >= 1f) { t.Owner.SetActive(false); continue; }
            // It rises from the badge and goes along with the runner, not left behind where the pickup was.
            if (badge != null) t.Transform.Position = badge.Anchor + PlusOffset + new Vector3(0f, FloatRise * k, 0f);
            t.Alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        }
        if (badge == null) return;
        if (_bump >= 0f)
        {
            _bump += dt;
            float k = _bump / BumpSeconds;
            badge.FontSize = _baseSize * (1f + BumpGrow * MathF.Sin(MathF.PI * MathF.Min(k, 1f)));
            if (k >= 1f) { badge.FontSize = _baseSize; _bump = -1f; }
        }
        if (_shake >= 0f)
        {
            _shake += dt;
            float k = _shake / ShakeSeconds;
            float side = MathF.Sin(_shake * 60f) * ShakeWidth * (1f - MathF.Min(k, 1f));
            badge.Offset = _baseOffset + new Vector3(side, 0f, 0f);
            if (k >= 1f) { badge.Offset = _baseOffset; _shake = -1f; }
        }
    }
}
