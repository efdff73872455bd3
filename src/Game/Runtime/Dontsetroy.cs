using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Keeps the first such object for the whole run (its world); later copies remove themselves.</summary>
public class Dontsetroy : Component
{
    static readonly WorldSlot<SceneObject> Kept = new();

    /// <summary>The current world's kept object.</summary>
    public static SceneObject? control => Kept.Current;

    protected override void Awake()
    {
        if (!SceneObject.Exists(Kept.Of(World)))
        {
            SceneObject.KeepAcrossLoads(Owner);
            Kept.Set(World, Owner);
        }
        else
        {
            SceneObject.Destroy(Owner);
        }
    }
}
