using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// Plays engine clips on Raylib's audio device. Each clip is converted once; overlapping plays of a
/// clip use aliases of its sound (up to <see cref="VoicesPerClip"/>), and loops restart when they end.
/// </summary>
sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    const int VoicesPerClip = 6;

    sealed class ClipSounds
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new();
        public readonly List<int> Owners = new();
    }

    readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, (ClipSounds Clip, int Slot, bool Loop)> _voices = new();
    readonly List<int> _ended = new();
    float _master = 1f;
    int _next;

    /// <summary>Opens the device; none when the machine has no audio output (one log line, then silence).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        QuietAlsa();
        var level = TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(level);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        Log.Info("audio: no output device found; running silent");
        return null;
    }

    public float MasterVolume
    {
        get => _master;
        set { _master = MathEx.Clamp01(value); Raylib.SetMasterVolume(_master); }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var cs = Sounds(clip);
        int slot = -1;
        for (int i = 0; i < cs.Aliases.Count; i++)
            if (!Raylib.IsSoundPlaying(cs.Aliases[i])) { slot = i; break; }
        if (slot < 0)
        {
            if (cs.Aliases.Count < VoicesPerClip)
            {
                cs.Aliases.Add(Raylib.LoadSoundAlias(cs.Source));
                cs.Owners.Add(0);
                slot = cs.Aliases.Count - 1;
            }
            else slot = 0; // every voice busy: take over the first
        }
        if (cs.Owners[slot] != 0) _voices.Remove(cs.Owners[slot]);
        int id = ++_next;
        cs.Owners[slot] = id;
        var s = cs.Aliases[slot];
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, MathF.Max(0.05f, pitch));
        Raylib.PlaySound(s);
        _voices[id] = (cs, slot, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Clip.Aliases[v.Slot]);
        v.Clip.Owners[v.Slot] = 0;
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || Raylib.IsSoundPlaying(v.Clip.Aliases[v.Slot]));

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Clip.Aliases[v.Slot], volume);
    }

    /// <summary>Once a frame: restarts loops that reached their end and forgets finished voices.</summary>
    public void Update()
    {
        foreach (var (id, v) in _voices)
        {
            var s = v.Clip.Aliases[v.Slot];
            if (Raylib.IsSoundPlaying(s)) continue;
            if (v.Loop) Raylib.PlaySound(s);
            else _ended.Add(id);
        }
        foreach (var id in _ended)
            if (_voices.Remove(id, out var v)) v.Clip.Owners[v.Slot] = 0;
        _ended.Clear();
    }

    ClipSounds Sounds(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSounds();
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            cs.Source = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = cs;
        return cs;
    }

    public void Dispose()
    {
        foreach (var cs in _clips.Values)
        {
            foreach (var a in cs.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.Source);
        }
        _clips.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }

    // ALSA prints its own errors on a machine without sound cards; the log line above says it once.
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsa);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsa(nint file, int line, nint function, int error, nint format) { }
}
