using System.Numerics;
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Content.Screens.UiParts;

namespace SwoleSprint.Content.Lab;

/// <summary>What <see cref="LabShop.Build"/> made, for the laboratory builder to point its tray and tutorial at.</summary>
/// <param name="BuyPanel">The buy button's parent: the tray hides it while an injector is held.</param>
/// <param name="TubeButtons">The variant buy buttons: normal, fire, ice.</param>
/// <param name="Figure">The figure's morph and paint, when a figure was given.</param>
public sealed record LabShopParts(
    MarketManager Market, Button BuyButton, SceneObject BuyPanel, Text Gold, Text Gems,
    PowerUpButtonsManager Upgrades, TubeManager Tubes, IReadOnlyList<Button> TubeButtons, LabFigureSurfaceParts? Figure);

/// <summary>
/// The laboratory's shops, made by code: the gold and gem counters, the injector buy button with the next
/// price, the upgrade panel with its three buttons, and the variant tubes with their buy buttons, the tube
/// copies of the change and its particle bursts. The components wake when the scene's build is done.
/// </summary>
public static class LabShop
{
    /// <summary>
    /// Where the tubes stand in the room (the base of the glass): a column at each edge of the laboratory's view,
    /// normal and fire on stands beside the figure, ice and the fourth lower down, on the floor by the table.
    /// The lab camera leaves only a narrow strip beside the figure, so the two of a side sit one above the other there.
    /// </summary>
    public static readonly Vector3 NormalTubeAt = new(-1.22f, 0.6f, 0.3f), FireTubeAt = new(1.22f, 0.6f, 0.3f),
        IceTubeAt = new(-0.76f, 0f, -1.55f), FourthTubeAt = new(0.76f, 0f, -1.55f);

    /// <summary>Sizes of the tubes: the front pair smaller, so all four look alike from the lab camera.</summary>
    public const float BackTubeScale = 0.53f, FrontTubeScale = 0.35f;

    internal static readonly Color Ink = Palette.UiInk;
    internal static readonly Color Green = Palette.Green;
    internal static readonly Color Blue = Palette.Blue;
    internal static readonly Color GoldColor = Palette.Gold;
    internal static readonly Color GemColor = Palette.Gem;
    static readonly Color Grey = Color.FromHex("#AEB8CC");
    static readonly Color IceInk = Color.FromHex("#39B8E6");

    /// <param name="canvas">The laboratory's screen canvas (1080 × 1920 layout units).</param>
    /// <param name="room">The room; the tubes stand in its space, the figure at its origin.</param>
    /// <param name="figure">The laboratory figure: gets the morph and paint surface, and the tubes switch it.</param>
    /// <param name="limbLayers">Layer mask of the figure's limb colliders, for the paint's taps.</param>
    public static LabShopParts Build(Transform canvas, Transform room, CharacterRig? figure = null, int limbLayers = 0)
    {
        var gold = Counter(canvas, "Gold Counter", new Vector2(0f, 1f), new Vector2(40f, -100f), new Vector2(0f, 0.5f), GoldColor, LabIcons.Coin, Color.FromHex("#A87800"));
        var gems = Counter(canvas, "Gem Counter", new Vector2(1f, 1f), new Vector2(-40f, -100f), new Vector2(1f, 0.5f), GemColor, LabIcons.Gem, Color.FromHex("#B0246A"));

        var (buyPanel, buyButton, price) = BuyInjector(canvas);
        var upgrades = UpgradePanel(canvas, gems);
        var (tubeButtons, costs) = VariantButtons(canvas);

        var market = new SceneObject("Market", canvas).AddComponent<MarketManager>(m =>
        {
            m.totalGoldText = gold;
            m.steroidCost = price;
            m.buyButton = buyButton;
            (m.normalButton, m.fireButton, m.iceButton) = (tubeButtons[0], tubeButtons[1], tubeButtons[2]);
            (m.normalCost, m.fireCost, m.iceCost) = (costs[0], costs[1], costs[2]);
            (m.NormalCost, m.FireCost, m.IceCost) = (LabTuning.NormalCost, LabTuning.FireCost, LabTuning.IceCost);
        });
        buyButton.AddListener(market, nameof(MarketManager.GetInjector));

        var surface = figure != null ? LabFigureSurface.Fit(figure, limbLayers) : null;
        var tubes = Tubes(room, figure, tubeButtons, surface);
        tubeButtons[0].AddListener(tubes, nameof(TubeManager.NormalTubeButton));
        tubeButtons[1].AddListener(tubes, nameof(TubeManager.FireTubeButton));
        tubeButtons[2].AddListener(tubes, nameof(TubeManager.IceTubeButton));
        return new LabShopParts(market, buyButton, buyPanel, gold, gems, upgrades, tubes, tubeButtons, surface);
    }

