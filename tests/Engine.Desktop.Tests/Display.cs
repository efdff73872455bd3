// Raylib holds one window per process: the window tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace SwoleSprint.Engine.Desktop.Tests;

/// <summary>
/// Window tests need a display. Without one they skip with the reason, unless SWOLE_REQUIRE_DISPLAY=1
/// (as in CI), where a missing display is a failure.
/// </summary>
static class Display
{
    public static void Require()
    {
        var problem = DesktopHost.DisplayProblem();
        if (problem == null) return;
        if (Environment.GetEnvironmentVariable("SWOLE_REQUIRE_DISPLAY") == "1")
            throw new InvalidOperationException($"A display is required (SWOLE_REQUIRE_DISPLAY=1), but there is {problem}.");
        Skip.If(true, $"window test skipped: {problem}");
    }
}
