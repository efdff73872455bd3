using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Four level markers and a diamond on the win panel: the player's place within a block of five levels,
/// the marker of the level about to be played pulsing, the diamond on every fifth.
/// </summary>
public class Win_LevelIndicator : Component
{
    public Text?[] LevelTexts = new Text?[4];
    public SceneObject?[] BluePanels = new SceneObject?[4];
    public SceneObject? Diamond;
    public int testLevel = 1;

    /// <summary>Shows the place of the level after <paramref name="level"/> in its block of five.</summary>
    public void Anim(int level)
    {
        foreach (var panel in BluePanels)
        {
            if (panel == null) continue;
            Tween.Kill(panel.Transform);
            panel.Transform.LocalScale = System.Numerics.Vector3.One;
            panel.SetActive(false);
        }
        if (Diamond != null)
        {
            Tween.Kill(Diamond.Transform);
            Diamond.Transform.LocalScale = System.Numerics.Vector3.One;
        }

        int n = level + 1;
        // A floored remainder keeps a stray negative level on the row instead of off the arrays.
        int r = ((n % 5) + 5) % 5;
        if (r >= 1)
        {
            for (int i = 0; i < LevelTexts.Length; i++) SetNumber(i, n - r + 1 + i);
            for (int i = 0; i < r && i < BluePanels.Length; i++) BluePanels[i]?.SetActive(true);
            if (r - 1 < BluePanels.Length && BluePanels[r - 1] is { } current)
                Tween.Scale(current.Transform, 1.1f, 1f).SetLoops(-1, LoopType.Yoyo);
            return;
        }
        foreach (var panel in BluePanels) panel?.SetActive(true);
        for (int i = 0; i < LevelTexts.Length; i++) SetNumber(i, n - 4 + i);
        if (Diamond != null) Tween.Scale(Diamond.Transform, 1.25f, 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    void SetNumber(int i, int value)
    {
        if (LevelTexts[i] is { } t) t.Value = NumberText.Of(value);
    }
}
