using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.Tweening;

/// <summary>A headless world stepped at 0.1 s, so that times in seconds read as frame counts.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Dt = 0.1f;
    protected readonly HeadlessHost Host = new(fixedDelta: Dt);
    protected World World => Host.World;

    public void Dispose() => Host.Dispose();

    protected static Transform Obj(string name = "o", Vector3 position = default)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.Transform;
    }

    protected void Step(int frames = 1) => Host.Step(frames);

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A float to tween through a getter and a setter, counting the writes.</summary>
    protected sealed class Box
    {
        public float Value;
        public int Writes;
        public TweenHandle To(float end, float duration) => Tween.To(() => Value, v => { Value = v; Writes++; }, end, duration);
    }
}
