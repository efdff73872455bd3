/*
 * Creates scene objects that already carry a RectTransform, so screen builders can nest them by
 * passing the parent's transform.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Screens;

/// <summary>The two shapes every screen builder makes most: a placed element and a label filling its parent.</summary>
public static class UiParts
{
    /// <summary>
    /// A null pivot means the middle, so position then places the element's centre relative to the
    /// anchor.
    /// </summary>
    public static SceneObject Ui(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>(r =>
        {
            r.Anchor = anchor;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        });
        return o;
    }

    /// <summary>
    /// Has no size of its own: it stretches over the parent, so size the parent first. The size
    /// argument is the font size.
    /// </summary>
    public static Text Label(Transform parent, string name, string value, float size, Color color, float outline = 0f)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        return o.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Color = color; t.OutlineWidth = outline; });
    }
}
