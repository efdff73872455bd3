using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// What the arm, leg and hips managers share: the saved steroid level (0 to 6), its blend shapes and
/// attack triggers, the laboratory injection and the replay of the saved level when a scene starts.
/// </summary>
public abstract class LimbGrowthManager : Component
{
    public bool playState;
    public bool isHumanoid;
    public int steroidLevel;
    public int musclesId;
    public List<SceneObject> myInjectorList = new();
    public Vector3 GrowthRate;
    protected ShapeSystem system = null!;

    /// <summary>The preference key of the part's level.</summary>
    protected abstract string LevelKey { get; }

    /// <summary>The trigger a grown part adds to the attack list.</summary>
    protected abstract string AttackKey { get; }

    /// <summary>How often one injection adds <see cref="AttackKey"/>.</summary>
    protected virtual int TriggersPerInjection => 1;

    /// <summary>Tween length of each replayed blend-shape step.</summary>
    protected virtual float ReplayDuration => 0f;

    /// <summary>Whether the replay switches the injector points on itself.</summary>
    protected virtual bool ReplayShowsInjectors => true;

    protected override void Awake()
    {
        steroidLevel = Prefs.GetInt(LevelKey, steroidLevel);
        // In a level only the laboratory's injector may target the part.
        if (playState) GetComponent<BoxCollider>()!.Enabled = false;
    }

    protected override void Start()
    {
        system = GetComponentInParent<ShapeSystem>()!;
        StartSequence(MusclessScale());
    }

    /// <summary>Rebuilds the saved growth on a fresh character, one level every 0.02 s.</summary>
    public IEnumerator MusclessScale()
    {
        if (ReplayShowsInjectors) StartEnjectorPos();
        for (int i = 0; i < steroidLevel; i++)
        {
            yield return PoolWaitForSeconds.Wait(0.02f);
            system.attackAnimKeys.Add(AttackKey);
            // Levels past 6 still unlock a trigger but the shapes are full.
            if (i < CharacterTuning.MaxLimbLevel) LevelShape(i + 1, ReplayDuration, ReplayDuration);
        }
    }

    public void StartEnjectorPos()
    {
        foreach (var injector in myInjectorList) injector.SetActive(true);
    }

    public bool CanInject() => steroidLevel < CharacterTuning.MaxLimbLevel;

    /// <summary>One laboratory injection; false once the part is at its limit, which keeps the injector.</summary>
    public bool Injected()
    {
        if (steroidLevel > CharacterTuning.MaxLimbLevel - 1) return false;
        steroidLevel++;
        StartEnjectorPos();
        for (int i = 0; i < TriggersPerInjection; i++) system.attackAnimKeys.Add(AttackKey);
        LevelShape(steroidLevel, 1f, 0.5f);
        Prefs.SetInt(LevelKey, steroidLevel);
        return true;
    }

    /// <summary>The blend-shape weight a level adds: muscles on odd levels, veins on even ones, 40 then 20.</summary>
    void LevelShape(int level, float muscleDuration, float veinDuration)
    {
        switch (level)
        {
            case 1:
            case 3:
                system.MeshProsesor(musclesId, 40f, muscleDuration);
                break;
            case 2:
            case 4:
                system.VeinProsesor(musclesId, 40f, veinDuration);
                break;
            case 5:
                system.MeshProsesor(musclesId, 20f, muscleDuration);
                break;
            case 6:
                system.VeinProsesor(musclesId, 20f, veinDuration);
                break;
        }
    }

    /// <summary>One growth step after an injector pickup on the track.</summary>
    public abstract void ScaleControl();

    /// <summary>The humanoid growth step, after <paramref name="waitTime"/> seconds (at least a frame).</summary>
    public abstract IEnumerator High(float waitTime);

    /// <summary>Tweens each axis of the local scale to where it is now plus <paramref name="add"/>.</summary>
    protected static void AddScale(Transform t, Vector3 add, float durationX, float durationY, float durationZ)
    {
        var s = t.LocalScale;
        Tween.ScaleX(t, s.X + add.X, durationX);
        Tween.ScaleY(t, s.Y + add.Y, durationY);
        Tween.ScaleZ(t, s.Z + add.Z, durationZ);
    }

    /// <summary>The non-humanoid growth per pickup: the more injectors picked up, the bigger each step.</summary>
    protected double PickupGrowth => system.collectedSteroidCount * 1.5 * 0.005;
}
