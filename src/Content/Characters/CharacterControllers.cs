using SwoleSprint.Engine;

namespace SwoleSprint.Content.Characters;

/// <summary>
/// The animator controller of each role, with the game's parameter, trigger, state and event names.
/// Each call makes a fresh controller (hooks added by one scene stay in it); the clips are shared.
/// </summary>
public static class CharacterControllers
{
    // Runner parameters.
    public const string ArmId = "ArmId", ArmPower = "ArmPower", RunSpeed = "RunSpeed", HitSpeed = "HitSpeed";

    /// <summary>"ArmId" values besides the arm poses 0–3.</summary>
    public const int DeadArmId = 8, ComboArmId = 10, SpecialArmId = 1001;

    /// <summary>"ArmPower" at which a grown arm's run is fully heavy (the arm managers write 0.2–0.5 or so).</summary>
    public const float HeavyArmPower = 0.5f;

    public static readonly string[] AttackTriggers = ["RightArmAttack", "LeftArmAttack", "RightLegAttack", "LeftLegAttack"];

    public static readonly string[] RunnerTriggers =
    [
        "Back", "Jump", "JumpFinish", "Pole", "RopeJump", "RopeDown", "Slide", "ComboIdle", "Down", "Combo", "BossHitL", "BossHitR",
        .. AttackTriggers, "BossAttack_1", "Esc",
    ];

    /// <summary>The runner's run states for ArmId 0, 1, 2 and 3.</summary>
    public static readonly string[] RunStates = ["Run", "Run Left Arm", "Run Right Arm", "Run Both Arms"];

    /// <summary>The state a combat hook sits on: entering it, the hook picks "BossAttack_1" or "Esc".</summary>
    public const string CombatChoiceState = "Combat Choice";

    // Enemy parameters.
    public const string IdleNumber = "IdleNumber", Run = "Run";
    public static readonly string[] EnemyTriggers = ["Hit", "Down", "TakeHit", "Stan"];
    public const int EnemyIdleCount = EnemyClips.IdleCount;

    public const string LabTrigger = "Lab_Anim";

    /// <summary>Events the lab clip raises, in order: each calls the method of that name.</summary>
    public static IEnumerable<string> LabEvents => LabClips.BreakEvents.Select(e => e.Function);

    public static AnimatorController Create(CharacterRole role) => role switch
    {
        CharacterRole.Player => Runner(),
        CharacterRole.Enemy => Enemy(boss: false),
        CharacterRole.Boss => Enemy(boss: true),
        _ => Lab(),
    };

    static AnimationClip Clip(string name) => CharacterClips.Get(name);

    public static AnimatorController Runner()
    {
        var c = new AnimatorController("Runner")
            .Parameter(ArmId, AnimatorParameterType.Int)
            .Parameter(ArmPower, AnimatorParameterType.Float)
            .Parameter(RunSpeed, AnimatorParameterType.Float, 1f)
            .Parameter(HitSpeed, AnimatorParameterType.Float, 1f);
        foreach (var t in RunnerTriggers) c.Parameter(t, AnimatorParameterType.Trigger);

        var runs = new AnimatorState[4];
        for (int i = 0; i < 4; i++)
        {
            runs[i] = c.State(RunStates[i], Clip(RunStates[i]));
            runs[i].SpeedParameter = RunSpeed;
            if (i > 0) runs[i].BlendWith(Clip(RunStates[i] + " Heavy"), ArmPower, HeavyArmPower);
        }
        c.DefaultState = runs[0];
        var special = c.State("Special", Clip("Special"));
        var alive = new List<AnimatorState>(runs) { special };

        AnimatorState Loop(string name) { var s = c.State(name, Clip(name)); alive.Add(s); return s; }
        AnimatorState Once(string name, string? speed = null)
        {
            var s = c.State(name, Clip(name));
            s.SpeedParameter = speed;
            alive.Add(s);
            return s;
        }

        var jump = Loop("Jump");
        var jumpFinish = Once("JumpFinish");
        var pole = Loop("Pole");
        var ropeJump = Loop("RopeJump");
        var ropeDown = Once("RopeDown");
        var slide = Loop("Slide");
        var back = Once("Back");
        var comboIdle = Loop("ComboIdle");
        var combo = Once("Combo");
        var bossHitL = Once("BossHitL", HitSpeed);
        var bossHitR = Once("BossHitR", HitSpeed);
        var choice = Once(CombatChoiceState);
        var bossAttack = Once("BossAttack_1", HitSpeed);
        var attacks = AttackTriggers.Select(t => Once(t, HitSpeed)).ToArray();
        var down = c.State("Down", Clip("Down"));
        var dead = c.State("Dead", Clip("Dead"));

        // Triggers win from wherever the runner is; a trigger into the playing state restarts it, so none lingers.
        void OnTrigger(string trigger, AnimatorState to, float fade) =>
            c.FromAnyState(to).WhenTrigger(trigger).Fade(fade).CanTransitionToSelf = true;
        OnTrigger("Down", down, 0.1f);
        OnTrigger("Jump", jump, 0.1f);
        OnTrigger("JumpFinish", jumpFinish, 0.08f);
        OnTrigger("Pole", pole, 0.2f);
        OnTrigger("RopeJump", ropeJump, 0.15f);
        OnTrigger("RopeDown", ropeDown, 0.1f);
        OnTrigger("Slide", slide, 0.2f);
        OnTrigger("Back", back, 0.1f);
        OnTrigger("ComboIdle", comboIdle, 0.2f);
        OnTrigger("Combo", combo, 0.1f);
        OnTrigger("BossHitL", bossHitL, 0.08f);
        OnTrigger("BossHitR", bossHitR, 0.08f);
        for (int i = 0; i < attacks.Length; i++) OnTrigger(AttackTriggers[i], attacks[i], 0.08f);

        // The fall death holds; a knock-down that already plays keeps playing.
        foreach (var s in alive) s.To(dead).WhenEquals(ArmId, DeadArmId).Fade(0.15f);

        // Back to the run pose that ArmId names: at once from the loops, at their end from the one-shots.
        void ToRun(AnimatorState from, float? exit)
        {
            for (int i = 0; i < 4; i++)
            {
                if (from == runs[i]) continue;
                var t = from.To(runs[i]).WhenEquals(ArmId, i).Fade(0.25f);
                if (exit is { } e) t.After(e);
            }
        }
        foreach (var r in runs)
        {
            ToRun(r, null);
            // A special move without a trigger of its own.
            r.To(special).WhenEquals(ArmId, SpecialArmId).Fade(0.2f);
        }
        foreach (var s in new[] { special, jump, pole, slide, ropeJump }) ToRun(s, null);
        foreach (var s in attacks.Append(jumpFinish).Append(ropeDown).Append(back))
        {
            ToRun(s, 0.95f);
            s.To(special).WhenEquals(ArmId, SpecialArmId).After(0.95f).Fade(0.2f);
        }

        // The boss combo: a leap and hammer blow, the hook picked by BossAttackAnimation, then back on guard.
        combo.To(comboIdle).After(0.98f).Fade(0.2f);
        bossHitL.To(choice).After(0.95f).Fade(0.1f);
        bossHitR.To(choice).After(0.95f).Fade(0.1f);
        choice.To(bossAttack).WhenTrigger("BossAttack_1").Fade(0.1f);
        choice.To(comboIdle).WhenTrigger("Esc").Fade(0.2f);
        choice.To(comboIdle).After(1f).Fade(0.2f);
        bossAttack.To(comboIdle).After(0.95f).Fade(0.2f);

        c.Validate();
        return c;
    }

