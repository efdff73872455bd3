using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Turns and bobs every pickup of a level (and spins the fan blades) from one component, without allocating.</summary>
public sealed class PropSpinner : Component
{
    Vector3[] _base = [];

    public Transform[] Targets { get; set; } = [];
    /// <summary>Turn speed per target; pickups turn slowly and bob, blades spin fast and stay put.</summary>
    public float[] DegreesPerSecond { get; set; } = [];
    public float[] BobHeight { get; set; } = [];

    protected override void Start()
    {
        _base = new Vector3[Targets.Length];
        for (int i = 0; i < Targets.Length; i++) _base[i] = Targets[i].LocalPosition;
    }

    protected override void Update()
    {
        float t = Time.Now;
        for (int i = 0; i < Targets.Length; i++)
        {
            var target = Targets[i];
            if (!target.Owner.ActiveInHierarchy) continue;
            float phase = i * 0.7f;
            var turn = MathEx.Euler(0f, MathEx.Wrap360(t * DegreesPerSecond[i] + phase * 57f), 0f);
            float bob = BobHeight[i];
            if (bob != 0f) target.SetLocalPositionAndRotation(_base[i] + new Vector3(0f, MathF.Sin(t * 2.4f + phase) * bob, 0f), turn);
            else target.LocalRotation = turn;
        }
    }
}
