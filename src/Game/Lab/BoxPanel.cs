using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The laboratory's injector tray: one slot shows per injector in stock, one fewer while an injector is
/// held, and the market's buy button hides while one is held.
/// </summary>
public class BoxPanel : Component
{
    static readonly WorldSlot<BoxPanel> InstanceSlot = new();

    /// <summary>The current world's last one created; nothing clears it.</summary>
    public static BoxPanel Instance => InstanceSlot.Current!;

    // Scene-set: the held injector's template, the take control, the spawner and the slots in display order.
    public SceneObject injectorPrefab = null!;
    public SceneObject injButton = null!;
    public SceneObject shapeSpawner = null!;
    public List<SceneObject> injectors = new();
    float _totalInjector;
    bool _isSelect;

    /// <summary>The number of injectors the tray shows.</summary>
    public float TotalInjector => _totalInjector;

    /// <summary>An injector is held.</summary>
    public bool IsSelect => _isSelect;

    protected override void Awake() => InstanceSlot.Set(World, this);

    protected override void Start() => InjectorCheck();

    static float MarketCount => MarketManager.instance is { IsAlive: true } m ? m.totalInjector : 0f;

    /// <summary>Refreshes the tray from the market's count.</summary>
    public void InjectorCheck()
    {
        if (!_isSelect) _totalInjector = MarketCount;
        if (MarketCount <= 0f)
        {
            injButton.SetActive(false);
            shapeSpawner.SetActive(false);
            ShowSlots();
        }
        else TrayIsRady();
    }

    /// <summary>Shows the take control and the spawner, then the slots.</summary>
    public void TrayIsRady()
    {
        injButton.SetActive(true);
        shapeSpawner.SetActive(true);
        ShowSlots();
    }

    void ShowSlots()
    {
        for (int i = 0; i < injectors.Count; i++) injectors[i].SetActive(_totalInjector > i);
    }

    /// <summary>Marks an injector as held (true) or back (false).</summary>
    public void Select(bool isSelect)
    {
        if (isSelect) GameSound.Play(Sfx.LabPickup);
        _isSelect = isSelect;
        if (isSelect) _totalInjector = MarketCount - 1f;
        if (MarketManager.instance is { IsAlive: true, buyButton: { } buy } && buy.Owner.Transform.Parent is { } parent)
            parent.Owner.SetActive(!isSelect);
        InjectorCheck();
        if (Prefs.GetInt(SaveDataName.LEVEL, 1) == 1 && Prefs.GetInt(SaveDataName.TUTORIAL, 0) == 1
            && TutorialManager.Instance is { IsAlive: true } tutorial)
            tutorial.ActiveHand(isSelect ? 1000 : 1);
    }
}
