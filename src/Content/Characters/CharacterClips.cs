/*
 * Builds the character animation clips from formulas and looks them up by name. The first call to
 * Get or Names runs MakeAll, which fills one dictionary with the clips written here, then passes
 * it to EnemyClips and LabClips to add theirs. Each clip is a function that takes the progress u
 * through the clip and poses p, blending fixed angles with waves and humps. Run, BossHit and
 * Attack make families of similar clips from a few parameters. A side factor s of -1 for left and
 * 1 for right lets one formula serve both sides, and event times are given in seconds, not as
 * fractions of u.
 */
using SwoleSprint.Engine;
using static SwoleSprint.Content.Characters.ClipKit;

namespace SwoleSprint.Content.Characters;

/// <summary>
/// Every clip of the humanoid, made once and shared (clips are read-only once built). Names of events
/// are the methods they call on the animated object's components.
/// </summary>
public static class CharacterClips
{
    /// <summary>
    /// The seven run clips share this length and the same leg timing, so the stride is at the same
    /// point in each of them at a given time.
    /// </summary>
    public const float RunLength = 0.64f;

    /// <summary>Strike time of the four attacks, as a fraction of the clip: the `Hit` event fires here.</summary>
    public const float AttackImpact = 0.42f;
    /// <summary>
    /// In seconds; the Hit event is placed at AttackImpact * AttackLength, 0.42 * 0.62 = about 0.26
    /// s, so it follows a change to either constant.
    /// </summary>
    public const float AttackLength = 0.62f;

    /// <summary>
    /// Lazy runs MakeAll once even when several threads ask together, and it remembers an
    /// exception: if building fails, each later look-up throws the same error again.
    /// </summary>
    static readonly Lazy<Dictionary<string, AnimationClip>> All = new(MakeAll);

    /// <summary>
    /// The name must match exactly, spaces and capitals included; an unknown one throws
    /// KeyNotFoundException.
    /// </summary>
    public static AnimationClip Get(string name) => All.Value[name];
    public static IEnumerable<string> Names => All.Value.Keys;

    /// <summary>Which arms are held heavy in a run: none, left, right or both (the run poses of ArmId 0–3).</summary>
    enum Heavy { None, Left, Right, Both }

