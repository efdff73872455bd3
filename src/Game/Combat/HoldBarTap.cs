using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The hold-bar panel's control: the first touch that lands on the panel strikes the boss. It acts on the
/// press, not the release, so the arrow stops where the finger came down, and only once per duel.
/// </summary>
public class HoldBarTap : Component
{
    Button? _button;
    bool _fired;

    public bool Fired => _fired;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void Update()
    {
        if (_fired || _button is not { IsPressed: true }) return;
        if (BossState.Live is not { } duel) return;
        _fired = true;
        duel.BossAttack();
    }
}
