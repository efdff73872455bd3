using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content;

/// <summary>What lives for the whole run, made once before the first scene.</summary>
public static class GameBootstrap
{
    const int PlayTweens = 64;

    /// <summary>
    /// The kept services object (the save controller every scene reads progress through, and the notice
    /// that progress stopped reaching the disk) and the publisher
    /// SDK's object. Its stand-ins record events to <paramref name="eventsPath"/> and show ads on
    /// <paramref name="adPresenter"/> (by default a headless one that answers by itself).
    /// </summary>
    public static SceneObject CreateServices(World world, string? eventsPath = null, IAdPresenter? adPresenter = null)
    {
        // A level keeps up to about 25 tweens going at once (a knock-out starts four); bodies made now
        // spare the first busy moments of play from making them.
        world.Tweens.Reserve(PlayTweens);
        var services = new SceneObject("GameServices");
        services.AddComponent<Dontsetroy>();
        services.AddComponent<SaveController>();
        // The sounds are made beside the first frames; a sound wanted sooner waits for its own. A world nobody
        // hears makes none.
        if (!world.Audio.Silent)
        {
            _ = Tunes.WarmUp();
            Button.DefaultClickSound = SoundBank.Get(Sfx.Button);
        }
        services.AddComponent<MusicDirector>();
        services.AddComponent<SaveProblemNotice>();
        Screens.PauseMenuBuilder.Build();
        CreatePublisherSdk(eventsPath, adPresenter ?? new HeadlessAdPresenter(AdButton.Success, answerAfterSeconds: 1f));
        return services;
    }

    /// <summary>The "ZentrikSDK" object; its component keeps it across loads.</summary>
    public static ZentrikSDKBehaviour CreatePublisherSdk(string? eventsPath, IAdPresenter adPresenter)
    {
        var settings = ZentrikSDKSettings.Load();
        var services = StandInServices.Create(eventsPath, adPresenter);
        return new SceneObject("ZentrikSDK").AddComponent<ZentrikSDKBehaviour>(sdk => sdk.Use(services, settings));
    }
}