    /// <summary>
    /// Nothing called from here may use Get or Names, because Lazy throws when its value is asked
    /// for while it is still being made.
    /// </summary>
    static Dictionary<string, AnimationClip> MakeAll()
    {
        var c = new Dictionary<string, AnimationClip>();
        // The key is the clip's own name, and Dictionary.Add throws on a duplicate, so two clips
        // can't silently replace each other.
        void Add(AnimationClip clip) => c.Add(clip.Name, clip);

        Add(Run("Run", Heavy.None, 0f));
        Add(Run("Run Left Arm", Heavy.Left, 0f));
        Add(Run("Run Right Arm", Heavy.Right, 0f));
        Add(Run("Run Both Arms", Heavy.Both, 0f));
        Add(Run("Run Left Arm Heavy", Heavy.Left, 1f));
        Add(Run("Run Right Arm Heavy", Heavy.Right, 1f));
        Add(Run("Run Both Arms Heavy", Heavy.Both, 1f));
        Add(Make("Special", 1.2f, true, 12, (u, p) =>
        {
            float b = Sin(u);
            p.At(0.86f + 0.01f * b).Trunk(14f + 2f * b).Look(-8f);
            foreach (float s in new[] { -1f, 1f }) { p.Arm(s, -20f, 25f, -60f); p.Leg(s, -25f, 45f, -15f, 6f); }
        }));
        Add(Make("Jump", 0.8f, true, 12, (u, p) =>
        {
            float f = Sin(u);
            p.At(0.95f).Trunk(10f + 3f * f).Look(-10f);
            foreach (float s in new[] { -1f, 1f })
            {
                // Multiplying by s puts the two sides in opposition: at f = 1 the right arm is at
                // -28 and the left at -52.
                p.Arm(s, -40f + 12f * f * s, 65f + 8f * f, -40f);
                p.Leg(s, -55f - 10f * f * s, 95f, -10f, 8f);
            }
        }));
        Add(Make("JumpFinish", 0.45f, false, 12, (u, p) =>
        {
            // The squash is zero at both ends, so the clip starts and finishes at height 0.92 and
            // dips to 0.76 in between.
            float squash = Hump(u, 0f, 0.3f, 0.45f, 1f);
            p.At(0.92f - 0.16f * squash).Trunk(8f + 18f * squash).Look(-8f * squash);
            foreach (float s in new[] { -1f, 1f }) { p.Arm(s, -20f * squash, 20f + 25f * squash, -50f); p.Leg(s, -45f * squash, 85f * squash, -35f * squash, 6f); }
        }));
        Add(Make("Pole", 1.6f, true, 16, (u, p) =>
        {
            // Small steps along the beam, arms out for balance, swaying.
            float a = Sin(u, 2f), sway = Sin(u, 1f, 0.1f);
            p.At(0.9f + 0.01f * Cos(u, 4f)).Trunk(6f, 0f, 6f * sway, 0f, 3f * sway).Look(-6f, 0f, -4f * sway);
            foreach (float s in new[] { -1f, 1f })
            {
                p.Arm(s, 0f, 82f + 10f * sway * s, -20f, -15f);
                // Max lets only one knee at a time bend beyond 18: at a = 1 the right knee reaches
                // 32 while the left stays at 18.
                p.Leg(s, -14f * a * s, 18f + 14f * MathF.Max(0f, a * s), -4f, 3f);
            }
        }));
        Add(Make("RopeJump", 1.4f, true, 16, (u, p) =>
        {
            float swing = Sin(u);
            p.At(0.92f).Trunk(-6f + 8f * swing).Look(-12f * swing);
            foreach (float s in new[] { -1f, 1f })
            {
                // The arms ignore the swing and stay raised while trunk and legs move beneath
                // them.
                p.Arm(s, -168f, 10f, -12f);
                p.Leg(s, -30f - 25f * swing, 40f + 20f * swing, -10f, 4f);
            }
        }));
        Add(Make("RopeDown", 0.5f, false, 12, (u, p) =>
        {
            // The arms start near the RopeJump hold (-160 against -168) and are released by half
            // time, while the landing dip has already begun at 0.2.
            float land = Hump(u, 0.2f, 0.45f, 0.6f, 1f), arms = 1f - Ramp(u, 0f, 0.5f);
            p.At(0.92f - 0.15f * land).Trunk(10f + 16f * land).Look(-6f);
            foreach (float s in new[] { -1f, 1f }) { p.Arm(s, -160f * arms - 10f * land, 10f + 30f * land, -30f); p.Leg(s, -45f * land - 15f * arms, 80f * land + 20f * arms, -30f * land, 6f); }
        }));
        Add(Make("Slide", 1.2f, true, 12, (u, p) =>
        {
            float w = Sin(u);
            p.At(0.74f + 0.01f * w, 0f).Trunk(18f, -25f, 4f * w, 30f).Look(-10f, -35f);
            p.Arm(-1f, -30f, 70f + 6f * w, -30f);
            p.Arm(1f, 20f, 55f - 6f * w, -40f);
            p.Leg(-1f, -45f, 70f, -20f, 14f);
            p.Leg(1f, 20f, 60f, 10f, 10f);
        }));
        Add(Make("Back", 1f, false, 16, (u, p) =>
        {
            // Knocked back: thrown off the feet, arms flung forward, then catching the balance.
            float hit = Hump(u, 0f, 0.15f, 0.55f, 1f), step = Sin(u, 2f);
            p.At(0.92f - 0.05f * hit, -0.08f * hit).Trunk(-22f * hit, 0f, 0f).Look(-18f * hit);
            foreach (float s in new[] { -1f, 1f })
            {
                p.Arm(s, -70f * hit - 10f, 35f + 20f * hit, -30f);
                // The steps are scaled by hit, so they die out with the blow and the clip ends
                // standing still.
                p.Leg(s, 20f * step * s * hit - 10f * hit, 25f + 20f * MathF.Max(0f, step * s) * hit, 10f * hit, 6f);
            }
        }));
        Add(Make("Down", 1f, false, 16, (u, p) =>
        {
            // Struck down: falls flat on the back.
            float fall = Ramp(u, 0f, 0.55f), bounce = Hump(u, 0.5f, 0.62f, 0.7f, 0.85f);
            // The fall completes at 0.55 and is never undone, so the last pose lies at height
            // 0.17; the bounce briefly adds up to 0.04.
            p.At(Mix(0.92f, 0.17f, fall) + 0.04f * bounce, -0.45f * fall).Trunk(-10f * fall, 0f, 0f).Look(-10f * fall + 20f * bounce);
            p.Set(BoneNames.Hips, -82f * fall);
            foreach (float s in new[] { -1f, 1f })
            {
                p.Arm(s, -60f * fall, 30f + 45f * fall, -20f);
                // Only the right knee loses 20 degrees, leaving the legs unevenly bent on the
                // ground, 15 against 35.
                p.Leg(s, -25f * fall, 35f * fall - 20f * fall * (s > 0 ? 1f : 0f), 10f, 8f + 6f * fall);
            }
        }));
        Add(Make("Dead", 0.6f, true, 12, (u, p) =>
        {
            // Falling off the track: flailing all the way down.
            float f = Sin(u), g = Cos(u, 1f, 0.2f);
            p.At(0.92f).Trunk(-15f + 5f * f, 6f * g).Look(-20f);
            foreach (float s in new[] { -1f, 1f })
            {
                p.Arm(s, -150f + 30f * f * s, 30f + 15f * g, -30f + 15f * f);
                p.Leg(s, -20f + 30f * f * s, 40f + 20f * g * s, 10f, 10f);
            }
        }));
        Add(Make("ComboIdle", 1.2f, true, 12, (u, p) =>
        {
            float b = Cos(u, 2f);
            p.At(0.87f + 0.012f * b).Trunk(10f, -12f, 0f, -18f).Look(-6f, 12f);
            p.Arm(-1f, -55f, 22f, -105f + 5f * b, 0f, 6f);
            p.Arm(1f, -35f, 25f, -115f - 5f * b, 0f, 6f);
            p.Leg(-1f, -22f, 30f, -8f, 10f);
            p.Leg(1f, 18f, 28f, 5f, 10f);
        }));
        // The event times are seconds in a 1.1 s clip and must be reworked if its length or the
        // humps change: 0.33 is u = 0.3, where the leap starts; 0.64 is about u = 0.58, where the
        // smash peaks; 0.95 is about u = 0.86, as the smash fades.
        Add(Make("Combo", 1.1f, false, 22, (u, p) =>
        {
            // A leap and a two-fisted hammer blow: BodyAttack lifts the body, Hit lands the blow.
            float wind = Hump(u, 0f, 0.3f, 0.35f, 0.55f), up = Hump(u, 0.3f, 0.45f, 0.55f, 0.8f), smash = Hump(u, 0.45f, 0.58f, 0.8f, 1f);
            p.At(0.9f - 0.12f * wind + 0.12f * up, 0.1f * smash).Trunk(-15f * up + 35f * smash + 10f * wind).Look(10f * up - 15f * smash);
            foreach (float s in new[] { -1f, 1f })
            {
                // The factors hand the arm from one phase to the next without adding them up: at u
                // = 0.45 the leap alone gives -175, and at u = 0.58 the smash cancels the first
                // term and leaves -70.
                p.Arm(s, Mix(-40f, -175f, up) * (1f - smash) + 60f * wind * (1f - up) - 70f * smash, 20f + 10f * wind, -40f + 25f * smash);
                p.Leg(s, -40f * wind - 60f * up * (s < 0 ? 1f : 0.5f) - 30f * smash, 70f * wind + 80f * up, -20f * wind, 8f);
            }
        }).Event(0.33f, "BodyAttack").Event(0.64f, "Hit").Event(0.95f, "BossAttackAnimation"));
        Add(BossHit("BossHitL", -1f));
        Add(BossHit("BossHitR", 1f));
        // A still pose equal to ComboIdle with its breathing term b at zero; change the two
        // together or the stance will jump between them.
        Add(Make("Combat Choice", 0.3f, false, 6, (u, p) =>
        {
            p.At(0.87f).Trunk(10f, -12f, 0f, -18f).Look(-6f, 12f);
            p.Arm(-1f, -55f, 22f, -105f, 0f, 6f);
            p.Arm(1f, -35f, 25f, -115f, 0f, 6f);
            p.Leg(-1f, -22f, 30f, -8f, 10f);
            p.Leg(1f, 18f, 28f, 5f, 10f);
        }));
        // Hit comes at 0.48 * 0.8 = 0.384 s, when rise peaks; the 0.48 stands in both places and
        // must stay equal.
        Add(Make("BossAttack_1", 0.8f, false, 16, (u, p) =>
        {
            // An uppercut from a deep crouch.
            float crouch = Hump(u, 0f, 0.3f, 0.35f, 0.55f), rise = Hump(u, 0.35f, 0.48f, 0.75f, 1f);
            p.At(0.9f - 0.15f * crouch + 0.06f * rise).Trunk(20f * crouch - 15f * rise, -30f * crouch + 25f * rise).Look(-20f * rise);
            p.Arm(1f, Mix(30f, -160f, rise), 20f, Mix(-110f, -40f, rise));
            p.Arm(-1f, -40f, 25f, -110f);
            foreach (float s in new[] { -1f, 1f }) p.Leg(s, -25f * crouch * s - 10f, 70f * crouch + 10f, -10f, 10f);
        }).Event(0.48f * 0.8f, "Hit"));

        Add(Attack("RightArmAttack", 1f, arm: true));
        Add(Attack("LeftArmAttack", -1f, arm: true));
        Add(Attack("RightLegAttack", 1f, arm: false));
        Add(Attack("LeftLegAttack", -1f, arm: false));

        // Both add to the same dictionary, so their clip names share one namespace with those
        // above.
        EnemyClips.AddTo(c);
        LabClips.AddTo(c);
        return c;
    }

