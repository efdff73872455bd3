/*
 * Checks that recorded input, played back, gives a world exactly what it saw the first time.
 * InputRecorder sits between the source and the world and writes each frame to a stream;
 * InputPlayback reads those bytes and supplies both input and frame times to a second world. Seen
 * turns a frame into text so the two runs can be compared. The other tests cover damaged streams
 * and a stream that cannot be written.
 */
using System.Numerics;

namespace SwoleSprint.Engine.Tests.Input;

public class InputRecordingTests
{
    /// <summary>What a world's input model saw in one frame, to compare a run with its replay.</summary>
    static string Seen(World w)
    {
        var s = w.Input;
        var touches = string.Join(",", s.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}"));
        var keys = string.Join(",", Enum.GetValues<Key>().Where(s.KeyHeld));
        // The R format writes a float so that it reads back exactly, so even the smallest
        // difference in frame time shows in the text.
        return $"{w.Clock.UnscaledDelta:R} {s.ScreenSize} [{touches}] [{keys}] {s.VirtualDrag} down={s.PointerDown} up={s.PointerUp}";
    }

    /// <summary>Two fingers, a cancel, keys, a stick drag, a resized screen and uneven frame times.</summary>
    static readonly Action<ScriptedInput, int>[] Script =
    [
        (i, _) => i.Press(0, new Vector2(100, 200)),
        (i, f) => i.Move(0, new Vector2(100 + f * 3.25f, 200)),
        (i, _) => { i.HoldKey(Key.Left); i.HoldKey(Key.Space); },
        (i, _) => i.Press(300, new Vector2(50.5f, 60)),
        (i, _) => i.Cancel(300),
        (i, _) => { i.ReleaseKey(Key.Space); i.VirtualDrag = new Vector2(-12.5f, 0); },
        (i, _) => i.ScreenSize = new Vector2(720, 1280),
        (i, _) => { i.VirtualDrag = default; i.Release(0); },
        (i, _) => { },
    ];

    [Fact]
    public void A_replayed_stream_gives_the_input_model_what_the_recorded_one_did()
    {
        var source = new ScriptedInput();
        var recorded = new List<string>();
        using var stream = new MemoryStream();
        using (var world = new World(1))
        {
            // The recorder is given the world's clock, so the world must exist before it and takes
            // it as input source afterwards.
            var recorder = new InputRecorder(source, world.Clock, stream);
            world.InputSource = recorder;
            for (int f = 0; f < 40; f++)
            {
                // Each entry lasts four frames: f = 4 to 7 moves the finger from x = 113 to
                // 122.75. From f = 32 on the index stays at the last entry, which does nothing.
                Script[Math.Min(f / 4, Script.Length - 1)](source, f);
                // Every third frame is 1/60 second and the rest grow slowly, from 0.0174 at f = 1,
                // so playback cannot get by with one fixed length.
                world.Frame(f % 3 == 0 ? 1f / 60f : 0.0173f + f * 1e-4f);
                recorded.Add(Seen(world));
            }
            Assert.Equal(40, recorder.Frames);
        }
        // The test writes the end mark itself once the recorded world is gone, so it follows the
        // fortieth frame.
        stream.WriteByte(InputStream.End);

        var bytes = stream.ToArray();
        var playback = new InputPlayback(bytes, 0, bytes.Length);
        Assert.Equal(40, playback.FrameCount);
        var replayed = new List<string>();
        using (var world = new World(1, playback))
        {
            // Advance moves to the next recorded frame and returns false after the last, so it has
            // to come before Delta is read and the frame is run.
            while (playback.Advance())
            {
                world.Frame(playback.Delta);
                replayed.Add(Seen(world));
            }
        }
        Assert.Equal(recorded, replayed);
        // Frames in which nothing changes are a byte each.
        Assert.True(bytes.Length < 40 * 12, $"{bytes.Length} bytes");
    }

    [Theory]
    [InlineData(new byte[] { 0x40, 0xFF }, "unknown flags")]
    [InlineData(new byte[] { 0x00, 0xFF }, "the first frame has no length")]
    [InlineData(new byte[] { 0x01, 0, 0 }, "cut short")]
    [InlineData(new byte[] { 0x01, 0, 0, 0x80, 0x3F }, "cut short")]
    [InlineData(new byte[] { 0x05, 0, 0, 0x80, 0x3F, 200, 0xFF }, "200 fingers")]
    [InlineData(new byte[] { 0x09, 0, 0, 0x80, 0x3F, 1, 250, 0xFF }, "key 250 is no key")]
    [InlineData(new byte[] { 0x01, 0, 0, 0x80, 0xBF, 0xFF }, "lasts -1 seconds")]
    public void A_damaged_stream_is_refused_before_a_frame_runs(byte[] bytes, string problem)
    {
        // The constructor reads the whole stream and throws, so no world ever gets half of a
        // damaged recording.
        var e = Assert.Throws<InputStreamException>(() => new InputPlayback(bytes, 0, bytes.Length));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_stream_that_fails_stops_recording_and_the_input_still_arrives()
    {
        var source = new ScriptedInput();
        source.Press(0, new Vector2(10, 10));
        using var world = new World(1);
        var recorder = new InputRecorder(source, world.Clock, new FailingStream());
        world.InputSource = recorder;
        world.Frame(1f / 60f);
        // The second frame shows that the world goes on after the failed write, with the finger
        // still reported and no frame counted as recorded.
        world.Frame(1f / 60f);
        Assert.NotNull(recorder.Problem);
        Assert.Equal(0, recorder.Frames);
        Assert.Equal(1, world.Input.TouchCount);
    }

    /// <summary>
    /// Fails like a full disk on writes of arrays.
    /// </summary>
    sealed class FailingStream : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }
}
