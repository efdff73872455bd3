/*
 * Builds three clips of one figure and adds them to the caller's dictionary: a looping strain
 * against restraints, a one-shot break-free and a looping flexed stance. Each clip is a function
 * that poses the figure for a phase u. The first two share the Restrained pose, and the break-free
 * ends near the stance that the third loops around.
 */
using SwoleSprint.Engine;
using static SwoleSprint.Content.Characters.ClipKit;

namespace SwoleSprint.Content.Characters;

/// <summary>The laboratory figure: straining in its restraints, then breaking free cuff by cuff.</summary>
internal static class LabClips
{
    public const float BreakLength = 2.2f;

    /// <summary>When each cuff bursts in the break-free clip: the events call the method of that name.</summary>
    public static readonly (float Time, string Function)[] BreakEvents =
    [
        (0.55f, "RightHand"), (0.8f, "LeftHand"), (1.15f, "RightFoot"), (1.35f, "LeftFoot"),
    ];

    static void Restrained(Pose p, float strain, float tug)
    {
        // Spread out in an X, wrists and ankles held.
        p.At(0.92f - 0.01f * strain).Trunk(-2f + 4f * strain, 3f * tug, 0f).Look(-4f + 10f * strain, 8f * tug);
        foreach (float s in new[] { -1f, 1f })
        {
            // Tug enters with the sign of s, so the arms move oppositely: at strain 1 and tug 1
            // the lifts are 116 for s = 1 and 122 for s = -1.
            p.Arm(s, -6f, 125f - 6f * strain - 3f * tug * s, -12f - 20f * strain, 0f, 8f * strain);
            p.Leg(s, 0f, 4f + 6f * strain, 0f, 18f - 2f * strain);
        }
    }

    public static void AddTo(Dictionary<string, AnimationClip> c)
    {
        c.Add("Lab Idle", Make("Lab Idle", 2.4f, true, 20, (u, p) =>
        {
            float strain = MathF.Pow(0.5f + 0.5f * Sin(u, 1f, -0.25f), 3f), tug = Sin(u, 3f) * strain;
            Restrained(p, strain, tug);
        }));

        var free = Make("Lab_Anim", BreakLength, false, 30, (u, p) =>
        {
            // Phase becomes seconds here, the same scale as BreakEvents, so moving a burst means
            // moving the matching ramps too.
            float t = u * BreakLength;
            // Strain, burst the wrists, pull the feet free, then a double-biceps flex.
            float strain = Hump(t, 0f, 0.45f, 0.5f, 0.7f);
            float arms = Ramp(t, 0.55f, 1.1f), legs = Ramp(t, 1.1f, 1.5f), flex = Ramp(t, 1.5f, 1.9f);
            Restrained(p, strain, 0f);
            p.At(0.92f - 0.04f * Hump(t, 1.1f, 1.3f, 1.4f, 1.7f)).Trunk(-4f * flex + 6f * strain).Look(-8f * flex);
            foreach (float s in new[] { -1f, 1f })
            {
                float lift = Mix(125f, 88f, arms), elbow = Mix(-12f - 20f * strain, -115f, flex);
                p.Arm(s, Mix(-6f, -10f, arms), lift, elbow, 0f, 8f + 6f * flex);
                // The extra swing of up to -10 goes only to the leg with s = 1.
                p.Leg(s, -10f * Hump(t, 1.1f, 1.25f, 1.3f, 1.5f) * (s > 0 ? 1f : 0f), Mix(4f, 10f, legs), 0f, Mix(18f, 10f, legs));
            }
        });
        foreach (var (time, function) in BreakEvents) free.Event(time, function);
        c.Add(free.Name, free);

        c.Add("Lab Free", Make("Lab Free", 2f, true, 16, (u, p) =>
        {
            float breathe = Sin(u);
            p.At(0.91f + 0.005f * breathe).Trunk(-4f + 2f * breathe).Look(-8f);
            // With breathe at 0 these limb values equal the break-free's final ones, such as 8 + 6
            // = 14, so changing either side makes the limbs jump between clips.
            foreach (float s in new[] { -1f, 1f }) { p.Arm(s, -10f, 88f + 3f * breathe, -115f - 6f * breathe, 0f, 14f); p.Leg(s, 0f, 10f, 0f, 10f); }
        }));
    }
}
