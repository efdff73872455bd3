using SwoleSprint.Engine;

namespace SwoleSprint.App;

/// <summary>The run's sound as the command line and the stored settings ask: volumes, the mute and the recording.</summary>
static class AudioSetup
{
    /// <summary>
    /// Stores the volumes given on the command line, applies the stored ones and the mute to the world's mixer,
    /// and starts the recording when one is asked for (the caller closes it).
    /// </summary>
    public static WavRecorder? Apply(World world, Options o)
    {
        var settings = world.Settings;
        if (o.MusicVolume is float music) settings.MusicVolume = music;
        if (o.EffectsVolume is float effects) settings.EffectsVolume = effects;
        var mixer = world.Audio;
        mixer.MusicVolume = settings.MusicVolume;
        mixer.EffectsVolume = settings.EffectsVolume;
        mixer.Muted = o.Mute;
        // Headless, only a recording would hear the run.
        mixer.Silent = o.Headless && o.AudioOut == null;
        if (o.AudioOut is not { } path) return null;

        WavRecorder wav;
        try
        {
            wav = new WavRecorder(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"cannot write the sound recording to '{path}': {e.Message}", e);
        }
        mixer.AddSink(wav);
        return wav;
    }

    /// <summary>Ends the recording: its header gets the final length.</summary>
    public static void Finish(World world, WavRecorder? wav)
    {
        if (wav == null) return;
        world.Audio.RemoveSink(wav);
        wav.Dispose();
        Log.Info($"audio: recorded {wav.Seconds:0.0} s of sound to {wav.Path}");
    }
}
