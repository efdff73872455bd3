using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Turns a level's start, win and fail into the facade's level events.</summary>
public class KelmoEvent : Component
{
    /// <summary>The first live one; it lets go when destroyed (with an unloaded scene), so a destroyed one never counts.</summary>
    public static KelmoEvent? instance;

    protected override void Awake()
    {
        if (instance is { IsAlive: true })
        {
            SceneObject.Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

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
