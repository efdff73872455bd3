using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// The bot's human hand. At skill 1 it is exact. Below, its own random source, seeded from the run's seed,
// makes the mistakes a person makes: it reacts late and steers a little off, overlooks some pickups, taps the
// power bar early or late, and now and then lets go of an injector beside the limb.
public sealed partial class AutoplayBot
{
    const int MaxReactionFrames = 30;       // at skill 0: half a second late
    const float MaxSteerError = 1f;         // units, at skill 0
    const float MaxMissedPickups = 0.6f;    // share overlooked at skill 0
    const float MaxTapError = 16f;          // degrees of the arrow's swing, one standard deviation at skill 0
    const float MaxFumbles = 0.5f;          // share of laboratory drops that miss, at skill 0

    RandomSource? _hand;
    readonly float[] _laneHistory = new float[MaxReactionFrames + 1];
    int _laneFrames;
    float _steerError;
    float? _tapAim;

    /// <summary>0 to 1: how exactly the bot plays; 1 is a perfect hand.</summary>
    public float Skill { get; }

    // Mistakes shrink slowly at first as skill rises and fast near the top: a middling hand is still clearly
    // fallible, as middling players are.
    float Clumsy => MathF.Sqrt(1f - Skill);

    RandomSource Hand => _hand ??= new RandomSource(unchecked(_world.Random.Seed * 31 + 0x5EED));

    /// <summary>A standard normal number from the hand's source.</summary>
    float Gauss()
    {
        float u = MathF.Max(Hand.Value, 1e-6f), v = Hand.Value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }

    /// <summary>The lane the hand steers for: the one chosen a reaction time ago, a little off.</summary>
    float HandLane(float chosen)
    {
        if (Clumsy <= 0f) return chosen;
        int delay = (int)MathF.Round(MaxReactionFrames * Clumsy);
        _laneHistory[_laneFrames % _laneHistory.Length] = chosen;
        _laneFrames++;
        float late = _laneFrames > delay ? _laneHistory[(_laneFrames - 1 - delay) % _laneHistory.Length] : chosen;
        // The error wanders slowly, as a hand does.
        float sigma = MaxSteerError * Clumsy;
        _steerError += (-_steerError * 0.03f) + Gauss() * sigma * 0.25f;
        return late + _steerError;
    }

    /// <summary>Forgets the lanes of the scene before.</summary>
    void ResetHand()
    {
        _laneFrames = 0;
        _steerError = 0f;
        _tapAim = null;
    }

    /// <summary>Whether the bot sees this pickup at all: fixed per pickup and seed, so a rescan agrees.</summary>
    bool Notices(SceneObject pickup)
    {
        if (Clumsy <= 0f) return true;
        var p = pickup.Transform.Position;
        uint h = unchecked((uint)_world.Random.Seed * 0x9E3779B1u ^ (uint)MathF.Round(p.X * 100f) * 0x85EBCA77u ^ (uint)MathF.Round(p.Z * 100f) * 0xC2B2AE3Du);
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
        return (h & 0xFFFF) / 65536f >= MaxMissedPickups * Clumsy;
    }

    /// <summary>
    /// Where in the chosen zone the hand means to stop the arrow: the middle, off by its timing; none at skill 1,
    /// which taps anywhere well inside.
    /// </summary>
    float? TapAim(float lo, float hi)
    {
        if (Clumsy <= 0f) return null;
        return _tapAim ??= (lo + hi) * 0.5f + Gauss() * MaxTapError * Clumsy;
    }

    /// <summary>Whether this drop in the laboratory slips: decided when the injector is taken.</summary>
    bool Fumbles() => Clumsy > 0f && Hand.Value < MaxFumbles * Clumsy;
}