    public static AnimatorController Enemy(bool boss)
    {
        var c = new AnimatorController(boss ? "Boss" : "Enemy")
            .Parameter(IdleNumber, AnimatorParameterType.Int)
            .Parameter(Run, AnimatorParameterType.Bool);
        foreach (var t in EnemyTriggers) c.Parameter(t, AnimatorParameterType.Trigger);

        var idles = new AnimatorState[EnemyIdleCount];
        for (int i = 0; i < idles.Length; i++) idles[i] = c.State("Idle " + i, Clip(boss ? "Boss Idle" : "Enemy Idle " + i));
        c.DefaultState = idles[0];
        var run = c.State("Run", Clip("Enemy Run"));
        var hit = c.State("Hit", Clip("Enemy Hit"));
        var down = c.State("Down", Clip("Enemy Down"));
        var takeHit = c.State("TakeHit", Clip("Enemy TakeHit"));
        var stan = c.State("Stan", Clip("Enemy Stan"));

        c.FromAnyState(down).WhenTrigger("Down").Fade(0.08f).CanTransitionToSelf = true;
        // The hub asks for the strike again every frame the runner stays in reach: a restart would never let the blow land.
        c.FromAnyState(hit).WhenTrigger("Hit").Fade(0.1f);
        c.FromAnyState(takeHit).WhenTrigger("TakeHit").Fade(0.06f).CanTransitionToSelf = true;
        c.FromAnyState(stan).WhenTrigger("Stan").Fade(0.2f);

        void ToIdle(AnimatorState from, float? exit)
        {
            for (int i = 0; i < idles.Length; i++)
            {
                if (from == idles[i]) continue;
                var t = from.To(idles[i]).WhenEquals(IdleNumber, i).When(Run, ConditionMode.IfNot).Fade(0.25f);
                if (exit is { } e) t.After(e);
            }
        }
        foreach (var idle in idles)
        {
            ToIdle(idle, null);
            idle.To(run).When(Run, ConditionMode.If).Fade(0.15f);
        }
        ToIdle(run, null);
        foreach (var s in new[] { hit, takeHit })
        {
            if (boss && s == takeHit) { s.To(stan).After(0.95f).Fade(0.15f); continue; }
            ToIdle(s, 0.95f);
            s.To(run).When(Run, ConditionMode.If).After(0.95f).Fade(0.15f);
        }
        c.Validate();
        return c;
    }

    public static AnimatorController Lab()
    {
        var c = new AnimatorController("Lab")
            .Parameter(LabTrigger, AnimatorParameterType.Trigger)
            // The body code may write these on any character; the figure ignores them.
            .Parameter(ArmId, AnimatorParameterType.Int)
            .Parameter(ArmPower, AnimatorParameterType.Float);
        var idle = c.State("Lab Idle", Clip("Lab Idle"));
        var free = c.State("Lab_Anim", Clip("Lab_Anim"));
        var after = c.State("Lab Free", Clip("Lab Free"));
        idle.To(free).WhenTrigger(LabTrigger).Fade(0.2f);
        free.To(after).After(0.98f).Fade(0.3f);
        c.Validate();
        return c;
    }
}
