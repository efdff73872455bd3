/*
 * Fills a dictionary with the enemy and boss clips, keyed by clip name. Each clip is a lambda that
 * ClipKit.Make samples at evenly spaced keys, with u running from 0 to 1 and p a fresh pose to
 * fill in. Looping clips return to their starting pose at u = 1, mainly through whole cycles of
 * Sin and Cos; the one-shot clips are driven by Ramp and Hump envelopes. Angles are in degrees,
 * and s is −1 for the left side and 1 for the right.
 */
using SwoleSprint.Engine;
using static SwoleSprint.Content.Characters.ClipKit;

namespace SwoleSprint.Content.Characters;

/// <summary>Clips of the track enemies and the boss: four idles, a run at the player, a strike, a fall, a flinch and a daze.</summary>
internal static class EnemyClips
{
    /// <summary>
    /// Has to match the number of "Enemy Idle" clips added below, which are numbered 0 to 3.
    /// </summary>
    public const int IdleCount = 4;
    public const float StrikeLength = 0.8f;
    /// <summary>
    /// A phase and not seconds: the blow lands at 0.45 × 0.8 = 0.36 s, and both the pose and the
    /// event are timed from it.
    /// </summary>
    public const float StrikeImpact = 0.45f;

    public static void AddTo(Dictionary<string, AnimationClip> c)
    {
        void Add(AnimationClip clip) => c.Add(clip.Name, clip);

        // 0: a double-biceps flex, breathing.
        Add(Make("Enemy Idle 0", 2f, true, 16, (u, p) =>
        {
            float breathe = Sin(u);
            p.At(0.9f + 0.005f * breathe).Trunk(-3f + 2f * breathe).Look(-5f);
            foreach (float s in new[] { -1f, 1f }) { p.Arm(s, -10f, 88f + 4f * breathe, -110f - 8f * breathe, 0f, 8f); p.Leg(s, 0f, 8f, -4f, 9f); }
        }));
        // 1: fists on the hips, nodding, impatient.
        Add(Make("Enemy Idle 1", 1.6f, true, 16, (u, p) =>
        {
            float nod = Sin(u, 2f);
            p.At(0.915f).Trunk(-4f, 0f, 2f * Sin(u)).Look(-6f + 5f * nod, 8f * Sin(u));
            foreach (float s in new[] { -1f, 1f }) { p.Arm(s, 15f, 42f, -95f, -25f, 4f); p.Leg(s, 0f, 4f, 0f, 8f); }
        }));
        // 2: a boxer's guard, bouncing.
        Add(Make("Enemy Idle 2", 0.8f, true, 12, (u, p) =>
        {
            float bounce = Cos(u, 2f);
            p.At(0.88f + 0.015f * bounce).Trunk(12f, -10f, 0f, -15f).Look(-8f, 10f);
            p.Arm(-1f, -55f, 20f, -110f + 6f * bounce, 0f, 6f);
            p.Arm(1f, -35f, 22f, -118f - 6f * bounce, 0f, 6f);
            p.Leg(-1f, -18f, 28f, -6f, 10f);
            p.Leg(1f, 15f, 26f, 4f, 10f);
        }));
        // 3: rolling the shoulders and swinging the arms to warm up.
        Add(Make("Enemy Idle 3", 1.8f, true, 18, (u, p) =>
        {
            float a = Sin(u), b = Cos(u);
            p.At(0.91f + 0.008f * Cos(u, 2f)).Trunk(2f, 10f * a).Look(-4f, -6f * a);
            foreach (float s in new[] { -1f, 1f }) { p.Arm(s, 25f * a * s, 20f + 10f * b, -30f + 10f * a, 0f, 10f * MathF.Max(0f, b * s)); p.Leg(s, 0f, 6f, 0f, 9f); }
        }));

        Add(Make("Enemy Run", CharacterClips.RunLength, true, 16, (u, p) =>
        {
            float a = Sin(u), bob = Cos(u, 2f);
            p.At(0.9f + 0.03f * bob).Trunk(18f, -8f * a, 0f, 9f * a).Look(-14f, 4f * a);
            foreach (float s in new[] { -1f, 1f })
            {
                p.Arm(s, -42f * s * a - 10f, 22f, -85f + 10f * s * a, 0f, 6f);
                // The two offsets lie half a cycle apart, so the knees fold in turn: 16° while the
                // cosine is negative, up to 80° at its peak.
                float knee = 16f + 64f * MathF.Pow(MathF.Max(0f, Cos(u, 1f, s > 0 ? 0.07f : 0.57f)), 1.3f);
                p.Leg(s, -40f * s * a, knee, -0.35f * knee, 3f);
            }
        }));

        // The strike: wind up overhead and hammer down; the Hit event is the blow landing.
        Add(Make("Enemy Hit", StrikeLength, false, 18, (u, p) =>
        {
            // The wind-up fades over the same phases, 0.38 to 0.45, in which the blow rises, so
            // one hands over to the other without a gap.
            float wind = Hump(u, 0f, 0.35f, 0.38f, StrikeImpact), blow = Hump(u, 0.38f, StrikeImpact, 0.7f, 1f);
            p.At(0.9f - 0.05f * blow).Trunk(-12f * wind + 30f * blow, 15f * wind - 10f * blow).Look(10f * wind - 10f * blow);
            // Right arm swing: −40 at the start, −170 with the wind-up full, −60 at impact, then
            // back to −40 as the blow fades.
            p.Arm(1f, Mix(-40f, -170f, wind) * (1f - blow) - 60f * blow, 30f, -60f + 30f * blow);
            p.Arm(-1f, -30f - 50f * wind * (1f - blow), 35f, -90f);
            p.Leg(-1f, -30f * blow - 10f, 30f, -8f, 10f);
            p.Leg(1f, 15f, 25f, 5f, 10f);
        }).Event(StrikeImpact * StrikeLength, "Hit"));

        Add(Make("Enemy Down", 0.6f, false, 12, (u, p) =>
        {
            // The fall is over at 60% of the clip, 0.36 s, and the rest holds the final pose.
            float k = Ramp(u, 0f, 0.6f);
            p.At(0.92f - 0.1f * k, -0.1f * k).Trunk(-30f * k).Look(-30f * k);
            // Must follow Trunk, which writes the hips' turn itself and would reset this pitch to
            // 0.
            p.Set(BoneNames.Hips, -20f * k);
            foreach (float s in new[] { -1f, 1f }) { p.Arm(s, -80f * k, 40f + 30f * k, -20f); p.Leg(s, -20f * k, 20f * k, 0f, 8f); }
        }));

        Add(Make("Enemy TakeHit", 0.5f, false, 12, (u, p) =>
        {
            float k = Hump(u, 0f, 0.2f, 0.35f, 1f);
            p.At(0.9f - 0.03f * k, -0.06f * k).Trunk(-25f * k, 10f * k).Look(-20f * k, 10f * k);
            foreach (float s in new[] { -1f, 1f }) { p.Arm(s, -40f * k, 30f + 25f * k, -40f); p.Leg(s, 10f * k, 20f * k, 0f, 8f); }
        }));

        // Dazed: the head lolls in circles and the arms hang.
        Add(Make("Enemy Stan", 1.6f, true, 16, (u, p) =>
        {
            float a = Sin(u), b = Cos(u);
            p.At(0.89f).Trunk(6f + 4f * b, 6f * a, 8f * a, 0f, 3f * a).Look(10f + 10f * b, 15f * a, 15f * a);
            foreach (float s in new[] { -1f, 1f }) { p.Arm(s, 8f * a * s, 14f + 5f * b, -15f); p.Leg(s, 0f, 18f + 8f * MathF.Max(0f, a * s), 0f, 10f); }
        }));

        // The boss: slower, heavier versions of the idle and daze.
        Add(Make("Boss Idle", 2.4f, true, 16, (u, p) =>
        {
            // The doubled phase alone would give a beat in both halves of the loop; the last
            // factor keeps the first, which peaks from u = 0.1 to 0.15.
            float breathe = Sin(u), beat = Hump(u % 0.5f * 2f, 0f, 0.2f, 0.3f, 0.6f) * (u < 0.5f ? 1f : 0f);
            p.At(0.89f + 0.008f * breathe).Trunk(4f + 2f * breathe, 0f, 0f).Look(-6f + 4f * breathe);
            foreach (float s in new[] { -1f, 1f }) { p.Arm(s, -30f - 20f * beat, 35f + 3f * breathe, -95f - 15f * beat, 0f, 10f + 4f * breathe); p.Leg(s, -4f, 14f, -4f, 12f); }
        }));
    }
}
