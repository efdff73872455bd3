/*
 * Drives one empty world three ways: with a scripted finger read directly, with the same finger
 * read through a recorder, and with the recorded bytes played back. The order matters because all
 * three share the world: the plain run gives the baseline, the recorded run fills the stream, and
 * playback needs that stream ended first.
 */
using System.Diagnostics;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Benchmarks;

/// <summary>
/// What recording and playing back the input costs a frame: an empty world's frames with a finger dragging
/// every frame (the most a frame writes), plain, recorded and played back.
/// </summary>
public sealed class ReplayBenchmark : IQuickBenchmark
{
    const int Frames = 20_000;

    public void RunQuick(Action<string, double, string> report)
    {
        var source = new ScriptedInput();
        // Sized up front at 16 bytes a frame, 320,000 in all, so that while this suffices no
        // buffer growth lands in the recorded run's time and bytes.
        using var stream = new MemoryStream(Frames * 16);
        using var world = new World(1);
        var recorder = new InputRecorder(source, world.Clock, stream);

        Measure(world, source, source, out _);    // warm-up
        double plain = Measure(world, source, source, out long plainBytes);
        double recorded = Measure(world, source, recorder, out long recordBytes);
        // The end marker must be written before the stream is copied for playback below. It is one
        // byte, which the bytes-per-frame figure takes off again.
        stream.WriteByte(InputStream.End);
        report("replay_frame_plain_ns", plain, "ns");
        report("replay_frame_recorded_ns", recorded, "ns");
        report("replay_record_alloc_bytes_per_frame", (recordBytes - plainBytes) / (double)Frames, "B");
        report("replay_bytes_per_dragging_frame", (stream.Length - 1) / (double)recorder.Frames, "B");

        var bytes = stream.ToArray();
        var playback = new InputPlayback(bytes, 0, bytes.Length);
        world.InputSource = playback;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        // Counted rather than taken from Frames, because the press frame that Measure runs before
        // its clock starts goes through the recorder too.
        int played = 0;
        while (playback.Advance())
        {
            world.Frame(playback.Delta);
            played++;
        }
        double each = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / played;
        report("replay_frame_played_ns", each, "ns");
        report("replay_play_alloc_bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)played, "B");
    }

    /// <summary>Nanoseconds per empty world frame fed by <paramref name="input"/>, the finger moving every frame.</summary>
    static double Measure(World world, ScriptedInput finger, IInputSource input, out long allocated)
    {
        world.InputSource = input;
        finger.Press(0, new Vector2(500, 300));
        world.Frame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++)
        {
            finger.Move(0, new Vector2(500 + (i % 200), 300));
            world.Frame(1f / 60f);
        }
        double each = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / Frames;
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return each;
    }
}
