using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Tells the player once, on screen, when progress stops reaching the disk (a full disk, a folder in the
/// way): a card along the top for a few seconds. Kept across scenes with the game's services; the log has
/// the details, and the exit reports it again.
/// </summary>
public class SaveProblemNotice : Component
{
    public const string Title = "Progress cannot be saved";
    const float ShowSeconds = 6f;

    SceneObject? _card;
    float _hideAt = -1f;
    bool _told;

    public SceneObject? Card => _card;

    protected override void Update()
    {
        if (!_told && World.Prefs.SaveProblem is string problem)
        {
            _told = true;
            _card = Build(problem);
            _hideAt = Time.RealNow + ShowSeconds;
        }
        if (_card is { ActiveSelf: true } && Time.RealNow >= _hideAt) _card.SetActive(false);
    }

    SceneObject Build(string problem)
    {
        var root = new SceneObject("Save Problem", Transform);
        root.AddComponent<Canvas>(c => c.SortOrder = 1000);
        var card = new SceneObject("Card", root.Transform);
        var rect = card.AddComponent<RectTransform>();
        rect.Anchor = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -140f);
        rect.SizeDelta = new Vector2(960f, 200f);
        card.AddComponent<Image>(i => { i.Color = new Color(0.85f, 0.2f, 0.25f); i.CornerRadius = 24f; i.TouchTarget = false; });
        Line(card.Transform, "Title", Title, 40f, 52f);
        Line(card.Transform, "Problem", problem.Length > 60 ? problem[..60] + "…" : problem, -45f, 34f);
        return root;
    }

    static void Line(Transform parent, string name, string value, float y, float size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<RectTransform>();
        r.Anchor = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(0f, y);
        r.SizeDelta = new Vector2(900f, 80f);
        o.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Color = Color.White; });
    }
}
