using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Levels;

/// <summary>
/// The particle bursts of a level (pickups, hits, crates, gold walls, the boss's landing, the power effects): one
/// puff of <c>count</c> particles with its spread of speed, lifetime and size, its colours and its fall.
/// </summary>
public static class Bursts
{
    /// <summary>Sets <paramref name="p"/> up as a burst; what else a burst wants goes after the call.</summary>
    public static void Set(ParticleSystem p, float duration, int count, (float Min, float Max) speed,
        (float Min, float Max) lifetime, (float Min, float Max) size, Color from, Color to, float gravity = 0f)
    {
        p.Duration = duration;
        p.Bursts.Add(new ParticleBurst(0f, count));
        (p.MinSpeed, p.MaxSpeed) = speed;
        (p.MinLifetime, p.MaxLifetime) = lifetime;
        (p.MinSize, p.MaxSize) = size;
        p.StartColor = from;
        p.EndColor = to;
        p.Gravity = new Vector3(0f, gravity, 0f);
    }

    /// <summary>A burst on <paramref name="o"/> that waits for its owner to play it (or plays when <paramref name="o"/> is first shown).</summary>
    public static ParticleSystem Add(SceneObject o, float duration, int count, (float Min, float Max) speed,
        (float Min, float Max) lifetime, (float Min, float Max) size, Color from, Color to, float gravity = 0f,
        bool playOnAwake = false, Action<ParticleSystem>? more = null) =>
        o.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = playOnAwake;
            Set(p, duration, count, speed, lifetime, size, from, to, gravity);
            more?.Invoke(p);
        });
}