    /// <summary>A run in one arm pose; <paramref name="heavy"/> 1 is the grown arms dragging at full weight.</summary>
    static AnimationClip Run(string name, Heavy arms, float heavy) => Make(name, RunLength, true, 16, (u, p) =>
    {
        // The bob runs twice per stride: the hips are highest as the legs pass each other (a = 0)
        // and lowest when they are furthest apart.
        float a = Sin(u), b = Cos(u), bob = Cos(u, 2f);
        // Heavy arms slow the swing, widen the stance and rock the body from side to side.
        float rock = arms == Heavy.Left ? 1f : arms == Heavy.Right ? -1f : 0f;
        // One heavy arm tilts the trunk by a constant 4 degrees, with the sign set by the side;
        // with both, the tilts cancel and only the sway remains. That sway is 1.2 degrees in the
        // plain run and 7 at full weight.
        p.At(0.905f + (0.03f + 0.015f * heavy) * bob, 0f)
            .Trunk(12f + 4f * heavy, -8f * a * (1f - 0.5f * heavy), 4f * rock + (3f + 4f * heavy) * b * (arms == Heavy.None ? 0.4f : 1f), 9f * a, 3f * b)
            .Look(-8f - 3f * heavy, 5f * a, -2f * rock);
        foreach (float s in new[] { -1f, 1f })
        {
            // Decided per side, so a run with one grown arm keeps the ordinary swing on the other.
            bool big = arms == Heavy.Both || (s < 0 ? arms == Heavy.Left : arms == Heavy.Right);
            float phase = -s * a;   // the right arm swings back as the right leg goes forward
            if (!big) p.Arm(s, 42f * phase, 10f, -78f + 12f * phase, 0f, 0f, 8f);
            else
            {
                // A grown arm hangs out from the lats and swings less; heavier still, it curls in front.
                float swing = Mix(16f, 7f, heavy) * phase;
                // Weight narrows the swing and moves its centre: from -20 to 12 degrees at heavy
                // 0, from -35 to -21 at heavy 1.
                p.Arm(s, swing + Mix(-4f, -28f, heavy), Mix(30f, 40f, heavy) + 3f * b * s, Mix(-40f, -72f, heavy) + 6f * phase, Mix(0f, -12f, heavy), Mix(8f, 14f, heavy), 10f);
            }
            float leg = s * a;   // right leg forward when a > 0
            // The phases 0.07 and 0.57 are half a cycle apart, so the knees fold in turn, from 16
            // up to 80 degrees. Max must stay inside Pow, since a negative base with the exponent
            // 1.3 gives NaN.
            float knee = 16f + 64f * MathF.Pow(MathF.Max(0f, Cos(u, 1f, s > 0 ? 0.07f : 0.57f)), 1.3f);
            p.Leg(s, -38f * leg * (1f - 0.15f * heavy), knee, -0.35f * knee + 10f * leg, 2f + 3f * heavy);
        }
    });

