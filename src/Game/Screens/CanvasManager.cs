using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The screen layer of a level: the level label, the gem count of the running level with its pooled pickup
/// bursts, the haptics toggles, and the win and lose panels at the end of a level.
/// </summary>
public partial class CanvasManager : Component
{
    const int GemBurstCount = 10;
    const float LoseFadeSeconds = 0.5f;

    static readonly WorldSlot<CanvasManager> InstanceSlot = new();

    /// <summary>The current world's last one created; nothing clears it.</summary>
    public static CanvasManager instance => InstanceSlot.Current!;

    public SceneObject? haptickOn;
    public SceneObject? haptickOff;
    public Text? GemCounterText;
    public Text? levelText;
    public ParticleSystem? gemParticals;
    readonly List<ParticleSystem> _gameParticalList = new();
    int _gameParticalId;
    public SceneObject? panel;
    public SceneObject[] particals = Array.Empty<SceneObject>();
    public SceneObject[] clamps = Array.Empty<SceneObject>();
    public float totalGem;
    public int collectedGem;
    public float multi;
    /// <summary>Brick walls the boss has broken in this level; the first sets <see cref="multi"/>, later ones can only raise it.</summary>
    public int brokenWalls;
    public Button? startButton;
    public SceneObject? InjectorPanel;
    public SceneObject? InjectorPanelNext;
    public SceneObject? WinPanel;
    public SceneObject? LosePanel;
    public Text? injectorCountText;
    public bool lab;
    public SceneObject? tapTap;
    public SceneObject? tapForEnd;
    public Transform? targetPos;
    public Sprite[] enemyLevelSprites = Array.Empty<Sprite>();

    /// <summary>The bursts of the pool, in slot order.</summary>
    public IReadOnlyList<ParticleSystem> GemBursts => _gameParticalList;

    protected override void Awake()
    {
        InstanceSlot.Set(World, this);
        WinPanel?.GetComponent<WinPanelController>()?.MakeAhead();
        KelmoEvent.MakeAhead();
        bool on = HaptickIsOn;
        haptickOn?.SetActive(on);
        haptickOff?.SetActive(!on);
        if (gemParticals == null) return;
        var parent = new SceneObject("Gems Particles Parent");
        for (int i = 0; i < GemBurstCount; i++)
        {
            var copy = SceneObject.Instantiate(gemParticals.Owner, Vector3.Zero, Quaternion.Identity, parent.Transform);
            copy.SetActive(true);   // the template may be kept switched off in the scene
            _gameParticalList.Add(copy.GetComponent<ParticleSystem>()!);
        }
    }

    protected override void Start()
    {
        if (levelText != null) levelText.Value = string.Format("Lvl{0}", Prefs.GetInt(SaveKeys.TotalLevel, 1));
    }

    public void GemCollectingNew(int count) => collectedGem += count;

    public void GemCollecting(float count) => totalGem += count;

    /// <summary>Plays the next burst of the pool at a world position; the eleventh reuses the first.</summary>
    public void GemPartical(Vector3 position)
    {
        if (_gameParticalList.Count == 0) return;
        var burst = _gameParticalList[_gameParticalId];
        burst.Transform.Position = position;
        burst.Play();
        _gameParticalId = (_gameParticalId + 1) % _gameParticalList.Count;
    }

    /// <summary>Opens the win panel, or the lose panel, which takes touches only once it has faded in.</summary>
    public static void EnableEndPanel(bool win)
    {
        var canvas = instance is { IsAlive: true } c ? c : SceneObject.FindObjectOfType<CanvasManager>();
        if (canvas == null) return;
        GameSound.Play(win ? Sfx.WinFanfare : Sfx.LoseSting);
        MusicDirector.To(Tune.Laboratory);
        if (win)
        {
            canvas.WinPanel?.SetActive(true);
            return;
        }
        KelmoEvent.Send(KelmoEventType.Fail);
        if (canvas.LosePanel is { } lose) FadeIn(lose);
    }

    // Apart from the win's path: the fade's closures are made at the start of the method that holds them.
    static void FadeIn(SceneObject lose)
    {
        lose.SetActive(true);
        var group = lose.GetComponent<FadeGroup>() ?? lose.AddComponent<FadeGroup>();
        group.Alpha = 0f;
        group.BlocksTouches = false;
        group.Interactable = false;
        Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, LoseFadeSeconds)
            .SetTarget(group)
            .OnComplete(() =>
            {
                group.BlocksTouches = true;
                group.Interactable = true;
            });
    }

    /// <summary>Flies coins from a screen point to the scene's gold counter.</summary>
    public void AddCoinPoint(Vector3 position, int getScore) =>
        SceneObject.FindObjectOfType<CoinManager>()?.AddCoins(position, getScore);

    public void HaptickOn() => Prefs.SetInt(SaveKeys.Haptick, 1);

    public void HaptickOff() => Prefs.SetInt(SaveKeys.Haptick, 0);

    /// <summary>Whether the camera nudge that stands in for vibration is on.</summary>
    public static bool HaptickIsOn => Prefs.GetInt(SaveKeys.Haptick, 1) == 1;

    /// <summary>Switches the vibration stand-in from elsewhere (the settings), and the level's button shows it.</summary>
    public static void SetHaptick(bool on)
    {
        Prefs.SetInt(SaveKeys.Haptick, on ? 1 : 0);
        if (instance is not { IsAlive: true } c) return;
        c.haptickOn?.SetActive(on);
        c.haptickOff?.SetActive(!on);
    }
}