    // --- screen ---

    static Text Counter(Transform canvas, string name, Vector2 anchor, Vector2 at, Vector2 pivot, Color color, Sprite icon, Color outline)
    {
        var card = Ui(name, canvas, anchor, at, new Vector2(300f, 110f), pivot);
        card.AddComponent<Image>(i => { i.Color = color; i.CornerRadius = 55f; i.ShadowColor = Ink.WithAlpha(0.25f); i.TouchTarget = false; });
        var iconObj = Ui(name + " Icon", card.Transform, new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(84f, 84f));
        iconObj.AddComponent<Image>(i => { i.Sprite = icon; i.TouchTarget = false; });
        var text = Ui(name + " Text", card.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(180f, 96f), new Vector2(1f, 0.5f));
        return text.AddComponent<Text>(t =>
        {
            t.Value = "0"; t.FontSize = 76f; t.Color = Color.White; t.Alignment = TextAlignment.Right;
            t.OutlineWidth = 4f; t.OutlineColor = outline;
        });
    }

    static (SceneObject Panel, Button Button, Text Price) BuyInjector(Transform canvas)
    {
        var panel = Ui("Buy Panel", canvas, new Vector2(1f, 0f), new Vector2(-36f, 170f), new Vector2(250f, 250f), new Vector2(1f, 0.5f));
        var o = Ui("Buy Injector Button", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 250f));
        o.AddComponent<Image>(i =>
        {
            i.Color = Green; i.CornerRadius = 40f;
            i.ShadowColor = Color.FromHex("#1C7A37").WithAlpha(0.9f); i.ShadowOffset = new Vector2(0f, -14f); i.ShadowSoftness = 6f;
        });
        var syringe = Ui("Injector Icon", o.Transform, new Vector2(0.5f, 1f), new Vector2(-52f, -60f), new Vector2(92f, 92f));
        syringe.AddComponent<Image>(i => { i.Sprite = LabIcons.Injector; i.TouchTarget = false; });
        Label(o.Transform, "Buy Label", "BUY", 62f, Color.White, new Vector2(38f, 65f), new Vector2(140f, 84f), 4f, Color.FromHex("#1C7A37"));
        var pill = Ui("Price", o.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(206f, 88f));
        pill.AddComponent<Image>(i => { i.Color = Color.White; i.CornerRadius = 46f; i.TouchTarget = false; });
        var coin = Ui("Price Coin", pill.Transform, new Vector2(0f, 0.5f), new Vector2(46f, 0f), new Vector2(62f, 62f));
        coin.AddComponent<Image>(i => { i.Sprite = LabIcons.Coin; i.TouchTarget = false; });
        var price = Label(pill.Transform, "Price Text", "0", 62f, Ink, new Vector2(26f, 0f), new Vector2(130f, 80f));
        var button = o.AddComponent<Button>();
        o.AddComponent<ButtonAnimController>(a => a.secondStep = new Vector3(1.08f));
        return (panel, button, price);
    }

    static PowerUpButtonsManager UpgradePanel(Transform canvas, Text gems)
    {
        var panel = Ui("Upgrade Panel", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -390f), new Vector2(1020f, 300f));
        var captions = new Text[3];
        (string Title, float Base, bool Power, bool Wall, Sprite Icon)[] kinds =
        [
            ("START LEVEL", LabTuning.StartLevelBase, false, false, LabIcons.Star),
            ("POWER", LabTuning.PowerBase, true, false, LabIcons.Fist),
            ("WALL", LabTuning.WallBase, false, true, LabIcons.Wall),
        ];
        var buttons = new Button[3];
        for (int k = 0; k < kinds.Length; k++)
        {
            var (title, zero, power, wall, icon) = kinds[k];
            var card = Ui(title + " Card", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2((k - 1) * 345f, 0f), new Vector2(325f, 300f));
            card.AddComponent<Image>(i => { i.Color = Color.White; i.CornerRadius = 24f; i.ShadowColor = Ink.WithAlpha(0.28f); i.TouchTarget = false; });
            Label(card.Transform, "Title", title, 31f, Ink.WithAlpha(0.7f), new Vector2(-4f, 112f), new Vector2(230f, 46f));
            var iconObj = Ui("Icon", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(-88f, 38f), new Vector2(92f, 92f));
            iconObj.AddComponent<Image>(i => { i.Sprite = icon; i.TouchTarget = false; });
            captions[k] = Label(card.Transform, "Level", "Level 00", 50f, Ink, new Vector2(46f, 38f), new Vector2(210f, 66f));

            var o = Ui(title + " Button", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(285f, 104f));
            o.AddComponent<Image>(i =>
            {
                i.Color = Blue; i.CornerRadius = 52f;
                i.ShadowColor = Color.FromHex("#2159B8").WithAlpha(0.9f); i.ShadowOffset = new Vector2(0f, -10f); i.ShadowSoftness = 5f;
            });
            var gem = Ui("Gem", o.Transform, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(60f, 60f));
            gem.AddComponent<Image>(i => { i.Sprite = LabIcons.Gem; i.TouchTarget = false; });
            var cost = Label(o.Transform, "Cost", "", 58f, Color.White, new Vector2(26f, 0f), new Vector2(200f, 80f), 3f, Color.FromHex("#2159B8"));
            // The arrow turns grey while the upgrade is out of reach; the ribbon shows only while it can be bought.
            var arrow = Ui("Arrow", card.Transform, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(60f, 60f));
            var arrowImage = arrow.AddComponent<Image>(i => { i.Sprite = LabIcons.ArrowOn; i.TouchTarget = false; });
            var ribbon = Ui("Upgrade Ribbon", card.Transform, new Vector2(0f, 1f), new Vector2(62f, -6f), new Vector2(110f, 46f));
            ribbon.AddComponent<Image>(i => { i.Color = Green; i.CornerRadius = 23f; i.TouchTarget = false; });
            Label(ribbon.Transform, "Ribbon Text", "UP!", 34f, Color.White, Vector2.Zero, new Vector2(110f, 46f));
            buttons[k] = o.AddComponent<Button>();
            o.AddComponent<UpgradeButtonManager>(u =>
            {
                u.zeroCost = zero; u.isPower = power; u.isWall = wall;
                u.costText = cost;
                u.image = arrowImage; u.deActiveSprite = LabIcons.ArrowOff; u.upgradeObj = ribbon;
            });
        }
        var manager = panel.AddComponent<PowerUpButtonsManager>(p =>
        {
            (p.startLevelCountText, p.powerCountText, p.wallLevelCountText, p.gemText) = (captions[0], captions[1], captions[2], gems);
        });
        buttons[0].AddListener(manager, nameof(PowerUpButtonsManager.StartLevelUp));
        buttons[1].AddListener(manager, nameof(PowerUpButtonsManager.PowerUp));
        buttons[2].AddListener(manager, nameof(PowerUpButtonsManager.WallUp));
        return manager;
    }

    static readonly Vector2 VariantButtonSize = new(200f, 130f);

    // Each hangs under its tube (see Tubes), wherever the room's camera shows it.
    static (Button[] Buttons, Text[] Costs) VariantButtons(Transform canvas)
    {
        (string Name, Color Color, int Tip)[] kinds = [("NORMAL", CharacterPalette.RunnerBlue, 0), ("FIRE", CharacterPalette.Fire, 1), ("ICE", IceInk, 2)];
        var buttons = new Button[3];
        var costs = new Text[3];
        for (int k = 0; k < 3; k++)
        {
            var (name, color, tip) = kinds[k];
            // Narrow enough for the strip beside the figure and left of the start button.
            var o = Ui(name + " Tube Button", canvas, Vector2.Zero, Vector2.Zero, VariantButtonSize, new Vector2(0.5f, 1f));
            o.AddComponent<Image>(i => { i.Color = Color.White; i.CornerRadius = 28f; i.ShadowColor = Ink.WithAlpha(0.28f); i.BorderWidth = 7f; i.BorderColor = color; });
            Label(o.Transform, "Name", name, 38f, color, new Vector2(0f, 30f), new Vector2(184f, 50f), 0f);
            var coin = Ui("Coin", o.Transform, new Vector2(0.5f, 0.5f), new Vector2(-44f, -28f), new Vector2(46f, 46f));
            coin.AddComponent<Image>(i => { i.Sprite = LabIcons.Coin; i.TouchTarget = false; });
            costs[k] = Label(o.Transform, "Cost", "0", 44f, Ink, new Vector2(22f, -28f), new Vector2(96f, 54f));
            var chosen = Ui("Chosen", o.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, VariantButtonSize);
            chosen.AddComponent<Image>(i => { i.Color = color; i.CornerRadius = 28f; i.TouchTarget = false; });
            Label(chosen.Transform, "Chosen Name", name, 38f, Color.White, new Vector2(0f, 28f), new Vector2(184f, 50f), 3f, Ink.WithAlpha(0.5f));
            Label(chosen.Transform, "Chosen Text", "IN USE", 34f, Color.White, new Vector2(0f, -28f), new Vector2(184f, 48f), 0f);
            buttons[k] = o.AddComponent<Button>();
            o.AddComponent<ChosenVariantBadge>(b => { b.badge = chosen; b.tip = tip; });
            // Shown by the tubes as "Pot" unlocks them.
            o.SetActive(false);
        }
        return (buttons, costs);
    }

    // --- room ---

    static TubeManager Tubes(Transform room, CharacterRig? figure, Button[] buttons, LabFigureSurfaceParts? surface)
    {
        var glass = new Material("Tube Glass", Color.FromHex("#CFEFFF").WithAlpha(0.32f)) { Blend = BlendMode.Transparent };
        var metal = new Material("Tube Metal", Color.FromHex("#8D99AE"));
        SceneObject Tube(string name, Vector3 at, float scale, Color liquid)
        {
            var o = new SceneObject(name, room);
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = new Vector3(scale);
            o.AddComponent<TubeController>();
            // A tube raised above the floor stands on a stand, which shows and hides with it.
            if (at.Y > 0.01f)
            {
                float h = at.Y / scale;
                var stand = Primitives.Box(new Vector3(0.44f, 1f, 0.44f));
                var s = new SceneObject("Stand", o.Transform);
                s.Transform.LocalPosition = new Vector3(0f, -h * 0.5f, 0f);
                s.Transform.LocalScale = new Vector3(1f, h, 1f);
                s.AddComponent<MeshRenderer>(r => { r.Mesh = stand; r.SharedMaterial = metal; });
            }
            Solid(o.Transform, "Base", Primitives.Cylinder(0.34f, 0.16f, 32), metal, new Vector3(0f, 0.08f, 0f));
            Solid(o.Transform, "Liquid", Primitives.Cylinder(0.22f, 1.2f, 32), new Material(name + " Liquid", liquid, ShaderKind.Unlit), new Vector3(0f, 0.78f, 0f));
            Solid(o.Transform, "Bubble", Primitives.Sphere(0.12f, 16, 12), new Material(name + " Bubble", Color.White.WithAlpha(0.7f), ShaderKind.Unlit) { Blend = BlendMode.Additive }, new Vector3(0.06f, 1.05f, -0.12f));
            Solid(o.Transform, "Glass", Primitives.Cylinder(0.28f, 1.6f, 32), glass, new Vector3(0f, 0.96f, 0f));
            Solid(o.Transform, "Cap", Primitives.Cylinder(0.34f, 0.14f, 32), metal, new Vector3(0f, 1.83f, 0f));
            return o;
        }
        var normal = Tube("Normal Tube", NormalTubeAt, BackTubeScale, CharacterPalette.RunnerBlue);
        var fire = Tube("Fire Tube", FireTubeAt, BackTubeScale, CharacterPalette.Fire);
        var ice = Tube("Ice Tube", IceTubeAt, FrontTubeScale, CharacterPalette.Ice);
        var fourth = Tube("Fourth Tube", FourthTubeAt, FrontTubeScale, Color.FromHex("#7BD84A"));
        buttons[0].Owner.AddComponent<UnderWorldPoint>(u => u.target = normal.Transform);
        buttons[1].Owner.AddComponent<UnderWorldPoint>(u => u.target = fire.Transform);
        buttons[2].Owner.AddComponent<UnderWorldPoint>(u => u.target = ice.Transform);

        var burstAt = figure?.Root.Transform ?? room;
        return new SceneObject("Tubes", room).AddComponent<TubeManager>(t =>
        {
            (t.normalTube, t.fireTube, t.iceTube, t.zombiTube) = (normal, fire, ice, fourth);
            (t.normalButtonActive, t.fireTubeButtonActif, t.iceTubeButtonActif) = (buttons[0].Owner, buttons[1].Owner, buttons[2].Owner);
            t.normalTubePrefab = Flash(room, "Normal Change", BackTubeScale, CharacterPalette.RunnerBlue);
            t.fireTubePrefab = Flash(room, "Fire Change", BackTubeScale, CharacterPalette.Fire);
            t.iceTubePrefab = Flash(room, "Ice Change", FrontTubeScale, CharacterPalette.Ice);
            t.particalPoint = burstAt;
            t.changeParticalNormal = Burst(burstAt, "Normal Burst", CharacterPalette.RunnerBlue, Color.FromHex("#9FB4FF"));
            t.changePartical = Burst(burstAt, "Fire Burst", CharacterPalette.Fire, Color.FromHex("#FFD23F"));
            t.changeParticalIce = Burst(burstAt, "Ice Burst", IceInk, CharacterPalette.Ice);
            t.labFigure = surface?.Variants;
        });
    }

    /// <summary>The tube copy of a change: the tube lit up in its colour, sparks rising from it; hidden as a template.</summary>
    static SceneObject Flash(Transform room, string name, float scale, Color color)
    {
        var o = new SceneObject(name, room);
        o.Transform.LocalScale = new Vector3(scale);
        o.AddComponent<TubeController>();
        // Blended, not added: added light washes out to white against the pale room.
        Solid(o.Transform, "Light", Primitives.Cylinder(0.32f, 1.7f, 32), new Material(name + " Light", color.WithAlpha(0.5f), ShaderKind.Unlit) { Blend = BlendMode.Transparent }, new Vector3(0f, 0.96f, 0f));
        var sparks = new SceneObject("Sparks", o.Transform);
        sparks.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true; p.Duration = 1f; p.RateOverTime = 30f; p.MaxParticles = 60;
            p.MinLifetime = 0.8f; p.MaxLifetime = 1.3f; p.MinSpeed = 0.6f; p.MaxSpeed = 1.4f;
            p.MinSize = 0.06f; p.MaxSize = 0.12f; p.EndSize = 0.02f;
            p.StartColor = color; p.EndColor = Color.White.WithAlpha(0f);
            p.Gravity = new Vector3(0f, 1.2f, 0f); p.ShapeRadius = 0.3f;
        });
        o.SetActive(false);
        return o;
    }

    // The burst starts in the variant's strong colour and fades into a light one: white sparks vanish against the pale room.
    static ParticleSystem Burst(Transform at, string name, Color color, Color fade)
    {
        var o = new SceneObject(name, at);
        o.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        return o.AddComponent<ParticleSystem>(p =>
        {
            // Lasting past the switch at 0.25 s, so the figure changes inside the cloud.
            p.PlayOnAwake = false; p.Duration = 0.8f; p.MaxParticles = 90;
            p.Bursts.Add(new ParticleBurst(0f, 80));
            p.MinLifetime = 1.2f; p.MaxLifetime = 1.8f; p.MinSpeed = 2.5f; p.MaxSpeed = 5.5f;
            p.MinSize = 0.14f; p.MaxSize = 0.28f; p.EndSize = 0.2f;
            p.StartColor = color; p.EndColor = fade.WithAlpha(0f);
            p.Drag = 2f; p.ShapeRadius = 0.5f;
        });
    }

    static void Solid(Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
    }

    // --- helpers ---

    internal static Text Label(Transform parent, string name, string value, float size, Color color, Vector2 at, Vector2 box, float outline = 0f, Color? outlineColor = null)
    {
        var o = Ui(name, parent, new Vector2(0.5f, 0.5f), at, box);
        return o.AddComponent<Text>(t =>
        {
            t.Value = value; t.FontSize = size; t.Color = color; t.OutlineWidth = outline;
            if (outlineColor is { } oc) t.OutlineColor = oc;
        });
    }
}
