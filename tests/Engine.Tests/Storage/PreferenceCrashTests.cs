/*
 * Kills a child game in the middle of its saves, round after round in one folder, and checks that
 * each write it acknowledged can still be read. The child prints "ok i" for a write, the test
 * collects those numbers after the kill, then reopens the store and looks up each key. The next
 * child continues after the highest number seen, so the file keeps growing across rounds. The seed
 * is logged and repeated in most failure messages because the kill delays are random.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace SwoleSprint.Engine.Tests.Storage;

public sealed class PreferenceCrashTests(ITestOutputHelper output) : IDisposable
{
    const int Rounds = 40;
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    readonly ScratchFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void WriterKilledAtRandomMomentsLosesNoAcknowledgedWrite()
    {
        int seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        var acknowledged = new SortedSet<int>();
        int next = 0;

        for (int round = 0; round < Rounds; round++)
        {
            string where = $"round {round}, seed {seed}";
            using (var writer = ChildGame.Start("write", _folder.Path, next.ToString()))
            {
                // From the first write on, so that every kill lands somewhere in the stream of saves.
                Assert.True(writer.WaitForLine($"ok {next}", StartTimeout), $"{where}: writer did not start: {writer.StandardError}");
                Thread.Sleep(random.Next(0, 30));
                // A writer that had already ended would make the kill prove nothing.
                Assert.False(writer.HasExited, $"{where}: writer stopped on its own: {writer.StandardError}");
                writer.Kill();

                // Read after the kill, so acknowledgements printed during the sleep count too. "ok
                // 12" yields 12 from its fourth character on.
                foreach (string line in writer.Lines().Where(l => l.StartsWith("ok ", StringComparison.Ordinal)))
                    acknowledged.Add(int.Parse(line.AsSpan(3)));
            }

            // The file must parse on its own terms, not only through the store's forgiving open.
            using (JsonDocument.Parse(File.ReadAllBytes(_folder.File(PreferenceStore.FileName)))) { }

            PreferenceStore store = null!;
            var warnings = LogCapture.During(_folder.Path, () => store = PreferenceStore.Open(_folder.Path));
            Assert.True(warnings.Count == 0, $"{where}: {string.Join(" | ", warnings)}");
            // The set spans all rounds so far, so a later kill must not lose an earlier round's
            // keys either. The default of -1 cannot pass for a stored value, as the numbers start
            // at 0.
            foreach (int i in acknowledged)
                Assert.True(store.GetInt($"k{i}", -1) == i, $"{where}: k{i} acknowledged but reads {store.GetInt($"k{i}", -1)}");
            Assert.DoesNotContain(_folder.Names(), n => n.StartsWith("prefs.damaged", StringComparison.Ordinal));

            // If the last line seen was "ok 6", the next writer starts at 7 and is awaited with
            // "ok 7".
            next = acknowledged.Max + 1;
        }

        output.WriteLine($"{acknowledged.Count} acknowledged writes over {Rounds} kills");
    }
}
