using System.Numerics;
using System.Runtime.CompilerServices;

namespace SwoleSprint.Engine;

public enum HapticKind { SelectionTick, SoftImpact }

/// <summary>A device's vibration: the two feedbacks the game asks for.</summary>
public interface IHapticOutput
{
    void Play(HapticKind kind);
}

/// <summary>
/// The world's haptics. Machines without a vibration motor stand in with a short, subtle camera nudge
/// (when the world films through a camera brain) and nothing else. Every call is counted, and the
/// last few are kept, for tests.
/// </summary>
public sealed class HapticsPlayer
{
    static readonly ConditionalWeakTable<World, HapticsPlayer> Table = new();
    const int Remembered = 32;

    readonly World _world;
    readonly HapticKind[] _recent = new HapticKind[Remembered];
    int _count;

    HapticsPlayer(World world) => _world = world;

    public static HapticsPlayer Of(World world) => Table.GetValue(world, w => new HapticsPlayer(w));

    /// <summary>A real motor, where the device has one; none nudges the camera instead.</summary>
    public IHapticOutput? Device { get; set; }

    public int SelectionTicks { get; private set; }
    public int SoftImpacts { get; private set; }
    public int CallCount => _count;

    /// <summary>Calls in order, oldest first; at most the last 32.</summary>
    public IEnumerable<HapticKind> Recent
    {
        get
        {
            int n = Math.Min(_count, Remembered);
            for (int i = _count - n; i < _count; i++) yield return _recent[i % Remembered];
        }
    }

    public void Play(HapticKind kind)
    {
        _recent[_count % Remembered] = kind;
        _count++;
        if (kind == HapticKind.SelectionTick) SelectionTicks++; else SoftImpacts++;
        if (Device != null) { Device.Play(kind); return; }
        if (_world.CameraBrain is not CameraBrain brain) return;
        if (kind == HapticKind.SelectionTick) brain.Nudge(new Vector3(0f, -1f, 0f), 0.025f, 0.09f);
        else brain.Nudge(new Vector3(0f, -0.6f, 1f), 0.07f, 0.18f);
    }
}

/// <summary>The current world's haptics, for components.</summary>
public static class Haptics
{
    static HapticsPlayer H => HapticsPlayer.Of(World.Current ?? throw new InvalidOperationException("No world is running."));

    /// <summary>A light tick, as when a selection changes.</summary>
    public static void SelectionTick() => H.Play(HapticKind.SelectionTick);

    /// <summary>A soft thump, as when something lands.</summary>
    public static void SoftImpact() => H.Play(HapticKind.SoftImpact);
}
