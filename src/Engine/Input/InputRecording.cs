using System.Buffers.Binary;
using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>A recorded input stream that cannot be read: cut short, or bytes that are no frame.</summary>
public sealed class InputStreamException(string message) : Exception(message);

/// <summary>
/// The input stream of a run, one record per frame, each holding only what changed since the frame before:
/// a flags byte, then in this order the frame's seconds, the screen size, the contacts, the keys held, the
/// cancelled fingers and the virtual drag, each present when its flag is set. <see cref="End"/> closes the stream.
/// Numbers are little-endian float32; ids are unsigned LEB128; counts and keys one byte each.
/// </summary>
public static class InputStream
{
    public const byte DeltaFlag = 1, ScreenFlag = 2, ContactsFlag = 4, KeysFlag = 8, CancelFlag = 16, DragFlag = 32;
    public const byte End = 0xFF;
    internal const byte KnownFlags = DeltaFlag | ScreenFlag | ContactsFlag | KeysFlag | CancelFlag | DragFlag;
    public const int MaxContacts = 64;
    /// <summary>Keys are written as their numbers in <see cref="Key"/>, one byte each.</summary>
    internal static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    /// <summary>What a frame's input is made of; writer and reader each keep the last one to compare against.</summary>
    internal sealed class Frame
    {
        public float Delta = float.NaN;
        public Vector2 Screen = new(float.NaN);
        public readonly List<(int Id, Vector2 Position)> Contacts = new(MaxContacts);
        public readonly bool[] Keys = new bool[KeyCount];
        public readonly List<int> Canceled = new(MaxContacts);
        public Vector2 Drag;

        /// <summary>Back to before the first frame: nothing known yet.</summary>
        public void Reset()
        {
            Delta = float.NaN;
            Screen = new Vector2(float.NaN);
            Contacts.Clear();
            Array.Clear(Keys);
            Canceled.Clear();
            Drag = default;
        }
    }
}

/// <summary>
/// Stands between the world and its real input source and writes what that source reported each frame, with the
/// frame's seconds, to a stream, so the run can be played again exactly. A stream that fails stops the recording
/// (<see cref="Problem"/> says why); the game goes on.
/// </summary>
public sealed class InputRecorder : IInputSource
{
    readonly Clock _clock;
    readonly Stream _out;
    readonly InputStream.Frame _last = new();
    readonly byte[] _buffer = new byte[16 + 8 + 1 + InputStream.MaxContacts * 13 + 1 + InputStream.KeyCount + 1 + InputStream.MaxContacts * 5 + 8];
    readonly bool[] _keys = new bool[InputStream.KeyCount];

    public InputRecorder(IInputSource inner, Clock clock, Stream output)
    {
        Inner = inner;
        _clock = clock;
        _out = output;
    }

    /// <summary>The source whose input is recorded.</summary>
    public IInputSource Inner { get; set; }

    public Vector2 ScreenSize => Inner.ScreenSize;

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Why the recording stopped early; none while it runs.</summary>
    public string? Problem { get; private set; }

    public void Poll(RawInput into)
    {
        Inner.Poll(into);
        if (Problem != null) return;
        int n = Encode(into);
        try
        {
            _out.Write(_buffer, 0, n);
            Frames++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            Problem = e.Message;
            Log.Warning($"the run's input could not be recorded any further: {e.Message}");
        }
    }

    int Encode(RawInput input)
    {
        var last = _last;
        int at = 1;
        byte flags = 0;
        float dt = _clock.UnscaledDelta;
        if (BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(last.Delta))
        {
            flags |= InputStream.DeltaFlag;
            at = Float(at, dt);
            last.Delta = dt;
        }
        var screen = Inner.ScreenSize;
        if (screen != last.Screen)
        {
            flags |= InputStream.ScreenFlag;
            at = Float(Float(at, screen.X), screen.Y);
            last.Screen = screen;
        }
        int contacts = Math.Min(input.Contacts.Count, InputStream.MaxContacts);
        bool same = contacts == last.Contacts.Count;
        for (int i = 0; same && i < contacts; i++) same = input.Contacts[i] == last.Contacts[i];
        if (!same)
        {
            flags |= InputStream.ContactsFlag;
            _buffer[at++] = (byte)contacts;
            last.Contacts.Clear();
            for (int i = 0; i < contacts; i++)
            {
                var (id, p) = input.Contacts[i];
                at = Float(Float(Id(at, id), p.X), p.Y);
                last.Contacts.Add((id, p));
            }
        }
        bool keysChanged = false;
        int held = 0;
        for (int k = 0; k < InputStream.KeyCount; k++)
        {
            _keys[k] = input.KeysHeld.Contains((Key)k);
            if (_keys[k]) held++;
            keysChanged |= _keys[k] != last.Keys[k];
        }
        if (keysChanged)
        {
            flags |= InputStream.KeysFlag;
            _buffer[at++] = (byte)held;
            for (int k = 0; k < InputStream.KeyCount; k++)
            {
                if (_keys[k]) _buffer[at++] = (byte)k;
                last.Keys[k] = _keys[k];
            }
        }
        if (input.CanceledIds.Count > 0)
        {
            flags |= InputStream.CancelFlag;
            int count = 0, countAt = at++;
            foreach (int id in input.CanceledIds)
            {
                if (count == InputStream.MaxContacts) break;
                at = Id(at, id);
                count++;
            }
            _buffer[countAt] = (byte)count;
        }
        if (input.VirtualDrag != last.Drag)
        {
            flags |= InputStream.DragFlag;
            at = Float(Float(at, input.VirtualDrag.X), input.VirtualDrag.Y);
            last.Drag = input.VirtualDrag;
        }
        _buffer[0] = flags;
        return at;
    }

