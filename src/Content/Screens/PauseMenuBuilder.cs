/*
 * Builds the pause menu's object tree once and returns its PauseMenu component with the whole tree
 * hidden. Build makes the canvas holder, a root and a dimming layer, then Menu and Settings each
 * fill one card through the small helpers below them. The cards come back as objects and buttons,
 * which Build hands to the PauseMenu component before wiring each button's listener to it. Nothing
 * here reacts to input; every click ends in a PauseMenu method.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Content.Screens.UiParts;

namespace SwoleSprint.Content.Screens;

/// <summary>
/// The pause menu and its settings card, made once for the whole run on a canvas kept across scene loads,
/// above the game's screens and the stand-in ads.
/// </summary>
public static class PauseMenuBuilder
{
    static readonly Color Ink = Palette.UiInk;
    static readonly Color Dim = new(0.06f, 0.09f, 0.16f, 0.72f);
    static readonly Color Grey = Color.FromHex("#A7B3C6");
    static readonly Color Track = Color.FromHex("#DCE4F0");
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Canvas units from the card's centre: the four buttons sit at 300, 110, -80 and -270.
    /// PauseMenu receives the same two numbers, so the layout made here and any it makes itself
    /// start from one source.
    /// </summary>
    const float ColumnTop = 300f, ColumnStep = 190f;

    /// <summary>
    /// Each call makes another kept canvas, so call it once per run and hold on to the returned
    /// component.
    /// </summary>
    public static PauseMenu Build()
    {
        var holder = new SceneObject("Pause Menu");
        // Without this the menu would go with the scene that was loaded when it was built.
        SceneObject.KeepAcrossLoads(holder);
        holder.AddComponent<Canvas>(c => c.SortOrder = 2000);
        var root = Ui("Root", holder.Transform, Centre, Vector2.Zero, Vector2.Zero);
        root.GetComponent<RectTransform>()!.Stretch();
        // The dimming layer is the first child of the root, ahead of both cards, so it lies behind
        // them.
        var dim = Ui("Dim", root.Transform, Centre, Vector2.Zero, Vector2.Zero);
        dim.GetComponent<RectTransform>()!.Stretch();
        dim.AddComponent<Image>(i => i.Color = Dim);   // takes every touch meant for the paused game

        // The cards must exist before the PauseMenu component is filled in, since it takes
        // references to both of them and to the buttons.
        var (menu, restart, menuButtons) = Menu(root.Transform);
        var settings = Settings(root.Transform, out var back);

        var pause = holder.AddComponent<PauseMenu>(p =>
        {
            p.root = root;
            p.menu = menu;
            p.settings = settings;
            p.restartButton = restart.Owner;
            // Lists the buttons from top to bottom as they stand on the card. Menu returns restart
            // apart from the others, so it is put back here between resume (index 0) and settings
            // (index 1), with quit (index 2) last. Keep this order in step with the heights used
            // in Menu.
            p.column = [.. new[] { menuButtons[0], restart, menuButtons[1], menuButtons[2] }.Select(b => b.Owner.GetComponent<RectTransform>()!)];
            p.columnTop = ColumnTop;
            p.columnStep = ColumnStep;
        });
        // Listeners are named by method, so the component has to exist first; nameof makes a
        // renamed method a compile error instead of a dead button.
        menuButtons[0].AddListener(pause, nameof(PauseMenu.Resume));
        restart.AddListener(pause, nameof(PauseMenu.Restart));
        menuButtons[1].AddListener(pause, nameof(PauseMenu.OpenSettings));
        menuButtons[2].AddListener(pause, nameof(PauseMenu.Quit));
        back.AddListener(pause, nameof(PauseMenu.CloseSettings));
        // Only the root is switched off, not the holder, so the object carrying PauseMenu stays
        // active while the menu is hidden.
        root.SetActive(false);
        return pause;
    }

    /// <summary>The menu card: resume, restart, settings, quit, and a line on the keys.</summary>
    static (SceneObject Card, Button Restart, Button[] Others) Menu(Transform root)
    {
        var card = Card(root, "Menu", new Vector2(820f, 1180f));
        Title(card.Transform, "Paused", 490f);
        var resume = Wide(card.Transform, "Resume Button", "RESUME", Palette.Green, ColumnTop);
        // Each button stands one more ColumnStep below ColumnTop, so a new button needs its own
        // multiple here and its place in the column array in Build.
        var restart = Wide(card.Transform, "Restart Button", "RESTART LEVEL", Palette.Blue, ColumnTop - ColumnStep);
        var settings = Wide(card.Transform, "Settings Button", "SETTINGS", Palette.Blue, ColumnTop - 2 * ColumnStep);
        var quit = Wide(card.Transform, "Quit Button", "QUIT", Palette.Red, ColumnTop - 3 * ColumnStep);
        // The pause key's name is read from InputMap when the card is built, while the other keys
        // are fixed text.
        Hint(card.Transform, $"{InputMap.Describe(InputAction.Pause)}: resume\nTab or arrows: move, Space or Enter: choose", -470f);
        card.AddComponent<FocusScope>(s => s.DefaultButton = resume);
        // The order resume, settings, quit is a contract with Build, which picks these out by
        // index.
        return (card, restart, [resume, settings, quit]);
    }

    /// <summary>The settings card: two volume sliders, four switches and back.</summary>
    static SceneObject Settings(Transform root, out Button back)
    {
        var card = Card(root, "Settings", new Vector2(900f, 1560f));
        Title(card.Transform, "Settings", 680f);
        var (music, musicValue) = SliderRow(card.Transform, "Music", 540f);
        var (effects, effectsValue) = SliderRow(card.Transform, "Effects", 340f);
        // The position in this array is the switch's identity: names, notes and the three arrays
        // handed to SettingsPanel share one index. Reordering or inserting a name means changing
        // the notes and whatever SettingsPanel does for that index.
        string[] names = ["Fullscreen", "VSync", "Frame counter", "Camera nudge"];
        string?[] notes = ["F11 switches it too", "frames wait for the screen", "F3 switches it too", "stands in for vibration"];
        var switches = new Button?[names.Length];
        var states = new Text?[names.Length];
        var pills = new Image?[names.Length];
        // Rows step down by 170 from 140, giving 140, -30, -200 and -370, which leaves room above
        // the back button at -620.
        for (int i = 0; i < names.Length; i++)
            (switches[i], states[i], pills[i]) = SwitchRow(card.Transform, names[i], notes[i], 140f - i * 170f);
        back = Wide(card.Transform, "Back Button", "BACK", Palette.Blue, -620f);
        card.AddComponent<SettingsPanel>(s =>
        {
            s.musicSlider = music;
            s.effectsSlider = effects;
            s.musicValue = musicValue;
            s.effectsValue = effectsValue;
            s.switches = switches;
            s.switchStates = states;
            s.switchPills = pills;
            s.onColor = Palette.Green;
            s.offColor = Grey;
        });
        // SliderRow puts a Button on the same object as the Slider, and this lookup depends on it
        // to give the keyboard focus a starting point.
        card.AddComponent<FocusScope>(s => s.DefaultButton = music.Owner.GetComponent<Button>());
        // The settings card starts hidden, so showing the root brings up the menu card alone.
        card.SetActive(false);
        return card;
    }

    static SceneObject Card(Transform root, string name, Vector2 size)
    {
        var card = Ui(name + " Card", root, Centre, Vector2.Zero, size);
        card.AddComponent<Image>(i => { i.Color = Color.White; i.CornerRadius = 24f; i.ShadowColor = Ink.WithAlpha(0.35f); });
        return card;
    }

    static void Title(Transform card, string text, float y)
    {
        var o = Ui("Title", card, Centre, new Vector2(0f, y), new Vector2(760f, 130f));
        o.AddComponent<Text>(t => { t.Value = text; t.FontSize = 104f; t.Color = Ink; });
    }

    static void Hint(Transform card, string text, float y)
    {
        var o = Ui("Keys", card, Centre, new Vector2(0f, y), new Vector2(760f, 120f));
        o.AddComponent<Text>(t => { t.Value = text; t.FontSize = 34f; t.Color = Ink.WithAlpha(0.55f); });
    }

    static Button Wide(Transform card, string name, string caption, Color color, float y)
    {
        var o = Ui(name, card, Centre, new Vector2(0f, y), new Vector2(600f, 140f));
        o.AddComponent<Image>(i =>
        {
            i.Color = color; i.CornerRadius = 50f;
            i.ShadowColor = (color * 0.7f).WithAlpha(0.9f); i.ShadowOffset = new Vector2(0f, -12f); i.ShadowSoftness = 6f;
        });
        // The caption is white on every button colour, so its outline is a darker shade of that
        // button's own colour.
        Label(o.Transform, "Label", caption, 64f, Color.White, 4f).OutlineColor = color * 0.6f;
        return o.AddComponent<Button>();
    }

    static Text RowLabel(Transform card, string text, float y, string? note = null)
    {
        // A row with a note lifts its label by 18 and sets the note 36 below the row's height. For
        // y = 140 the label is at 158 and the note at 104; without a note the label stays at y.
        var o = Ui(text + " Label", card, Centre, new Vector2(-200f, y + (note != null ? 18f : 0f)), new Vector2(420f, 80f));
        var label = o.AddComponent<Text>(t => { t.Value = text; t.FontSize = 58f; t.Color = Ink; t.Alignment = TextAlignment.Left; });
        if (note != null)
        {
            var n = Ui(text + " Note", card, Centre, new Vector2(-200f, y - 36f), new Vector2(420f, 50f));
            n.AddComponent<Text>(t => { t.Value = note; t.FontSize = 34f; t.Color = Ink.WithAlpha(0.5f); t.Alignment = TextAlignment.Left; });
        }
        return label;
    }

    static (Slider Slider, Text Value) SliderRow(Transform card, string name, float y)
    {
        // The given y is the middle of the row: label and value go 40 above it, the track 45
        // below. Music at 540 therefore has its text at 580 and its track at 495.
        RowLabel(card, name, y + 40f);
        var value = Ui(name + " Value", card, Centre, new Vector2(300f, y + 40f), new Vector2(200f, 80f));
        var valueText = value.AddComponent<Text>(t => { t.Value = "100%"; t.FontSize = 52f; t.Color = Ink.WithAlpha(0.7f); t.Alignment = TextAlignment.Right; });
        var track = Ui(name + " Slider", card, Centre, new Vector2(0f, y - 45f), new Vector2(760f, 64f));
        track.AddComponent<Image>(i => { i.Color = Track; i.CornerRadius = 32f; });
        var fill = Ui("Fill", track.Transform, Centre, Vector2.Zero, Vector2.Zero);
        fill.GetComponent<RectTransform>()!.Stretch();
        var fillImage = fill.AddComponent<Image>(i =>
        {
            // The fill covers the whole track, so it must not be a touch target, or it would take
            // the drags meant for the slider beneath.
            i.Color = Palette.Green; i.CornerRadius = 32f; i.TouchTarget = false;
            i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal;
        });
        // A press scale of 1 keeps the track at its size while held; the Button is there for
        // focus.
        track.AddComponent<Button>(b => b.PressedScale = 1f);
        var slider = track.AddComponent<Slider>(s => s.Fill = fillImage);
        return (slider, valueText);
    }

    static (Button, Text, Image) SwitchRow(Transform card, string name, string? note, float y)
    {
        RowLabel(card, name, y, note);
        var o = Ui(name + " Switch", card, Centre, new Vector2(270f, y), new Vector2(220f, 110f));
        // The pill starts in the off look, grey with "OFF"; SettingsPanel gets the pill, the text
        // and both colours to change it. The radius of 55 is half the height, which rounds the
        // ends fully.
        var pill = o.AddComponent<Image>(i => { i.Color = Grey; i.CornerRadius = 55f; });
        var state = Label(o.Transform, "State", "OFF", 56f, Color.White, 3f);
        state.OutlineColor = Ink.WithAlpha(0.5f);
        return (o.AddComponent<Button>(), state, pill);
    }
}
