using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Keeps the first such object for the whole process; later copies remove themselves.</summary>
public class Dontsetroy : Component
{
    public static SceneObject? control;

    protected override void Awake()
    {
        if (!SceneObject.Exists(control))
        {
            SceneObject.KeepAcrossLoads(Owner);
            control = Owner;
        }
        else
        {
            SceneObject.Destroy(Owner);
        }
    }
}
