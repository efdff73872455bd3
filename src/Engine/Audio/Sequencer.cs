using System.Globalization;

namespace SwoleSprint.Engine;

/// <summary>
/// A small step sequencer that renders a seamless loop: a tempo, a number of steps (sixteenths by default),
/// and tracks, each an instrument patch with a line of steps. A step is <c>.</c> (rest), <c>-</c> (hold the
/// note before), a note (<c>C4</c>, <c>F#3</c>, <c>Bb2</c>, chords as <c>C4+E4+G4</c>), or for drums <c>x</c>
/// (a hit) and <c>o</c> (a soft hit) at the track's own pitch. Tails that run past the end wrap to the start.
/// </summary>
public sealed class Sequencer
{
    readonly float _bpm;
    readonly int _stepsPerBeat;
    readonly int _steps;
    readonly List<(Patch Patch, string[] Steps, float Volume, float Hz, float Gate)> _tracks = new();

    public Sequencer(float bpm, int steps, int stepsPerBeat = 4)
    {
        if (!(bpm > 0f) || steps <= 0 || stepsPerBeat <= 0) throw new ArgumentOutOfRangeException(nameof(bpm), "A loop needs a tempo and steps.");
        _bpm = bpm;
        _steps = steps;
        _stepsPerBeat = stepsPerBeat;
    }

    public float StepSeconds => 60f / _bpm / _stepsPerBeat;
    public float Seconds => StepSeconds * _steps;

    /// <summary>
    /// Adds a track. <paramref name="pattern"/> is repeated to fill the loop; <paramref name="hz"/> is the pitch of
    /// drum hits; <paramref name="gate"/> is the part of each step a note is held before its release.
    /// </summary>
    public Sequencer Track(in Patch patch, string pattern, float volume = 1f, float hz = 100f, float gate = 0.8f)
    {
        var steps = pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (steps.Length == 0) throw new ArgumentException("A track needs at least one step.", nameof(pattern));
        foreach (var s in steps)
            if (s is not ("." or "-" or "x" or "o"))
                foreach (var note in s.Split('+')) NoteHz(note);
        _tracks.Add((patch, steps, volume, hz, gate));
        return this;
    }

    public AudioClip Render(string name, float peak = 0.8f)
    {
        var canvas = new SoundCanvas(Seconds, wrap: true);
        float step = StepSeconds;
        int seed = 1;
        foreach (var (patch, steps, volume, hz, gate) in _tracks)
        {
            seed++;
            for (int i = 0; i < _steps; i++)
            {
                string s = steps[i % steps.Length];
                if (s is "." or "-") continue;
                int held = 1;
                while (held < _steps && steps[(i + held) % steps.Length] == "-") held++;
                float at = i * step, length = (held - 1 + gate) * step;
                if (s is "x" or "o")
                {
                    canvas.Note(patch, at, length, hz, volume * (s == "x" ? 1f : 0.5f), seed: seed * 1000 + i);
                    continue;
                }
                foreach (var note in s.Split('+')) canvas.Note(patch, at, length, NoteHz(note), volume, seed: seed * 1000 + i);
            }
        }
        return canvas.ToClip(name, peak);
    }

    /// <summary>The frequency of a note name such as <c>A4</c> (440 Hz), <c>C#3</c> or <c>Eb5</c>.</summary>
    public static float NoteHz(string note)
    {
        int[] semis = [9, 11, 0, 2, 4, 5, 7];   // A B C D E F G from C
        if (note.Length < 2 || char.ToUpperInvariant(note[0]) is < 'A' or > 'G')
            throw new FormatException($"'{note}' is not a note.");
        int semitone = semis[char.ToUpperInvariant(note[0]) - 'A'];
        int i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"'{note}' is not a note.");
        int midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