    int Float(int at, float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(at), v);
        return at + 4;
    }

    int Id(int at, int id)
    {
        uint v = (uint)Math.Max(0, id);
        while (v >= 0x80)
        {
            _buffer[at++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buffer[at++] = (byte)v;
        return at;
    }
}

/// <summary>
/// Plays a recorded input stream back: <see cref="Advance"/> reads the next frame (its seconds are then in
/// <see cref="Delta"/>) and the world's poll gets exactly what the recorded source reported.
/// </summary>
public sealed class InputPlayback : IInputSource
{
    readonly byte[] _data;
    readonly int _start, _end;
    readonly InputStream.Frame _frame = new();
    int _at;
    bool _ended;

    /// <summary>Reads the stream in <paramref name="data"/> from <paramref name="start"/>; throws <see cref="InputStreamException"/> when it is damaged.</summary>
    public InputPlayback(byte[] data, int start, int length)
    {
        _data = data;
        _start = start;
        _end = start + length;
        // One pass first, so a damaged stream is refused before a frame runs.
        int frames = 0;
        _at = _start;
        while (Read())
        {
            if (frames++ == 0) FirstScreenSize = ScreenSize;
        }
        FrameCount = frames;
        EndOffset = _at;
        Rewind();
    }

    /// <summary>Frames the stream holds.</summary>
    public int FrameCount { get; }

    /// <summary>Where the stream's end mark ends, in the data given.</summary>
    public int EndOffset { get; }

    /// <summary>The screen the first frame was recorded on.</summary>
    public Vector2 FirstScreenSize { get; }

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    /// <summary>The seconds of the frame last read.</summary>
    public float Delta => _frame.Delta;

    public Vector2 ScreenSize => float.IsNaN(_frame.Screen.X) ? new Vector2(1080, 1920) : _frame.Screen;

    /// <summary>Runs alongside and is polled each frame before the recorded input is handed on (the bot, keeping its tally).</summary>
    public IInputSource? Observer { get; set; }

    readonly RawInput _observed = new();

    /// <summary>Reads the next frame; false once the stream has ended.</summary>
    public bool Advance()
    {
        if (_ended) return false;
        _frame.Canceled.Clear();
        if (!Read())
        {
            _ended = true;
            return false;
        }
        Played++;
        return true;
    }

    public void Poll(RawInput into)
    {
        if (Observer != null)
        {
            _observed.Clear();
            Observer.Poll(_observed);
        }
        foreach (var c in _frame.Contacts) into.Contacts.Add(c);
        foreach (int id in _frame.Canceled) into.CanceledIds.Add(id);
        for (int k = 0; k < InputStream.KeyCount; k++)
            if (_frame.Keys[k]) into.KeysHeld.Add((Key)k);
        into.VirtualDrag = _frame.Drag;
    }

    void Rewind()
    {
        _at = _start;
        _ended = false;
        Played = 0;
        _frame.Reset();
    }

    bool Read()
    {
        byte flags = Byte();
        if (flags == InputStream.End) return false;
        if ((flags & ~InputStream.KnownFlags) != 0)
            throw Damaged($"a frame starts with the unknown flags 0x{flags:X2}");
        var f = _frame;
        if ((flags & InputStream.DeltaFlag) != 0)
        {
            f.Delta = Float();
            if (!(f.Delta >= 0f && f.Delta <= 10f)) throw Damaged($"a frame lasts {f.Delta} seconds");
        }
        else if (float.IsNaN(f.Delta)) throw Damaged("the first frame has no length");
        if ((flags & InputStream.ScreenFlag) != 0)
        {
            f.Screen = new Vector2(Float(), Float());
            if (!(f.Screen.X >= 1f && f.Screen.Y >= 1f && f.Screen.X <= 65536f && f.Screen.Y <= 65536f)) throw Damaged($"a screen of {f.Screen.X} by {f.Screen.Y}");
        }
        if ((flags & InputStream.ContactsFlag) != 0)
        {
            int n = Count();
            f.Contacts.Clear();
            for (int i = 0; i < n; i++) f.Contacts.Add((Id(), Position()));
        }
        if ((flags & InputStream.KeysFlag) != 0)
        {
            int n = Count();
            Array.Clear(f.Keys);
            for (int i = 0; i < n; i++)
            {
                int k = Byte();
                if (k >= InputStream.KeyCount) throw Damaged($"key {k} is no key");
                f.Keys[k] = true;
            }
        }
        if ((flags & InputStream.CancelFlag) != 0)
        {
            int n = Count();
            for (int i = 0; i < n; i++) f.Canceled.Add(Id());
        }
        if ((flags & InputStream.DragFlag) != 0) f.Drag = Position();
        return true;
    }

    Vector2 Position()
    {
        var p = new Vector2(Float(), Float());
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw Damaged("a position is not a number");
        return p;
    }

    int Count()
    {
        int n = Byte();
        if (n > InputStream.MaxContacts) throw Damaged($"a frame lists {n} fingers");
        return n;
    }

    byte Byte()
    {
        if (_at >= _end) throw Damaged("the input stream is cut short");
        return _data[_at++];
    }

    float Float()
    {
        if (_at + 4 > _end) throw Damaged("the input stream is cut short");
        float v = BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(_at));
        _at += 4;
        return v;
    }

    int Id()
    {
        uint v = 0;
        for (int shift = 0; shift < 32; shift += 7)
        {
            byte b = Byte();
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v <= int.MaxValue ? (int)v : throw Damaged("a finger id is out of range");
        }
        throw Damaged("a finger id is too long");
    }

    InputStreamException Damaged(string what) => new($"{what} (byte {_at - _start} of the input stream)");
}
