using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// On an animated power-bar arrow: the arrow's animation reports by events which colour and which area it is
/// passing, and the arrow slows over the ends and hurries through the middle.
/// </summary>
public class ArrowControl : Component
{
    public string arrowKey = "Green";
    public string arrowAreaKey = "MidleGreen";
    public Animator? anim;

    protected override void Start() => anim = GetComponent<Animator>();

    public void Orange() => arrowKey = "Orange";
    public void Red() => arrowKey = "Red";
    public void Green() => arrowKey = "Green";

    public void RightOrange() => Area("RightOrange", 1.5f);
    public void LeftOrange() => Area("LeftOrange", 1.5f);
    public void LeftRed() => Area("LeftRed", 1f);
    public void RightRed() => Area("RightRed", 1f);
    public void MidleGreen() => Area("MidleGreen", 2f);

    void Area(string key, float speed)
    {
        arrowAreaKey = key;
        anim?.SetFloat("IndicatorSpeed", speed);
    }
}
