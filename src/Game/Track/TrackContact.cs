using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>What every track piece asks of a contact.</summary>
static class TrackContact
{
    public static bool IsCharacter(Collider other) => other.CompareTag(GameTags.Player);

    /// <summary>The object that moves when the character moves: the body the collider belongs to, or the collider's own object.</summary>
    public static Transform Mover(Collider other) => other.AttachedRigidBody?.Transform ?? other.Transform;

    /// <summary>
    /// The first character contact of a piece that fires once: marks <paramref name="played"/> and hands over the
    /// movement controller, or reports it missing. False for any other contact.
    /// </summary>
    public static bool FirstEntry(Component piece, ref bool played, Collider other, out InputAndMove move)
    {
        move = null!;
        if (played || !IsCharacter(other)) return false;
        played = true;
        if (InputAndMove.Instance is not { } m)
        {
            Unwired(piece, "the movement controller");
            return false;
        }
        move = m;
        return true;
    }

    /// <summary>A piece that misses a reference set in the scene cannot act; say so once instead of failing on every contact.</summary>
    public static void Unwired(Component piece, string what) =>
        Log.Warning($"{piece.Owner.Name} ({piece.GetType().Name}): {what} is not set; the piece does nothing.");
}
