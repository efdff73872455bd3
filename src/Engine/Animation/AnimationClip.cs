using System.Numerics;
using System.Runtime.InteropServices;

namespace SwoleSprint.Engine;

/// <summary>Keys of one bone: rotations, and optionally positions and scales, at clip times.</summary>
public sealed class BoneCurve
{
    public BoneCurve(string bone) => Bone = bone;

    /// <summary>Name of the bone's object below the animated object.</summary>
    public string Bone { get; }

    public readonly List<(float Time, Quaternion Value)> Rotations = new();
    public readonly List<(float Time, Vector3 Value)> Positions = new();
    public readonly List<(float Time, Vector3 Value)> Scales = new();

    public BoneCurve Rotate(float time, Vector3 eulerDegrees)
    {
        Rotations.Add((time, MathEx.Euler(eulerDegrees)));
        return this;
    }

    public BoneCurve Move(float time, Vector3 localPosition)
    {
        Positions.Add((time, localPosition));
        return this;
    }

    public BoneCurve Scale(float time, Vector3 localScale)
    {
        Scales.Add((time, localScale));
        return this;
    }

    internal void Sort()
    {
        Rotations.Sort((a, b) => a.Time.CompareTo(b.Time));
        Positions.Sort((a, b) => a.Time.CompareTo(b.Time));
        Scales.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    internal static Quaternion Sample(List<(float Time, Quaternion Value)> keys, float t)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        int n = span.Length;
        if (t <= span[0].Time || n == 1) return span[0].Value;
        if (t >= span[n - 1].Time) return span[n - 1].Value;
        int i = Segment(span, t);
        var (t0, a) = span[i];
        var (t1, b) = span[i + 1];
        return Quaternion.Slerp(a, b, Smooth((t - t0) / (t1 - t0)));
    }

    internal static Vector3 Sample(List<(float Time, Vector3 Value)> keys, float t)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        int n = span.Length;
        if (t <= span[0].Time || n == 1) return span[0].Value;
        if (t >= span[n - 1].Time) return span[n - 1].Value;
        int i = Segment(span, t);
        var (t0, a) = span[i];
        var (t1, b) = span[i + 1];
        return Vector3.Lerp(a, b, Smooth((t - t0) / (t1 - t0)));
    }

    // Keys ease in and out of each other, so a few keys make a soft motion.
    static float Smooth(float u) => u * u * (3f - 2f * u);

    static int Segment<T>(ReadOnlySpan<(float Time, T Value)> keys, float t)
    {
        int lo = 0, hi = keys.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

/// <summary>A named event at a clip time: calls the method of that name on the animated object's components.</summary>
public readonly record struct AnimationEvent(float Time, string Function, object? Argument = null);

/// <summary>A clip: bone curves over a length, looping or not, with events.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts more than 0 s.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public readonly List<BoneCurve> Curves = new();
    public readonly List<AnimationEvent> Events = new();

    public BoneCurve Bone(string name)
    {
        foreach (var c in Curves)
            if (c.Bone == name) return c;
        var curve = new BoneCurve(name);
        Curves.Add(curve);
        return curve;
    }

    public AnimationClip Event(float time, string function, object? argument = null)
    {
        Events.Add(new AnimationEvent(time, function, argument));
        Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Orders every curve's keys; call once the clip is built.</summary>
    public AnimationClip Done()
    {
        foreach (var c in Curves) c.Sort();
        return this;
    }
}
