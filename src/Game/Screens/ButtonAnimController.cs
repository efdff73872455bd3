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

    // The pulse is kept as plain state: a routine started in play would be made then.
    const float PulseSeconds = 0.5f;
    float _nextStep;
    bool _grown;

    protected override void Update()
    {
        if (!actv)
        {
            if (thisButton == null || !thisButton.AcceptsTouches) return;
            actv = true;
            _nextStep = Time.Now + PulseSeconds;
            return;
        }
        if (Time.Now < _nextStep) return;
        Tween.Scale(Transform, _grown ? firstStepScale : secondStep, PulseSeconds);
        _grown = !_grown;
        _nextStep = Time.Now + PulseSeconds;
    }
}
