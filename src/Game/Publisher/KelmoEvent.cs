using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Turns a level's start, win and fail into the facade's level events.</summary>
public class KelmoEvent : Component
{
    static KelmoEvent? _instance;

    /// <summary>The first live one; a destroyed one (from an unloaded scene) no longer counts.</summary>
    public static KelmoEvent? instance => _instance is { IsAlive: true } ? _instance : null;

    protected override void Awake()
    {
        if (instance != null)
        {
            SceneObject.Destroy(this);
            return;
        }
        _instance = this;
    }

    /// <summary>Reports the moment for the level in "TotalLevel"; needs no instance.</summary>
    public static void Send(KelmoEventType type)
    {
        int level = Prefs.GetInt("TotalLevel", 1);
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
