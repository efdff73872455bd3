using System.Numerics;
using SwoleSprint.Content.Finish;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Levels;

/// <summary>The game's components on the end of a level's track, as the builder wired them.</summary>
public sealed record LevelEnd(
    BossState Duel,
    WallOpen KeyWalls,
    IReadOnlyList<BrickWaillController> BrickWalls,
    IReadOnlyList<BoxCOntroller> Boxes,
    launchertest Launcher,
    Boss Boss,
    HoldBar? HoldBar,
    CoinManager? Coins,
    VirtualCamera CloseUp,
    VirtualCamera Flight);

/// <summary>
/// Puts the end-of-road components on the parts the builder laid and points the boss duel at them: the key
/// walls, brick walls and boxes, the launcher and the landing marks, the boss's marker, the close-up and flight
/// cameras, the hold-bar panel and the gold counter.
/// </summary>
static class LevelFinish
{
    public static LevelEnd Attach(LevelScene level)
    {
        var world = level.World;
        var rows = level.KeyWalls;
        var walls = FinishPieces.AttachKeyWallRow(rows.Root, rows.Walls, rows.Keys, rows.CloseMaterial);
        var bricks = level.BrickWalls
            .Select(b => FinishPieces.AttachBrickWall(b.Root, b.Rate, b.IsGold, b.Label, b.GoldObj, b.GoldEffect))
            .ToList();
        var boxes = level.Boxes.Select(b => FinishPieces.AttachBox(b.Root, b.Pieces, b.Partical)).ToList();

        var bossRoot = level.Boss.Anchor.Owner;
        var puppet = bossRoot.GetComponentInChildren<RagdollPuppet>();
        var boss = bossRoot.GetComponent<Boss>() ?? bossRoot.AddComponent<Boss>(b => b.fall = puppet?.FallBehaviour);
        var mark = new SceneObject("Boss Camera Mark", bossRoot.Transform.Parent);
        mark.Transform.Position = bossRoot.Transform.Position;
        mark.AddComponent<BossCamera>();
        mark.AddComponent<BossFlightMark>(m => m.Body = puppet?.FirstBody?.Transform);
        if (bossRoot.GetComponent<CharacterLevelController>()?.levelText is { } badge && puppet?.FirstBody is { } hips)
            badge.Owner.AddComponent<BadgeFollow>(b => b.Body = hips.Transform);

        var managers = level.Managers.Transform;
        var launcher = new SceneObject("Launcher", managers).AddComponent<launchertest>();
        // Each locked wall's barrier lands a throw aimed past it on the mark in front of it.
        var landings = level.RoadEnd.Datas;
        var road = bricks.ToArray();
        for (int i = 0; i < rows.Barriers.Count; i++)
        {
            rows.Barriers[i].launcher = launcher;
            rows.Barriers[i].road = road;
            rows.Barriers[i].stopAt = landings[Math.Min(i, landings.Count - 1)];
        }

        var cams = world.FindObjectOfType<CamManager>(includeInactive: true);
        var camRoot = cams?.Transform ?? managers;
        // A cut, not a blend: under the slow motion a blend would crawl.
        var closeUp = Camera(camRoot, "CM Boss End", DuelTuning.CloseUp, DuelTuning.CloseUpRestPriority, active: true, CameraBlend.Cut);
        closeUp.Follow = bossRoot.Transform;
        closeUp.LookAt = bossRoot.Transform;
        var canvas = world.FindObjectOfType<CanvasManager>(includeInactive: true);
        var canvasObject = canvas?.Owner;
        if (cams?.cineCamBoss is { } approach) approach.Owner.AddComponent<DuelFraming>(f => { f.viewFrom = DuelTuning.ApproachFrom; f.canvas = canvasObject; });
        closeUp.Owner.AddComponent<DuelFraming>(f => { f.viewFrom = DuelTuning.CloseUpFrom; f.canvas = canvasObject; });
        var flight = Camera(camRoot, "CM Boss Flight", DuelTuning.Flight, DuelTuning.FlightPriority, active: false, new CameraBlend(CameraBlendStyle.EaseInOut, 0.8f));
        flight.Owner.AddComponent<BossCamFol>();
        flight.Owner.AddComponent<DuelFraming>(f => { f.viewFrom = DuelTuning.FlightFrom; f.canvas = canvasObject; f.flight = true; });

        var holdBar = world.FindObjectOfType<HoldBar>(includeInactive: true);
        var duel = world.FindObjectOfType<BossState>(includeInactive: true)!;
        duel.vCamGame = cams?.cineCam;
        duel.vCamBoss = flight;
        duel.vCamBossEnd = closeUp;
        duel.holdBar = holdBar;
        duel.holdBarPanel = holdBar?.Owner;
        duel.wallOpen = walls;
        duel.launcher = launcher;
        duel.roadEnd = level.RoadEnd;
        duel.fIndex = 1;

        CoinManager? coins = null;
        managers.Owner.AddComponent<FlightShow>(f =>
        {
            f.launcher = launcher;
            f.walls = road;
            f.landingDust = LandingDust(managers);
            if (canvas != null) f.bigMultiplier = BigMultiplier(canvas.Transform);
        });
        if (canvas != null)
        {
            coins = FinishPieces.BuildCoinCounter(canvas.Transform, world.Prefs.GetInt(SaveDataName.TOTAL_GOLD, 0));
            // The end panels cover the run's counters, the gold one included.
            foreach (var panel in new[] { canvas.WinPanel, canvas.LosePanel })
                panel?.Transform.SetSiblingIndex(canvas.Transform.ChildCount - 1);
        }

        return new LevelEnd(duel, walls, bricks, boxes, launcher, boss, holdBar, coins, closeUp, flight);
    }

    /// <summary>The level's multiplier, big under the top bar while the boss smashes its last walls.</summary>
    static Text BigMultiplier(Transform canvas)
    {
        var box = Screens.UiParts.Ui("Big Multiplier", canvas, new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(900f, 260f));
        return Screens.UiParts.Label(box.Transform, "Value", "x1", 220f, Palette.Gold, outline: 14f);
    }

    /// <summary>A ring of dust kicked up where the thrown boss comes down.</summary>
    static ParticleSystem LandingDust(Transform parent) =>
        Bursts.Add(new SceneObject("Landing Dust", parent), 0.6f, 40, speed: (3f, 7f), lifetime: (0.5f, 1.1f), size: (0.35f, 0.8f),
            Color.FromHex("#E9DCC6").WithAlpha(0.85f), Color.FromHex("#E9DCC6").WithAlpha(0f), gravity: 1.5f,
            more: p => { p.ShapeRadius = 1.2f; p.EndSize = 1.8f; p.Drag = 3f; p.MaxParticles = 40; });

    static VirtualCamera Camera(Transform parent, string name, CameraSetup setup, int priority, bool active, CameraBlend? blendIn)
    {
        var o = new SceneObject(name, parent, active);
        return o.AddComponent<VirtualCamera>(v =>
        {
            setup.ApplyTo(v);
            v.Priority = priority;
            v.BlendIn = blendIn;
        });
    }
}
