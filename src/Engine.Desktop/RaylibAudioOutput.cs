using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// Plays the mixer's output on Raylib's audio device through one stream. The mixer makes sound as the
/// frames pass; this queues it and hands the device a half-buffer whenever one has played, with silence when
/// the game fell behind and the oldest sound dropped when it ran ahead, so the delay stays short.
/// </summary>
sealed unsafe class RaylibAudioOutput : IAudioSink, IDisposable
{
    const int Chunk = 1024;                 // frames per half of the device's double buffer, about 23 ms
    const int MaxQueued = Chunk * 4;        // beyond this much waiting sound the oldest goes

    readonly float[] _queue = new float[MaxQueued * 2];
    readonly float[] _chunk = new float[Chunk];
    AudioStream _stream;
    int _head, _count;
    bool _disposed;

    RaylibAudioOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(Chunk * 2);
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 1);
        Raylib.PlayAudioStream(_stream);
    }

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

    public void Write(ReadOnlySpan<float> samples)
    {
        foreach (float s in samples)
        {
            if (_count == _queue.Length) { _head = (_head + 1) % _queue.Length; _count--; }
            _queue[(_head + _count) % _queue.Length] = s;
            _count++;
        }
        if (_count > MaxQueued)
        {
            int drop = _count - MaxQueued;
            _head = (_head + drop) % _queue.Length;
            _count -= drop;
        }
        Pump();
    }

    void Pump()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            int n = Math.Min(Chunk, _count);
            for (int i = 0; i < n; i++) _chunk[i] = _queue[(_head + i) % _queue.Length];
            Array.Clear(_chunk, n, Chunk - n);
            _head = (_head + n) % _queue.Length;
            _count -= n;
            fixed (float* data = _chunk) Raylib.UpdateAudioStream(_stream, data, Chunk);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadAudioStream(_stream);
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
