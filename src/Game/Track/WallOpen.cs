using System.Collections;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The row of key walls at the end of the road. The saved "WallOpen" upgrade decides how many walls are
/// unlocked; five locked ones always follow. The row drops in when its object is first enabled, and at the
/// end of the boss duel <see cref="WallColliderOpen"/> lets the launched boss through the unlocked walls it reaches.
/// </summary>
public class WallOpen : Component
{
    const float DropHeight = 20f;
    const float DropSeconds = 0.1f;

    /// <summary>The walls of the row, first one first.</summary>
    public BoxCollider[] wallColliders = [];

    /// <summary>One padlock per wall; hidden on the unlocked walls.</summary>
    public SceneObject[] keys = [];

    /// <summary>The look of a locked wall.</summary>
    public Material? closeMaterial;

    public int startWallCount;
    public int openWallCount;

    bool _started;
    readonly List<MeshRenderer> _renderers = new(16);

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        (openWallCount, startWallCount) = Counts();
        if (openWallCount + FinishTuning.LockedWallsShown > wallColliders.Length)
            Log.Warning($"{Name}: \"WallOpen\" {openWallCount} needs {openWallCount + FinishTuning.LockedWallsShown} walls but the row has {wallColliders.Length}.");
        Open();
        StartReusedSequence(_dropAhead.Take(this) ?? WallOpenAnim());
    }

    // The drop is made with the level (the row wakes at the finish).
    RoutineAhead _dropAhead;

    // The saved upgrade's open walls, and the walls shown: the open ones and a few locked ones after them. The market
    // caps the upgrade; a save past it shows what the row has instead of failing.
    (int Open, int Shown) Counts()
    {
        int n = Prefs.GetInt(SaveDataName.WALL_OPEN, LabTuning.StartOpenWalls);
        return (n, Math.Min(n + FinishTuning.LockedWallsShown, wallColliders.Length));
    }

    /// <summary>Gives the walls that will drop in their simulation now (at load), so that their dropping in makes none.</summary>
    public void MakeAhead()
    {
        _dropAhead.Make(this, WallOpenAnim());
        int shown = Counts().Shown;
        for (int i = 0; i < shown; i++) wallColliders[i]?.MakeAhead();
    }

    /// <summary>How far down the road a throw can reach: the first locked wall's barrier, or past the row when none is locked.</summary>
    public float ReachZ
    {
        get
        {
            int open = Counts().Open;
            return open < wallColliders.Length && wallColliders[open] is { } locked ? locked.Transform.Position.Z : float.PositiveInfinity;
        }
    }

    /// <summary>Unlocked walls lose their padlock; locked ones take the locked look.</summary>
    void Open()
    {
        for (int i = 0; i < startWallCount; i++)
        {
            if (i < openWallCount)
            {
                if (i < keys.Length) keys[i]?.SetActive(false);
            }
            else if (closeMaterial != null && wallColliders[i] is { } wall)
            {
                wall.Owner.GetComponentsInChildren(_renderers, includeInactive: true);
                foreach (var r in _renderers) r.SharedMaterial = closeMaterial;
                _renderers.Clear();
            }
        }
    }

    /// <summary>Wall 0 drops alone, then the walls fall in fives, 0.1 s apart.</summary>
    IEnumerator WallOpenAnim()
    {
        for (int i = 0; i < startWallCount; i++)
        {
            var wall = wallColliders[i];
            if (wall == null) continue;
            var t = wall.Transform;
            var rest = t.LocalPosition;
            t.LocalPosition = rest with { Y = rest.Y + DropHeight };
            wall.Owner.SetActive(true);
            Tween.MoveLocalY(t, rest.Y, DropSeconds);
            if (i % 5 == 0) yield return PoolWaitForSeconds.Wait(DropSeconds);
        }
    }

    /// <summary>Makes the first <paramref name="value"/> walls passable, but never a locked one.</summary>
    public void WallColliderOpen(int value)
    {
        int n = Math.Min(Math.Min(value, openWallCount), wallColliders.Length);
        for (int i = 0; i < n; i++)
            if (wallColliders[i] != null) wallColliders[i].IsTrigger = true;
    }
}