    /// <summary>
    /// Multiplying the trunk's turn by s mirrors the hook, while the other arm holds a fixed guard.
    /// Hit comes at 0.42 * 0.7 = 0.294 s, at the strike's peak; this 0.42 is separate from
    /// AttackImpact and does not follow it.
    /// </summary>
    static AnimationClip BossHit(string name, float s) => Make(name, 0.7f, false, 16, (u, p) =>
    {
        // A huge hook with one arm, the trunk turning into it.
        float wind = Hump(u, 0f, 0.28f, 0.3f, 0.45f), strike = Hump(u, 0.3f, 0.42f, 0.65f, 1f);
        p.At(0.88f - 0.03f * wind).Trunk(12f + 10f * strike, s * (-40f * wind + 45f * strike), 0f, s * (-15f * wind + 20f * strike)).Look(-5f, s * -20f * strike);
        p.Arm(s, Mix(-30f, -85f, strike) + 30f * wind, 30f + 50f * wind - 10f * strike, Mix(-100f, -15f, strike), s * 0f + 30f * wind - 40f * strike);
        p.Arm(-s, -55f, 22f, -110f);
        p.Leg(s, 15f, 30f, 5f, 10f);
        p.Leg(-s, -25f, 35f, -8f, 10f);
    }).Event(0.42f * 0.7f, "Hit");

