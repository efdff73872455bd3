using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Levels;

/// <summary>The level scenes by build index: the level's file built into a scene, or, when the file is bad, a screen that says why.</summary>
public static class LevelScenes
{
    /// <summary>Builds level <paramref name="index"/>; returns null when its file cannot be played (the scene then shows the problem).</summary>
    public static LevelScene? Build(World world, int index, LevelLibrary? library = null)
    {
        LevelFile file;
        library ??= LevelLibrary.Shipped;
        try
        {
            file = library.Load(index);
        }
        catch (LevelFileException e)
        {
            return CannotBePlayed(index, e);
        }
        catch (Exception e) when (LevelFileReader.Unforeseen(e))
        {
            // Anything that slips past the reader's own checks still ends on the card.
            Log.Info(e.ToString());
            return CannotBePlayed(index, LevelFileReader.Unreadable(library.NameOf(index), e));
        }
        return LevelBuilder.Build(world, index, file);
    }

    static LevelScene? CannotBePlayed(int index, LevelFileException e)
    {
        Log.Error($"Level {index} cannot be played: {e.Message}");
        LevelErrorScreen.Build(e);
        return null;
    }
}

/// <summary>What a level with a bad file shows instead of its track: the file, the entry and the problem.</summary>
static class LevelErrorScreen
{
    public const string Name = "Level Error";

    public static void Build(LevelFileException e)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 6f, -8f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 4f));

        var canvas = new SceneObject(Name);
        canvas.AddComponent<Canvas>();
        var card = new SceneObject("Card", canvas.Transform);
        var rect = card.AddComponent<RectTransform>();
        rect.Anchor = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(960f, 900f);
        card.AddComponent<Image>(i => { i.Color = Color.White; i.CornerRadius = 24f; i.ShadowColor = LevelLook.Ink.WithAlpha(0.3f); });
        Line(card.Transform, "Title", "This level cannot be played", 300f, 62f, LevelLook.Stronger);
        Line(card.Transform, "File", e.File, 180f, 52f, LevelLook.Ink);
        Line(card.Transform, "Entry", Wrap(e.Entry, 30), 80f, 46f, LevelLook.Ink);
        Line(card.Transform, "Problem", Wrap(e.Problem, 34), -200f, 40f, LevelLook.Ink.WithAlpha(0.75f));
    }

    static void Line(Transform parent, string name, string value, float y, float size, Color color)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<RectTransform>();
        r.Anchor = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(0f, y);
        r.SizeDelta = new Vector2(880f, 300f);
        o.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Color = color; });
    }

    /// <summary>Breaks a long message into lines of about <paramref name="width"/> characters at spaces.</summary>
    internal static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return string.Join('\n', lines.Take(8));
    }
}
