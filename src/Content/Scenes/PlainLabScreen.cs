/*
 * Builds a plain scene 0: a camera, a canvas with one card, and a play button. Build reads the
 * saved gold and gems, gives the level label and the button to a CanvasManager in lab mode, and
 * connects the button to PlainLabStart. A press then reports the start, settles which level to
 * play, saves it and loads its scene. Ui and Label place the boxes and texts.
 */
using System.Globalization;
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content;

/// <summary>
/// Scene 0 while the laboratory is not built: the gold, the gems and a button that starts the saved level,
/// so the road from one level to the next never stops.
/// </summary>
public static class PlainLabScreen
{
    static readonly Color Ink = Color.FromHex("#22304A");
    static readonly Color Green = Color.FromHex("#2FCB5A");
    static readonly Color Gem = Color.FromHex("#FF4FA3");
    static readonly Color Gold = Color.FromHex("#FFC531");

    public static void Build(World world)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();

        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>(c => c.SortOrder = 10);
        var back = Ui("Background", root.Transform, Vector2.Zero, Vector2.Zero);
        // Stretch makes the background fill the canvas, which is why it is created with a zero
        // size.
        back.GetComponent<RectTransform>()!.Stretch();
        back.AddComponent<Image>(i => i.Color = Color.FromHex("#CDEFFF"));
        var card = Ui("Card", root.Transform, new Vector2(0f, 60f), new Vector2(860f, 900f));
        card.AddComponent<Image>(i => { i.Color = Color.White; i.CornerRadius = 24f; i.ShadowColor = Ink.WithAlpha(0.3f); });
        Label(card.Transform, "Title", "Laboratory", new Vector2(0f, 330f), 96f, Ink);
        var level = Label(card.Transform, "Level Text", "Lvl1", new Vector2(0f, 210f), 64f, Ink.WithAlpha(0.6f));
        var gold = Label(card.Transform, "Gold Text", "", new Vector2(0f, 70f), 80f, Gold * 0.85f);
        var gems = Label(card.Transform, "Gem Text", "", new Vector2(0f, -50f), 80f, Gem);
        // Both totals are read once, so the labels show what was saved when the scene was built.
        // Gems are stored as a float and shown without decimals: 12 reads "Gems 12".
        gold.Value = "Gold " + Prefs.GetInt(SaveDataName.TOTAL_GOLD, 0).ToString(CultureInfo.InvariantCulture);
        gems.Value = "Gems " + Prefs.GetFloat(SaveDataName.TOTAL_GEM, 0f).ToString("0", CultureInfo.InvariantCulture);

        var play = Ui("Play Button", card.Transform, new Vector2(0f, -280f), new Vector2(560f, 170f));
        play.AddComponent<Image>(i =>
        {
            i.Color = Green; i.CornerRadius = 60f;
            i.ShadowColor = Color.FromHex("#1C7A37").WithAlpha(0.9f); i.ShadowOffset = new Vector2(0f, -14f); i.ShadowSoftness = 6f;
        });
        Label(play.Transform, "Label", "PLAY", Vector2.Zero, 84f, Color.White, 5f);
        var button = play.AddComponent<Button>();
        play.AddComponent<ButtonAnimController>(a => a.secondStep = new Vector3(1.08f));

        // Added after the label and the button, because it is handed both.
        root.AddComponent<CanvasManager>(m =>
        {
            m.lab = true;
            m.levelText = level;
            m.startButton = button;
        });
        var starter = play.AddComponent<PlainLabStart>();
        button.AddListener(starter.Play);
    }

    /// <summary>Starts the saved level, drawing a random one past the last level as the laboratory does.</summary>
    sealed class PlainLabStart : Component
    {
        bool _started;

        public void Play()
        {
            // A second press before the scene changes would send the start event again and could
            // draw another level, so only the first one counts.
            if (_started) return;
            _started = true;
            KelmoEvent.Send(KelmoEventType.Start);
            int level = ButtonController.LevelToLoad(Prefs.GetInt(SaveDataName.LEVEL, 1), GameScenes.LastLevel);
            // Written back before loading, so a level drawn at random becomes the saved one; with
            // nothing saved, the default of 1 goes through the same path. The number doubles as
            // the scene's build index.
            Prefs.SetInt(SaveDataName.LEVEL, level);
            World.Scenes.Load(level);
        }
    }

    static SceneObject Ui(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>(r => { r.AnchoredPosition = position; r.SizeDelta = size; });
        return o;
    }

    static Text Label(Transform parent, string name, string value, Vector2 position, float size, Color color, float outline = 0f)
    {
        // The box grows with the font: size 96 gives a height of 134.4.
        var o = Ui(name, parent, position, new Vector2(800f, size * 1.4f));
        return o.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Color = color; t.OutlineWidth = outline; });
    }
}
