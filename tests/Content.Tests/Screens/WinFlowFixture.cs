/*
 * Sets up a headless world for win panel tests and offers shortcuts to reach, press and wait on
 * the panel. The constructor works in a strict order: logging, preferences, the optional SDK,
 * scene registration, then the load of the stored level. A test then calls Open, which feeds the
 * canvas its gems and shows the panel, and drives it with Press and RunUntil. Dispose ends the
 * host, restores the global log setting and removes the temporary folder.
 */
using SwoleSprint.Content.Screens;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Screens;

/// <summary>
/// Scenes 0 to 24, each only the level canvas as the level builder makes it, with the win panel opened
/// directly; optionally the publisher SDK on the stand-ins, its ads on a presenter that waits for a press.
/// </summary>
sealed class WinFlowFixture : IDisposable
{
    const string Settings = """
        { "testGroups": [ { "isMediationEnabled": true, "isBannerEnabled": false, "isInterstitialEnabled": true,
            "interstitialCooldown": 0, "isRewardedVideoEnabled": true, "isOfferwallEnabled": false } ],
          "analytics": { "gameKey": "g", "secretKey": "s" }, "attribution": { "appToken": "t" }, "adMediation": { "appKey": "a" } }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// constructor switches it off; Dispose puts it back.
    /// </summary>
    readonly bool _logToStderr = Log.ToStandardError;
    readonly List<string> _log = new();

    public readonly HeadlessHost Host = new(seed: 3);
    /// <summary>
    /// With null the ad stays up until a test presses one of its buttons; setting
    /// AnswerAfterSeconds makes it answer by itself.
    /// </summary>
    public readonly HeadlessAdPresenter Presenter = new(answerAfterSeconds: null);
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "swole-winflow-" + Guid.NewGuid().ToString("N"));
    public AdMediationStandIn? Ads;

    public WinFlowFixture(IReadOnlyDictionary<string, int>? saved = null, bool withSdk = false, bool onDisk = false)
    {
        Log.ToStandardError = false;
        W.LogWritten += OnLog;
        // The store must be swapped before the saved values are written, or they would go into the
        // store being replaced.
        if (onDisk) W.Prefs = PreferenceStore.Open(Dir);
        foreach (var (key, value) in saved ?? new Dictionary<string, int>()) W.Prefs.SetInt(key, value);
        if (withSdk)
        {
            Directory.CreateDirectory(Dir);
            var file = new EventsFile(EventsPath);
            Ads = new AdMediationStandIn(Presenter) { LoadSeconds = 0.5f };
            var services = new PublisherServices(new AnalyticsStandIn(file), new AttributionStandIn(file), Ads, file);
            // The environment lookup returns null for any name, so variables set on the machine
            // cannot change the test's settings.
            var settings = ZentrikSDKSettings.Parse(Settings, environment: _ => null);
            new SceneObject("ZentrikSDK").AddComponent<ZentrikSDKBehaviour>(b => b.Use(services, settings));
        }
        for (int i = 0; i <= 24; i++) W.Scenes.Register(i, $"Scene {i}", _ => LevelCanvasBuilder.Build());
        // A stored level outside 1 to 24 opens scene 1 but stays in the preferences: -4 loads
        // scene 1 and is still read as -4 later.
        W.Scenes.LoadNow(W.Prefs.GetInt(SaveDataName.LEVEL, 1) is var l and >= 1 and <= 24 ? l : 1);
        Host.Step();
    }

    public World W => Host.World;
    public string EventsPath => Path.Combine(Dir, "events.jsonl");
    public CanvasManager Canvas => CanvasManager.instance;
    public SceneObject WinPanel => Canvas.WinPanel!;
    public WinPanelController Panel => WinPanel.GetComponent<WinPanelController>()!;
    public IReadOnlyList<string> LogLines => _log;

    /// <summary>Opens the win panel on the level's gems and runs its first frame.</summary>
    public WinPanelController Open(int gems = 7, float multi = 2.5f)
    {
        // Gems and multiplier must be set before the panel is enabled, because it works out its
        // amount on opening: 7 gems at 2.5 give 17.
        Canvas.collectedGem = gems;
        Canvas.multi = multi;
        CanvasManager.EnableEndPanel(true);
        Host.Step();
        return Panel;
    }

    public SceneObject Child(string name) => Find(WinPanel.Transform, name) ?? throw new InvalidOperationException($"no {name}");

    /// <summary>
    /// Searches depth first and includes hidden objects, so a test can ask for a button that is not
    /// showing. With duplicate names the first one met wins.
    /// </summary>
    static SceneObject? Find(Transform t, string name)
    {
        if (t.Owner.Name == name) return t.Owner;
        foreach (var c in t.Children)
            if (Find(c, name) is { } found) return found;
        return null;
    }

    /// <summary>Clicks a panel button as a tap would, and lets the frame end (a pending scene load happens).</summary>
    public void Press(SceneObject button)
    {
        Assert.True(button.ActiveInHierarchy, $"{button.Name} is hidden");
        Assert.True(button.GetComponent<Button>()!.Click(), $"{button.Name} did not take the click");
        Host.Step();
    }

    /// <summary>
    /// Seconds are game time at 60 frames each: the default 20 allows 1200 steps, however long they
    /// really take.
    /// </summary>
    public void RunUntil(Func<bool> condition, float seconds = 20f) =>
        Assert.True(Host.RunUntil(condition, (int)(seconds * 60f)), "the condition did not hold in time");

    void OnLog(string line)
    {
        // LogLines exposes this same list, so a test polling it sees lines as they arrive.
        lock (_log) _log.Add(line);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.ToStandardError = _logToStderr;
        // When neither the disk store nor the SDK was used the folder may not exist; the resulting
        // DirectoryNotFoundException is an IOException and is ignored.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
