/*
 * Runs the program and reads the events that its ad and analytics services write as JSON lines.
 * The tests settle where that file goes, and that a second run in the same process adds as many
 * events as the first instead of overwriting them or doubling its own.
 */
using System.Text.Json;
using SwoleSprint.App;
using SwoleSprint.Engine;

namespace SwoleSprint.App.Tests;

public class PublisherWiringTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "swole-app-events-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    static int Run(params string[] args)
    {
        bool toStderr = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            return Program.Run(args, new StringWriter(), new StringWriter());
        }
        finally
        {
            Log.ToStandardError = toStderr;
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("elsewhere/run.jsonl")]
    public void The_stand_ins_record_to_the_events_path_or_the_data_folder(string? eventsOption)
    {
        var args = new List<string> { "--headless", "--frames", "10", "--data-dir", Path.Combine(_dir, "data") };
        string expected = Path.Combine(_dir, "data", "events.jsonl");
        if (eventsOption != null)
        {
            // This path lies in a folder that does not exist yet, so the run has to make it.
            expected = Path.Combine(_dir, eventsOption);
            args.AddRange(["--events", expected]);
        }

        Assert.Equal(0, Run(args.ToArray()));

        // The shipped settings start the ad services, whose first loads are tracked.
        var lines = File.ReadAllLines(expected).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Contains(lines, l => l.GetProperty("service").GetString() == "attribution" && l.GetProperty("kind").GetString() == "ad");
        Assert.Contains(lines, l => l.GetProperty("service").GetString() == "analytics");
        // With "--events" the default file in the data folder must not appear as well.
        Assert.Equal(eventsOption == null, File.Exists(Path.Combine(_dir, "data", "events.jsonl")));
    }

    [Fact]
    public void Each_run_makes_its_own_runtime_component_and_appends_to_the_same_file()
    {
        string data = Path.Combine(_dir, "data");
        Assert.Equal(0, Run("--headless", "--frames", "10", "--data-dir", data));
        // Both runs have the same arguments, so they must write the same number of events: if the
        // first leaves 12 lines, the file holds 24 after the second. Overwriting would leave 12,
        // and a component still listening from the first run could give more.
        int first = File.ReadAllLines(Path.Combine(data, "events.jsonl")).Length;
        Assert.Equal(0, Run("--headless", "--frames", "10", "--data-dir", data));

        Assert.Equal(2 * first, File.ReadAllLines(Path.Combine(data, "events.jsonl")).Length);
        Assert.DoesNotContain("Multiple instances", File.ReadAllText(Log.SessionFiles(Path.Combine(data, "logs")).Last()));
    }
}
