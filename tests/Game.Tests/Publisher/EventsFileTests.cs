using System.Text;
using System.Text.Json;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Publisher;

public class EventsFileTests : IDisposable
{
    readonly PublisherRig _rig = new(withSdk: false);
    public void Dispose() => _rig.Dispose();

    static byte[] Json(string s) => Encoding.UTF8.GetBytes(s);

    static string ReadShared(string path)
    {
        // FileShare.ReadWrite lets this read go ahead while EventsFile still has the file open for
        // writing.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }

    [Fact]
    public void Lines_are_appended_after_what_is_there_and_readable_at_once()
    {
        File.WriteAllText(_rig.EventsPath, "{\"earlier\":1}\n");
        using var file = new EventsFile(_rig.EventsPath);

        Assert.True(file.Append(Json("{\"a\":1}")));
        Assert.Equal("{\"earlier\":1}\n{\"a\":1}\n", ReadShared(_rig.EventsPath));   // flushed while still open
        Assert.True(file.Append(Json("{\"b\":2}")));
        Assert.Equal(3, ReadShared(_rig.EventsPath).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_line_cut_short_by_a_crash_does_not_swallow_the_next_one()
    {
        File.WriteAllText(_rig.EventsPath, "{\"whole\":1}\n{\"cut sho");
        // The existing text ends without a newline, so the append has to begin a new line first.
        // Otherwise the broken piece and the new object would merge into one line that does not
        // parse.
        using (var file = new EventsFile(_rig.EventsPath)) file.Append(Json("{\"next\":2}"));

        var lines = File.ReadAllLines(_rig.EventsPath);
        Assert.Equal(3, lines.Length);
        Assert.Equal(2, JsonDocument.Parse(lines[2]).RootElement.GetProperty("next").GetInt32());
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_once_never_throws_and_is_retried()
    {
        string path = Path.Combine(_rig.Dir, "blocked");
        Directory.CreateDirectory(path);   // a folder where the file should be
        using var file = new EventsFile(path);
        var analytics = new AnalyticsStandIn(file);

        // Three events and the direct append below make four failures, yet the log holds one line
        // about them.
        for (int i = 0; i < 3; i++) analytics.DesignEvent("tap");
        Assert.False(file.Append(Json("{}")));
        Assert.Single(_rig.LogLines, l => l.Contains(path) && l.Contains("cannot be written"));

        Directory.Delete(path);
        // The same object recovers once the path is free. The events that failed earlier are not
        // replayed, so the file holds this line alone.
        Assert.True(file.Append(Json("{\"after\":1}")));
        Assert.Equal("{\"after\":1}\n", File.ReadAllText(path));
    }

    [Fact]
    public void Values_json_cannot_hold_are_recorded_as_null_and_the_line_stays_valid()
    {
        using var file = new EventsFile(_rig.EventsPath);
        // The second argument supplies the time, fixed at 1.5. The newline in the name must be
        // escaped, or the event would spread over two lines.
        new AnalyticsStandIn(file, () => 1.5).DesignEvent("quote \" and\nnewline", float.NaN);

        var line = Assert.Single(File.ReadAllLines(_rig.EventsPath));
        var e = JsonDocument.Parse(line).RootElement;
        Assert.Equal("quote \" and\nnewline", e.Str("eventName"));
        Assert.Equal(JsonValueKind.Null, e.GetProperty("value").ValueKind);
        Assert.Equal(1.5, e.GetProperty("time").GetDouble());
    }

    /// <summary>A file on a full disk: writes fail, and closing fails too while bytes are waiting (as a buffered file does).</summary>
    sealed class FullDiskStream : MemoryStream
    {
        public bool Full = true;
        bool _waiting;

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // The flag changes on a write, so setting Full to false does not clear it until the
            // next write gets through.
            _waiting = Full;
            if (!Full) base.Write(buffer);
        }

        public override void Flush()
        {
            if (_waiting) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            // Throwing before base.Dispose leaves the memory stream open, so the same object can
            // be handed out again by the test's open callback.
            if (_waiting) throw new IOException("No space left on device");
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void A_full_disk_is_logged_once_and_every_later_event_is_dropped_quietly_until_it_has_room()
    {
        var disk = new FullDiskStream();
        int opened = 0;
        using var file = new EventsFile("events.jsonl", () => { opened++; return disk; });
        var analytics = new AnalyticsStandIn(file);

        for (int i = 0; i < 5; i++) analytics.DesignEvent("tap");

        Assert.Single(_rig.LogLines, l => l.Contains("events.jsonl") && l.Contains("No space left on device"));
        Assert.Equal(5, opened);   // each event tries the file anew
        disk.Full = false;
        Assert.True(file.Append(Json("{\"after\":1}")));
    }
}
