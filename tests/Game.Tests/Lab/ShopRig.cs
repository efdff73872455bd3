/*
 * Builds a small world holding the market, the injector tray, the tutorial, the upgrade panel and
 * the tube room, wired by hand in place of a loaded scene. The constructor writes the saved values
 * first, then creates the objects with waking held back, and releases it at the end once the
 * references are set. Tests then press things through Market, Panel or Tubes and read the public
 * labels, buttons and objects. Time moves only when a test steps or runs Host.
 */
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Lab;

/// <summary>
/// The laboratory's shops in a headless world: the market with its buy button and variant buttons, the
/// upgrade panel with its three buttons (base prices 100, 200, 300), and the tubes with a copyable template
/// and a figure object per variant. Saved values are written before anything wakes.
/// </summary>
sealed class ShopRig : IDisposable
{
    /// <summary>
    /// The bases differ so that a button wired to the wrong upgrade shows a wrong price.
    /// UpgradeTests spells out sums made from them, such as 400 for power step 2, so changing one
    /// breaks those tests.
    /// </summary>
    public const float StartLevelBase = 100f, PowerBase = 200f, WallBase = 300f;

    /// <summary>
    /// Field initialisers run before the constructor body in the order written, so the host's world
    /// exists before the sprites below and before the first scene object.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public World W => Host.World;
    public readonly SaveController Save;
    public readonly MarketManager Market;
    public readonly Text GoldText, PriceText;
    public readonly Button BuyButton, NormalButton, FireButton, IceButton;
    public readonly PowerUpButtonsManager Panel;
    public readonly UpgradeButtonManager StartLevelButton, PowerButton, WallButton;
    public readonly Text StartLevelCaption, PowerCaption, WallCaption, GemText;
    public readonly Sprite Active = new(new Texture(1, 1), name: "active"), Inactive = new(new Texture(1, 1), name: "inactive");
    public readonly TubeManager Tubes;
    public readonly SceneObject FireTube, IceTube, NormalTube, FourthTube, FireTubeButton, IceTubeButton, NormalTubeButton;
    public readonly SceneObject NormalPlayer, FirePlayer, IcePlayer;
    public readonly ParticleSystem FireBurst, IceBurst, NormalBurst;
    public readonly BoxPanel Tray;
    public readonly TutorialManager Tutorial;
    public readonly SceneObject[] TutorialHands;

