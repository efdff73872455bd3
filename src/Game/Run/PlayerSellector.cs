using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Shows the character variant chosen in the market ("PlayerTip": 0 normal, 1 fire, 2 ice) and points the
/// movement controller and the cameras at it, before the controller takes its runner's parts.
/// </summary>
public class PlayerSellector : Component
{
    public SceneObject? player;
    public SceneObject? firePlayer;
    public SceneObject? icePlayer;

    /// <summary>Follows and looks at the variant (the game camera).</summary>
    public VirtualCamera? vCam1;
    /// <summary>Looks at the variant (the boss camera).</summary>
    public VirtualCamera? vCam2;
    /// <summary>Follows and looks at the variant (the pole camera).</summary>
    public VirtualCamera? vCam4;

    public InputAndMove? moveManager;

    protected override void Awake()
    {
        moveManager = SceneObject.FindObjectOfType<InputAndMove>(includeInactive: true);

        SceneObject selection;
        switch (Prefs.GetInt(SaveDataName.PLAYER_TIP, 0))
        {
            case 0:
                Show(player, true); Show(firePlayer, false); Show(icePlayer, false);
                selection = player!;
                break;
            case 1:
                Show(player, false); Show(icePlayer, false); Show(firePlayer, true);
                selection = firePlayer!;
                break;
            case 2:
                Show(player, false); Show(firePlayer, false); Show(icePlayer, true);
                selection = icePlayer!;
                break;
            default:
                return;
        }

        moveManager!.Player = selection;
        var t = selection.Transform;
        vCam1!.Follow = t;
        vCam1.LookAt = t;
        vCam2!.LookAt = t;
        vCam4!.Follow = t;
        vCam4.LookAt = t;
    }

    static void Show(SceneObject? variant, bool visible) => variant!.SetActive(visible);
}
