using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Publisher;

/// <summary>
/// The stand-in ad screen in the window: a full-screen panel over everything, with "Success" and "Close"
/// for a rewarded video and "Close" for an interstitial. It lives on a canvas kept across scene loads,
/// made on the first show.
/// </summary>
public sealed class CanvasAdPresenter : IAdPresenter
{
    static readonly Color Dim = new(0.06f, 0.09f, 0.16f, 0.82f);
    static readonly Color Ink = Palette.UiInk;
    static readonly Color Green = Palette.Green;
    static readonly Color Blue = Palette.Blue;

    SceneObject? _root;
    Text? _title, _body;
    Button? _success, _close;
    /// <summary>
    /// The callback of the ad on screen. It is null while no answer is awaited, and a press then
    /// has nobody to tell.
    /// </summary>
    Action<AdButton>? _answer;

    /// <summary>The panel's object while it exists (tests press its buttons).</summary>
    public SceneObject? Panel => SceneObject.Exists(_root) ? _root : null;

    public Button? SuccessButton => _success;
    public Button? CloseButton => _close;

    public void ShowRewarded(string? placement, Action<AdButton> answer) => Show(placement, rewarded: true, answer);

    public void ShowInterstitial(string? placement, Action<AdButton> answer) => Show(placement, rewarded: false, answer);

    void Show(string? placement, bool rewarded, Action<AdButton> answer)
    {
        Build();
        _answer = answer;
        _title!.Value = rewarded ? "Rewarded video" : "Advertisement";
        _body!.Value = string.IsNullOrEmpty(placement) ? "(stand-in ad)" : placement;
        _success!.Owner.SetActive(rewarded);
        // The panel is reused, so Close is placed on each show: beside Success for a rewarded
        // video, in the middle when Success is hidden.
        _close!.Owner.GetComponent<RectTransform>()!.AnchoredPosition = rewarded ? new Vector2(200f, 140f) : new Vector2(0f, 140f);
        _root!.SetActive(true);
    }

    void Press(AdButton button)
    {
        // The field is emptied and the panel hidden before the callback runs, so a callback that
        // shows another ad at once keeps its own answer and panel. The opposite order would wipe
        // both.
        var answer = _answer;
        _answer = null;
        _root?.SetActive(false);
        answer?.Invoke(button);   // exactly once per show
    }

    void Build()
    {
        // Exists also covers a panel destroyed since the last show: it is built anew and the text
        // and button fields are replaced.
        if (SceneObject.Exists(_root)) return;
        _root = new SceneObject("Ad Stand-in", active: false);
        SceneObject.KeepAcrossLoads(_root);
        // 1000 puts the ad above canvases such as the level's, which sorts at 10.
        _root.AddComponent<Canvas>(c => c.SortOrder = 1000);
        var dim = Node("Dim", _root.Transform);
        dim.GetComponent<RectTransform>()!.Stretch();
        dim.AddComponent<Image>(i => i.Color = Dim);   // takes every touch beneath the panel

        var card = Node("Card", _root.Transform, size: new Vector2(860f, 640f));
        card.AddComponent<Image>(i => { i.Color = Color.White; i.CornerRadius = 24f; i.ShadowColor = Ink.WithAlpha(0.3f); });
        _title = Label(card.Transform, "Title", new Vector2(0f, 200f), 72f, Ink);
        _body = Label(card.Transform, "Placement", new Vector2(0f, 90f), 44f, Ink.WithAlpha(0.6f));
        _success = ButtonNode(card.Transform, "Success", Green, new Vector2(-200f, 140f), () => Press(AdButton.Success));
        _close = ButtonNode(card.Transform, "Close", Blue, new Vector2(200f, 140f), () => Press(AdButton.Close));
        _root.AddComponent<FocusScope>();
    }

    static SceneObject Node(string name, Transform parent, Vector2? size = null, Vector2? position = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>(r =>
        {
            r.SizeDelta = size ?? new Vector2(100f, 100f);
            r.AnchoredPosition = position ?? Vector2.Zero;
        });
        return o;
    }

    static Text Label(Transform parent, string name, Vector2 position, float size, Color color)
    {
        var o = Node(name, parent, new Vector2(800f, 100f), position);
        return o.AddComponent<Text>(t => { t.FontSize = size; t.Color = color; });
    }

    static Button ButtonNode(Transform parent, string label, Color color, Vector2 position, Action onClick)
    {
        var o = Node(label, parent, new Vector2(340f, 140f), position);
        // Anchored to the card's bottom edge, so the y of 140 counts up from there. Centres 400
        // apart leave a gap of 60 between buttons 340 wide.
        o.GetComponent<RectTransform>()!.Anchor = new Vector2(0.5f, 0f);
        o.AddComponent<Image>(i => { i.Color = color; i.CornerRadius = 40f; });
        var b = o.AddComponent<Button>();
        b.AddListener(onClick);
        var text = Node("Label", o.Transform);
        text.GetComponent<RectTransform>()!.Stretch();
        text.AddComponent<Text>(t => { t.Value = label; t.FontSize = 60f; t.Color = Color.White; t.OutlineWidth = 4f; t.OutlineColor = color.WithAlpha(1f) * 0.7f; });
        return b;
    }
}
