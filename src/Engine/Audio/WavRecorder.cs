using System.Buffers.Binary;

namespace SwoleSprint.Engine;

/// <summary>
/// Writes what the mixer makes to a WAV file: mono 16-bit PCM at the mixer's rate. The header's sizes are
/// brought up to date every second of sound and when the recorder is closed, so even a run that dies
/// leaves a file that plays up to its last second.
/// </summary>
public sealed class WavRecorder : IAudioSink, IDisposable
{
    const int HeaderBytes = 44;
    const int BytesPerSample = 2;

    readonly FileStream _file;
    readonly byte[] _bytes = new byte[1024 * BytesPerSample];
    long _samples, _lastPatched;
    bool _closed;

    /// <summary>Creates (or replaces) the file; throws the file system's error when it cannot.</summary>
    public WavRecorder(string path)
    {
        Path = path;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, 0);
        _file.Write(header);
    }

    public string Path { get; }
    public long SampleCount => _samples;
    public double Seconds => _samples / (double)AudioMixer.SampleRate;

    public void Write(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0)
        {
            int n = Math.Min(samples.Length, _bytes.Length / BytesPerSample);
            for (int i = 0; i < n; i++)
            {
                float s = Math.Clamp(samples[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * BytesPerSample), (short)MathF.Round(s * 32767f));
            }
            _file.Write(_bytes, 0, n * BytesPerSample);
            _samples += n;
            samples = samples[n..];
        }
        if (_samples - _lastPatched >= AudioMixer.SampleRate) PatchHeader();
    }

    void PatchHeader()
    {
        _lastPatched = _samples;
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, _samples);
        long at = _file.Position;
        _file.Position = 0;
        _file.Write(header);
        _file.Position = at;
        _file.Flush();
    }

    static void WriteHeader(Span<byte> h, long samples)
    {
        uint data = (uint)Math.Min(uint.MaxValue - HeaderBytes, samples * BytesPerSample);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);   // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);   // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioMixer.SampleRate * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        PatchHeader();
        _file.Dispose();
    }
}
