using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Content.Screens.UiParts;

namespace SwoleSprint.Content.Lab;

/// <summary>
/// The laboratory's screen: the level label, the shop's counters, upgrades and buy buttons, the start
/// button, the tutorial hands and the transition panel that fades in before the level loads.
/// </summary>
static class LabCanvas
{
    static readonly Color Ink = LabLook.Ink;
    static readonly Color Green = LabLook.Green;

    public static void Build(LabScene lab, LabLook look)
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>(c => c.SortOrder = 10);
        var canvas = root.Transform;

        var levelCard = Ui("Level Label", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(300f, 110f));
        levelCard.AddComponent<Image>(i => { i.Color = Color.White.WithAlpha(0.92f); i.CornerRadius = 55f; i.ShadowColor = Ink.WithAlpha(0.25f); i.TouchTarget = false; });
        var levelText = Label(levelCard.Transform, "Level Text", "Lvl1", 70f, Ink);

        // The shop: counters, upgrades, the injector buy button, the variant tubes and the figure's surface.
        var shop = LabShop.Build(canvas, lab.Room, lab.Figure, GameLayers.LabLimbMask);
        lab.Shop = shop;
        lab.Market = shop.Market;
        lab.BuyButton = shop.BuyButton;
        var buy = shop.BuyButton.Owner;

        var start = Ui("Start Button", canvas, new Vector2(0.5f, 0f), new Vector2(-80f, 250f), new Vector2(480f, 180f));
        start.AddComponent<Image>(i =>
        {
            i.Color = Green; i.CornerRadius = 64f;
            i.ShadowColor = Color.FromHex("#1C7A37").WithAlpha(0.9f); i.ShadowOffset = new Vector2(0f, -14f); i.ShadowSoftness = 6f;
        });
        Label(start.Transform, "Label", "START", 92f, Color.White, 5f);
        lab.StartButton = start.AddComponent<Button>();
        start.AddComponent<ButtonAnimController>(a => a.secondStep = new Vector3(1.1f));

        var panel = Ui("Transition Panel", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.GetComponent<RectTransform>()!.Stretch();
        panel.AddComponent<FadeGroup>(g => g.Alpha = 0f);
        panel.AddComponent<Image>(i => i.Color = Palette.SkyTop);
        Label(panel.Transform, "Label", "GET READY!", 110f, Color.White, 6f);
        panel.SetActive(false);

        lab.Canvas = root.AddComponent<CanvasManager>(m =>
        {
            m.lab = true;
            m.levelText = levelText;
            m.goGameButton = lab.StartButton;
            m.startButton = lab.StartButton;
            m.panel = panel;
        });
        lab.StartButton.AddListener(lab.Canvas, nameof(CanvasManager.GoGame));
        // Keys reach the buttons by Tab only: the arrows choose a limb.
        root.AddComponent<FocusScope>(s => { s.ArrowsMove = false; s.DefaultButton = lab.StartButton; });
        lab.TransitionPanel = panel;

        // Hands in tutorial order: the buy button, the rack to the right arm, the start button.
        var sprite = LabLook.HandSprite();
        var buyHand = Hand(canvas, "Tutorial Hand 0", sprite);
        buyHand.AddComponent<TutorialHand>(h => h.uiTarget = buy.GetComponent<RectTransform>());
        var injectHand = Hand(canvas, "Tutorial Hand 1", sprite);
        injectHand.AddComponent<TutorialHand>(h =>
        {
            h.worldFrom = lab.Tray.Transform;
            h.worldTo = lab.Figure.RightLowerArm;
        });
        var startHand = Hand(canvas, "Tutorial Hand 2", sprite);
        startHand.AddComponent<TutorialHand>(h => h.uiTarget = start.GetComponent<RectTransform>());
        lab.Hands = [buyHand, injectHand, startHand];
    }

    static SceneObject Hand(Transform canvas, string name, Sprite sprite)
    {
        // Drawn over everything and never in the way of a touch.
        var o = Ui(name, canvas, Vector2.Zero, Vector2.Zero, new Vector2(160f, 160f), new Vector2(0.5f, 0f));
        o.AddComponent<Image>(i => { i.Sprite = sprite; i.TouchTarget = false; });
        o.SetActive(false);
        return o;
    }
}
