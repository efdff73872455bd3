using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Turns a level's start, win and fail into the facade's level events.</summary>
public class KelmoEvent : Component
{
    static readonly WorldSlot<KelmoEvent> InstanceSlot = new();

    /// <summary>The current world's first live one; it lets go when destroyed (with an unloaded scene), so a destroyed one never counts.</summary>
    public static KelmoEvent? instance => InstanceSlot.Current;

    protected override void Awake()
    {
        if (InstanceSlot.Of(World) is { IsAlive: true })
        {
            SceneObject.Destroy(this);
            return;
        }
        InstanceSlot.Set(World, this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(InstanceSlot.Of(World), this)) InstanceSlot.Set(World, null);
    }

    /// <summary>Makes what the events of the level in "TotalLevel" carry, so its start, win or fail makes nothing.</summary>
    public static void MakeAhead() => ZentrikSDK.Tracking.MakeLevelIdAhead(Prefs.GetInt(SaveKeys.TotalLevel, 1));

    /// <summary>Reports the moment for the level in "TotalLevel"; needs no instance.</summary>
    public static void Send(KelmoEventType type)
    {
        int level = Prefs.GetInt(SaveKeys.TotalLevel, 1);
        switch (type)
        {
            case KelmoEventType.Start:
                ZentrikSDK.Tracking.TrackLevelStart(level, ". Level ", "");
                break;
            case KelmoEventType.Win:
                ZentrikSDK.Tracking.TrackLevelComplete(level, ". Level ", "");
                break;
            case KelmoEventType.Fail:
                ZentrikSDK.Tracking.TrackLevelFail(level, ". Level ", "");
                break;
        }
    }
}
