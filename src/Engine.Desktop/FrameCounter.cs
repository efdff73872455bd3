using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using EColor = SwoleSprint.Engine.Color;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// The F3 overlay: frame time and rate, draw calls, triangles and culled renderers, and memory (the
/// process's resident set and the managed heap). The text is written into a buffer of its own; the
/// memory figures are read twice a second.
/// </summary>
sealed class FrameCounter
{
    const float Px = 22f;
    readonly char[] _text = new char[256];
    int _length;
    long _last;
    double _frameMs;
    double _memoryAge = double.MaxValue;
    long _resident, _managed;

    public bool Visible { get; set; }

    /// <summary>Takes the frame that just ended: the time since the one before and what the renderer counted.</summary>
    public void Update(in RenderStats stats)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = _last == 0 ? 0 : Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        if (!Visible) return;
        // Smoothed a little, so the figure can be read.
        _frameMs = _frameMs == 0 ? ms : _frameMs * 0.9 + ms * 0.1;
        _memoryAge += ms;
        if (_memoryAge >= 500)
        {
            _memoryAge = 0;
            _resident = Environment.WorkingSet;
            _managed = GC.GetTotalMemory(false);
        }
        _length = 0;
        Put(_frameMs, "0.0"); Put(" ms  "); Put(_frameMs > 0 ? 1000 / _frameMs : 0, "0"); Put(" fps\n");
        Put("cpu "); Put(stats.SubmitMs, "0.0"); Put(" + present "); Put(stats.PresentMs, "0.0"); Put(" ms\n");
        Put(stats.DrawCalls, "0"); Put(" draws  "); Put(stats.Triangles / 1000.0, "0.0"); Put("k tris  "); Put(stats.Culled, "0"); Put(" culled\n");
        Put(_resident / 1048576.0, "0"); Put(" MB resident  "); Put(_managed / 1048576.0, "0"); Put(" MB managed");
    }

    void Put(ReadOnlySpan<char> s)
    {
        int n = Math.Min(s.Length, _text.Length - _length);
        s[..n].CopyTo(_text.AsSpan(_length));
        _length += n;
    }

    void Put(double value, string format)
    {
        if (value.TryFormat(_text.AsSpan(_length), out int n, format, CultureInfo.InvariantCulture)) _length += n;
    }

    public void Draw(TextDrawer text, GameView view)
    {
        if (!Visible || _length == 0) return;
        float h = Px * 4 + 12;
        var box = new Rectangle(8, view.Height - h - 8, Math.Min(view.Width - 16, 420), h);
        Raylib.DrawRectangleRec(box, new Raylib_cs.Color(10, 16, 32, 170));
        box.X += 8;
        box.Y += 6;
        text.Draw(_text.AsSpan(0, _length), box, TextAlignment.TopLeft, Px, 0f, EColor.White, EColor.Black, 0f);
    }
}