    static AnimationClip Attack(string name, float s, bool arm) => Make(name, AttackLength, false, 18, (u, p) =>
    {
        // The wind-up ends exactly where the strike peaks and Hit fires. AttackImpact must stay
        // between 0.32 and 0.62 to keep the points of both humps in order.
        float wind = Hump(u, 0f, 0.3f, 0.32f, AttackImpact), strike = Hump(u, 0.3f, AttackImpact, 0.62f, 1f);
        float a = Sin(u, 1f);
        if (arm)
        {
            // A straight punch off a lunge.
            p.At(0.9f - 0.03f * strike, 0.06f * strike).Trunk(12f + 10f * strike, s * (-25f * wind + 30f * strike), 0f, s * (-10f * wind + 15f * strike)).Look(-6f, s * -20f * strike);
            p.Arm(s, Mix(-10f, -88f, strike) + 30f * wind, 14f + 8f * wind - 4f * strike, Mix(-100f, -5f, strike), 0f, 0f, -10f * strike);
            p.Arm(-s, 25f * strike - 20f, 18f, -95f);
            // The leg opposite the punching arm steps out to -40 for the lunge while the other
            // trails.
            p.Leg(-s, -30f * strike - 10f, 30f + 10f * strike, -10f, 4f);
            p.Leg(s, 20f * strike + 5f * a, 35f, 5f, 4f);
        }
        else
        {
            // A flying front kick.
            p.At(0.92f + 0.08f * strike, 0.05f * strike).Trunk(-12f * strike + 6f * wind, s * 10f * strike).Look(8f * strike);
            // The knee folds to 90 degrees in the wind-up and opens to 5 at impact; with both
            // humps at zero, as in the first pose, the factor 0.3 leaves it at 27.
            p.Leg(s, Mix(-20f, -95f, strike) + 15f * wind, Mix(90f, 5f, strike) * (wind + strike > 0.01f ? 1f : 0.3f), Mix(-10f, 25f, strike), 4f);
            p.Leg(-s, 10f * strike, 40f + 20f * strike, 10f, 6f);
            p.Arm(s, 30f * strike, 35f + 15f * strike, -60f);
            p.Arm(-s, -30f * strike, 30f + 20f * strike, -70f);
        }
    }).Event(AttackImpact * AttackLength, "Hit");
}