    /// <summary>
    /// The default costs differ from one another, so charging for the wrong variant shows in the
    /// gold: 100 less 30 for fire leaves 70, while ice would leave 60.
    /// </summary>
    public ShopRig(Action<IPrefs>? saved = null, int fireCost = 30, int iceCost = 40, int normalCost = 20)
    {
        saved?.Invoke(new IPrefs(W));
        // Components added from here on wait to wake until EndDeferredAwake. Without this, one
        // could wake while the objects it refers to were still to be made, such as the tutorial's
        // hands or the tubes' figures.
        W.BeginDeferredAwake();
        Save = new SceneObject("Services").AddComponent<SaveController>();
        // The five slots limit how many injectors the tray can show here; a test that stocks more
        // than five needs a longer list.
        var slots = Enumerable.Range(0, 5).Select(i => new SceneObject($"Slot {i}")).ToList();
        Tray = new SceneObject("Tray").AddComponent<BoxPanel>(t =>
        {
            t.injButton = new SceneObject("Take");
            t.shapeSpawner = new SceneObject("Spawner");
            t.injectors = slots;
        });

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        Text Label(string name) => new SceneObject(name, canvas.Transform).AddComponent<Text>();
        Button Press(string name) => new SceneObject(name, canvas.Transform).AddComponent<Button>();
        GoldText = Label("Gold");
        PriceText = Label("Price");
        BuyButton = Press("Buy");
        NormalButton = Press("Normal");
        FireButton = Press("Fire");
        IceButton = Press("Ice");
        Market = new SceneObject("Market").AddComponent<MarketManager>(m =>
        {
            m.totalGoldText = GoldText;
            m.steroidCost = PriceText;
            m.buyButton = BuyButton;
            (m.normalButton, m.fireButton, m.iceButton) = (NormalButton, FireButton, IceButton);
            (m.normalCost, m.fireCost, m.iceCost) = (Label("Normal Cost"), Label("Fire Cost"), Label("Ice Cost"));
            (m.NormalCost, m.FireCost, m.IceCost) = (normalCost, fireCost, iceCost);
        });

        // The hands start hidden, so a hand found active later was switched on by the code under
        // test.
        TutorialHands = [new SceneObject("Hand 0", active: false), new SceneObject("Hand 1", active: false), new SceneObject("Hand 2", active: false)];
        var hands = TutorialHands;
        SceneObject Limb(string name) => new SceneObject(name);
        Tutorial = new SceneObject("Tutorial").AddComponent<TutorialManager>(t =>
        {
            t.tutHands = hands;
            (t.leftArm, t.leftLeg, t.rigthLeg, t.snipe, t.head) = (Limb("Left Arm"), Limb("Left Leg"), Limb("Right Leg"), Limb("Hips"), Limb("Head"));
            t.steroidBuyButton = BuyButton.Owner;
        });

        var panel = new SceneObject("Upgrades", canvas.Transform);
        StartLevelCaption = Label("Start Level Caption");
        PowerCaption = Label("Power Caption");
        WallCaption = Label("Wall Caption");
        GemText = Label("Gems");
        // Makes one upgrade button under the panel. With both power and wall false it is the
        // start-level upgrade. The image begins with the active sprite and the price label begins
        // empty, so a test can tell when the manager has first set them.
        UpgradeButtonManager Upgrade(string name, float zero, bool power, bool wall)
        {
            var o = new SceneObject(name, panel.Transform);
            var image = o.AddComponent<Image>(i => i.Sprite = Active);
            o.AddComponent<Button>();
            var glow = new SceneObject(name + " Glow", o.Transform);
            return o.AddComponent<UpgradeButtonManager>(u =>
            {
                u.zeroCost = zero; u.isPower = power; u.isWall = wall;
                u.costText = new SceneObject(name + " Cost", o.Transform).AddComponent<Text>();
                u.image = image; u.deActiveSprite = Inactive; u.upgradeObj = glow;
            });
        }
        StartLevelButton = Upgrade("Start Level Up", StartLevelBase, false, false);
        PowerButton = Upgrade("Power Up", PowerBase, true, false);
        WallButton = Upgrade("Wall Up", WallBase, false, true);
        // The panel is handed only its labels; the three upgrade buttons are reachable as children
        // of the same object, so they must stay parented to it.
        Panel = panel.AddComponent<PowerUpButtonsManager>(p =>
        {
            (p.startLevelCountText, p.powerCountText, p.wallLevelCountText, p.gemText) = (StartLevelCaption, PowerCaption, WallCaption, GemText);
        });

        var room = new SceneObject("Room");
        // The tubes get different x positions so that a copy's place tells which tube it came
        // from: fire stands at -1, while the template stays at 0.
        SceneObject Thing(string name, float x = 0f)
        {
            var o = new SceneObject(name, room.Transform);
            o.Transform.Position = new System.Numerics.Vector3(x, 0f, 2f);
            return o;
        }
        (FireTube, IceTube, NormalTube, FourthTube) = (Thing("Fire Tube", -1f), Thing("Ice Tube", 1f), Thing("Normal Tube", 0f), Thing("Fourth Tube", 2f));
        (FireTubeButton, IceTubeButton, NormalTubeButton) = (Thing("Fire Tube Button"), Thing("Ice Tube Button"), Thing("Normal Tube Button"));
        (NormalPlayer, FirePlayer, IcePlayer) = (Thing("Normal Player"), Thing("Fire Player"), Thing("Ice Player"));
        // Only the normal figure starts shown, which matches saved variant 0; a save of 1 or 2 has
        // to swap the figures.
        FirePlayer.SetActive(false);
        IcePlayer.SetActive(false);
        var template = Thing("Tube Template");
        template.AddComponent<TubeController>();
        // The template is switched off so that it neither acts as a tube nor counts in TubeCopies,
        // although it carries a TubeController.
        template.SetActive(false);
        // With play on awake off, a burst that is playing was started by a variant change.
        ParticleSystem Burst(string name) => Thing(name).AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        (FireBurst, IceBurst, NormalBurst) = (Burst("Fire Burst"), Burst("Ice Burst"), Burst("Normal Burst"));
        Tubes = room.AddComponent<TubeManager>(t =>
        {
            (t.fireTube, t.iceTube, t.normalTube, t.zombiTube) = (FireTube, IceTube, NormalTube, FourthTube);
            (t.fireTubeButtonActif, t.iceTubeButtonActif, t.normalButtonActive) = (FireTubeButton, IceTubeButton, NormalTubeButton);
            (t.fireTubePrefab, t.iceTubePrefab, t.normalTubePrefab) = (template, template, template);
            (t.normalPlayer, t.firePlayer, t.icePlayer) = (NormalPlayer, FirePlayer, IcePlayer);
            (t.changePartical, t.changeParticalIce, t.changeParticalNormal) = (FireBurst, IceBurst, NormalBurst);
        });
        // The waiting components wake here with their references complete, so tests can read
        // values such as the injector price without stepping the host.
        W.EndDeferredAwake();
    }

    /// <summary>Copies of the tube template in the scene.</summary>
    public int TubeCopies => W.FindObjectsOfType<TubeController>().Count;

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes saved values before the scene wakes.</summary>
readonly struct IPrefs(World w)
{
    /// <summary>
    /// Returning the struct lets calls be chained; a copy still holds the same world, so each write
    /// lands in the same saved values.
    /// </summary>
    public IPrefs Int(string key, int value) { w.Prefs.SetInt(key, value); return this; }
    public IPrefs Float(string key, float value) { w.Prefs.SetFloat(key, value); return this; }
}
