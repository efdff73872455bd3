using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Makes a button pulse for ever once it first becomes pressable.</summary>
public class ButtonAnimController : Component
{
    bool actv;
    Button? thisButton;
    public Vector3 firstStepScale = Vector3.One;
    public Vector3 secondStep = new(1.5f, 1.5f, 1.5f);

    public bool IsPulsing => actv;

    protected override void Awake() => thisButton = GetComponent<Button>();

    protected override void Update()
    {
        if (actv || thisButton == null || !thisButton.AcceptsTouches) return;
        actv = true;
        StartSequence(Pulse());
    }

    IEnumerator Pulse()
    {
        var wait = new GameWait();
        yield return wait.For(0.5f);
        while (true)
        {
            Tween.Scale(Transform, secondStep, 0.5f);
            yield return wait.For(0.5f);
            Tween.Scale(Transform, firstStepScale, 0.5f);
            yield return wait.For(0.5f);
        }
    }
}
