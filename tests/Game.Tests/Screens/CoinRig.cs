/*
 * Builds the canvas, counter, hidden coin template and CoinManager that the coin tests share, and
 * reads the pool back by walking the manager's children. A HeadlessHost must already be running
 * when Counter is called.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Screens;

/// <summary>A canvas with a gold counter near the top-right and a coin manager flying coin images to it.</summary>
static class CoinRig
{
    /// <summary>
    /// Tests compare this with the manager's target position, so the counter is anchored at zero to
    /// make its anchored position equal its screen position.
    /// </summary>
    public static readonly Vector2 CounterAt = new(900f, 1800f);

    public static (CoinManager Manager, SceneObject Template, RectTransform Target) Counter(int pool, float spread = 40f,
        float minSeconds = 0.5f, float maxSeconds = 0.9f)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var counter = new SceneObject("Gold Counter", canvas.Transform);
        var target = counter.AddComponent<RectTransform>(r => { r.Anchor = Vector2.Zero; r.AnchoredPosition = CounterAt; r.SizeDelta = new Vector2(80f, 80f); });
        var text = counter.AddComponent<Text>(t => t.Value = "0");
        // Sits beside the coin layer, not under it, so Pooled does not count the template as a
        // coin.
        var template = new SceneObject("Coin", canvas.Transform, active: false);
        template.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(60f, 60f));
        template.AddComponent<Image>();
        var layer = new SceneObject("Coins", canvas.Transform);
        layer.AddComponent<RectTransform>(r => r.Stretch());
        // The fields are filled in the callback because the pool is sized from maxCoins and is
        // expected to be full as soon as Counter returns.
        var manager = layer.AddComponent<CoinManager>(m =>
        {
            m.coinUIText = text;
            m.animatedCoinPrefab = template;
            m.target = counter.Transform;
            m.maxCoins = pool;
            m.spread = spread;
            m.minAnimDuration = minSeconds;
            m.maxAnimDuration = maxSeconds;
        });
        return (manager, template, target);
    }

    public static IEnumerable<SceneObject> Pooled(CoinManager m)
    {
        // Treats every child of the manager's layer as a coin; putting anything else under that
        // layer would upset the counts.
        for (int i = 0; i < m.Transform.ChildCount; i++) yield return m.Transform.GetChild(i).Owner;
    }

    public static int Flying(CoinManager m) => Pooled(m).Count(c => c.ActiveSelf);
}
