using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Entry or exit (<see cref="isFinish"/>) of an ice slope: the character takes the slope's pitch, or is levelled again.</summary>
public class IceInteraction : Component
{
    public bool isFinish;
    internal bool _isPlay;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TrackContact.FirstEntry(this, ref _isPlay, other, out var move)) return;
        var character = TrackContact.Mover(other);
        if (isFinish)
        {
            Tween.Rotate(character, Vector3.Zero, 0.1f).SetEase(Ease.Linear);
            move.IceFinish();
        }
        else
        {
            // The character runs along its own forward axis, so taking the slope's pitch makes it follow the slope.
            float pitch = MathEx.ToEuler(Transform.Rotation).X;
            Tween.Rotate(character, new Vector3(pitch, 0f, 0f), 0.1f).SetEase(Ease.Linear);
            move.IceStart();
        }
    }
}
