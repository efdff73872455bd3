/*
 * Sweeps a level from start to finish in small forward steps, keeping for each lane the highest
 * and the lowest level a runner can have there. Run builds the lanes and hands over to Walk, which
 * first turns the file's items into events sorted by distance and its jumps into flights. Each
 * step then steers, pulls the runner onto a rope's or pole's line, drops lanes that meet a hazard,
 * and applies the events just passed, in that order. An infinite level marks a lane no living
 * runner holds, and the surviving levels and recorded deaths become the Plan.
 */
using SwoleSprint.Game;

namespace SwoleSprint.Content.Levels;

/// <summary>
/// Plays a level file on paper, by the game's rules, on a grid of lanes: the course that ends with the
/// highest level (is the finish reachable alive?) and the course that ends with the lowest (can a careless
/// run die?). The runner steers at most <see cref="SteerPerUnit"/> sideways per unit forward, which a
/// finger does comfortably; inside a walls section it cannot cross a lane wall; on a pole it sits on the
/// pole's line; in the air nothing touches it.
/// </summary>
public sealed class LevelPlanner
{
    public const float SteerPerUnit = 0.75f;
    public const float LaneStep = 0.25f;
    /// <summary>
    /// Forward distance in which the runner can shift exactly one lane: 0.25 / 0.75, a third of a
    /// unit. Walk relies on this when it lets a lane draw only on its direct neighbours.
    /// </summary>
    const float ZStep = LaneStep / SteerPerUnit;
    const float Runner = TrackTuning.RunnerRadius;
    /// <summary>The hub's three forward rays, 0.35 apart, against an enemy body of radius 0.5.</summary>
    const float EnemyReach = 0.35f + 0.5f;
    /// <summary>Closest a runner gets to a lane wall's face: the hub's wall-stop ray length.</summary>
    const float WallStop = 0.75f;

    /// <summary>
    /// BestFinishLevel is negative infinity when the level can't be won. DeathOnBestCourse is
    /// filled only in that case, with the last death the best levels met; Losses holds each
    /// distinct way the lowest levels died.
    /// </summary>
    public sealed record Plan(bool Winnable, float BestFinishLevel, bool Losable, IReadOnlyList<string> Losses, string? DeathOnBestCourse);

    readonly LevelFile _file;
    readonly float[] _lanes;

    LevelPlanner(LevelFile file)
    {
        _file = file;
        // The extra one gives both edges a lane: a SideBound of 3 would make 24 steps and 25
        // lanes, from -3 to 3.
        int n = (int)MathF.Round(2f * TrackTuning.SideBound / LaneStep) + 1;
        _lanes = new float[n];
        for (int i = 0; i < n; i++) _lanes[i] = -TrackTuning.SideBound + i * LaneStep;
    }

    public static Plan Run(LevelFile file, float startLevel = 0f) => new LevelPlanner(file).Walk(startLevel);

    enum EventKind { Pickup, Block, Enemy }

    /// <summary>
    /// Reach is the sideways distance within which the runner is touched. Value depends on the
    /// kind: points gained for a pickup, the enemy's level for an enemy, and unused for a block.
    /// </summary>
    readonly record struct Event(float Z, EventKind Kind, float X, float Reach, float Value, string Entry);

    Plan Walk(float startLevel)
    {
        int n = _lanes.Length;
        var best = new float[n];
        var worst = new float[n];
        var nextBest = new float[n];
        var nextWorst = new float[n];
        // Unreached lanes hold the value that loses every comparison, negative infinity for the
        // maximum and positive infinity for the minimum, so they never spread when lanes are
        // merged.
        Array.Fill(best, float.NegativeInfinity);
        Array.Fill(worst, float.PositiveInfinity);
        int start = Lane(0f);
        best[start] = worst[start] = startLevel;

        var events = Events();
        // A flight opens one unit before the jump item and ends at its landing: an item at 20 that
        // lands at 30 covers the open range 19 to 30.
        var flights = _file.Items.Where(i => i.IsJump).Select(i => (From: i.Z - 1f, To: i.Land, Item: i)).ToList();
        var losses = new List<string>();
        string? lastDeath = null;
        int e = 0;
        float length = _file.Length;
        for (float z = TrackTuning.StartZ; z < length; z += ZStep)
        {
            float to = MathF.Min(length, z + ZStep);
            var flight = flights.FirstOrDefault(f => to > f.From && to < f.To);
            var landing = flights.FirstOrDefault(f => z < f.To && to >= f.To);
            var section = _file.SectionAt(to);
            bool airborne = flight.Item != null;

            // Steer one lane at most, inside the lane walls.
            for (int i = 0; i < n; i++)
            {
                // Both buffers are swapped and reused, so old values must be cleared first.
                // Reading the previous step's arrays while writing these keeps a runner from
                // sliding several lanes in one step.
                nextBest[i] = float.NegativeInfinity;
                nextWorst[i] = float.PositiveInfinity;
                for (int j = Math.Max(0, i - 1); j <= Math.Min(n - 1, i + 1); j++)
                {
                    if (!airborne && section.Kind == SectionKind.Walls && Crosses(section, _lanes[j], _lanes[i])) continue;
                    nextBest[i] = MathF.Max(nextBest[i], best[j]);
                    nextWorst[i] = MathF.Min(nextWorst[i], worst[j]);
                }
            }
            (best, nextBest) = (nextBest, best);
            (worst, nextWorst) = (nextWorst, worst);

            // A rope lands on its own line; a pole's entry puts the runner on the pole's line.
            if (landing.Item is { Kind: ItemKind.Rope } rope) Collapse(best, worst, Lane(rope.X));
            // Applied on every step from just before the pole to just past it, which undoes any
            // steering done in between.
            var pole = _file.Track.FirstOrDefault(s => s.Kind == SectionKind.Pole && to >= s.Z - 1f && to <= s.End + 0.4f);
            if (pole != null) Collapse(best, worst, Lane(pole.X));

            if (!airborne)
            {
                for (int i = 0; i < n; i++)
                {
                    if (float.IsNegativeInfinity(best[i]) && float.IsPositiveInfinity(worst[i])) continue;
                    string? hazard = Hazard(section, _lanes[i], to);
                    if (hazard == null) continue;
                    if (section.Kind == SectionKind.Walls)
                    {
                        // Wedged against a lane wall: not a course anyone takes, and not a death either.
                        best[i] = float.NegativeInfinity;
                        worst[i] = float.PositiveInfinity;
                        continue;
                    }
                    // Only a lane that a runner really holds counts as a loss, so a hazard nobody
                    // can reach doesn't make the level losable.
                    if (!float.IsPositiveInfinity(worst[i])) losses.Add(hazard);
                    if (!float.IsNegativeInfinity(best[i])) lastDeath = hazard;
                    best[i] = float.NegativeInfinity;
                    worst[i] = float.PositiveInfinity;
                }
            }

            for (; e < events.Count && events[e].Z <= to; e++)
            {
                var ev = events[e];
                // Passed over on the first step only, for events at or before the start; later
                // steps have already consumed everything up to z.
                if (ev.Z <= z) continue;
                // Anything under a flight is consumed without effect, neither gained nor fought.
                if (flights.Any(f => ev.Z > f.From && ev.Z < f.To)) continue;
                for (int i = 0; i < n; i++)
                {
                    if (MathF.Abs(_lanes[i] - ev.X) >= ev.Reach) continue;
                    best[i] = Apply(ev, best[i], out string? death);
                    if (death != null) lastDeath = death;
                    if (!float.IsPositiveInfinity(worst[i]))
                    {
                        worst[i] = Apply(ev, worst[i], out string? loss);
                        if (loss != null)
                        {
                            losses.Add(loss);
                            // Apply reports death as negative infinity, which would win every
                            // later minimum, so a dead lowest course is put back to positive
                            // infinity.
                            worst[i] = float.PositiveInfinity;
                        }
                    }
                }
            }
        }
        // A pole counts as a way to lose wherever it stands, since the lane sweep doesn't model
        // rolling off it.
        if (_file.Track.Any(s => s.Kind == SectionKind.Pole)) losses.Add("a pole, left to roll");
        float finish = best.Max();
        bool winnable = !float.IsNegativeInfinity(finish);
        return new Plan(winnable, finish, losses.Count > 0, losses.Distinct().ToList(), winnable ? null : lastDeath);
    }

    static float Apply(Event ev, float level, out string? death)
    {
        death = null;
        // An empty lane stays empty: no pickup can revive it and no death is reported for it.
        if (float.IsInfinity(level)) return level;
        switch (ev.Kind)
        {
            case EventKind.Pickup:
                return level + ev.Value;
            case EventKind.Block:
                // A block leaves 80 percent, cut to a whole number: level 10 becomes 8, level 2
                // becomes 1, and level 1 becomes 0, which is death.
                float after = MathF.Truncate(level * 0.8f);
                if (after > 0f) return after;
                death = $"{ev.Entry} at level {level:0}";
                return float.NegativeInfinity;
            default:
                // A tie goes to the runner: level 5 against an enemy of 5 survives and rises to
                // 10, while 4 dies.
                if (ev.Value > level)
                {
                    death = $"{ev.Entry} (Lv.{ev.Value:0}) met at level {level:0}";
                    return float.NegativeInfinity;
                }
                return level + ev.Value;
        }
    }

    static void Collapse(float[] best, float[] worst, int lane)
    {
        // Both extremes must be read before the arrays are wiped. If no lane is alive, the
        // infinities carry over and the target lane stays empty too.
        float b = best.Max(), w = worst.Min();
        Array.Fill(best, float.NegativeInfinity);
        Array.Fill(worst, float.PositiveInfinity);
        best[lane] = b;
        worst[lane] = w;
    }

    /// <summary>
    /// A position beyond the side bound falls on the outermost lane instead of outside the array.
    /// </summary>
    int Lane(float x) => Math.Clamp((int)MathF.Round((x + TrackTuning.SideBound) / LaneStep), 0, _lanes.Length - 1);

    /// <summary>
    /// The product is negative only when the two lanes lie on opposite sides of a divider. A lane
    /// exactly on a divider gives zero and passes here, but Hazard then drops it as wedged.
    /// </summary>
    static bool Crosses(TrackSection s, float from, float to) =>
        s.Dividers.Any(d => (from - d) * (to - d) < 0f);

    /// <summary>What kills (or wedges) a runner at this lane and place, if anything.</summary>
    static string? Hazard(TrackSection s, float x, float z)
    {
        switch (s.Kind)
        {
            case SectionKind.Gap:
                return z > s.Z + 0.01f ? $"{s.Entry} without a jump" : null;
            case SectionKind.Edges:
                // The narrowed edge counts only once the runner is a full radius inside the
                // section, at either end.
                if (z < s.Z + Runner || z > s.End - Runner) return null;
                if (x < -TrackTuning.HalfTrack + s.Left || x > TrackTuning.HalfTrack - s.Right) return $"off the {s.Entry}";
                return null;
            case SectionKind.Walls:
                float keep = TrackTuning.LaneWallThickness * 0.5f + WallStop - 0.1f;
                return s.Dividers.Any(d => MathF.Abs(x - d) < keep) ? "against a lane wall" : null;
            default:
                return null;
        }
    }

    List<Event> Events()
    {
        var list = new List<Event>();
        foreach (var item in _file.Items)
        {
            if (item.IsJump) continue;
            for (int i = 0; i < item.Count; i++)
            {
                var (x, z) = item.Placement(i);
                switch (item.Kind)
                {
                    case ItemKind.GreenPoint: list.Add(new(z, EventKind.Pickup, x, 0.6f * 1.15f + Runner, 1f, item.Entry)); break;
                    case ItemKind.GreenPointBig: list.Add(new(z, EventKind.Pickup, x, 0.6f * 1.6f + Runner, 3f, item.Entry)); break;
                    case ItemKind.Chicken: list.Add(new(z, EventKind.Pickup, x, 0.6f * 1.15f + Runner, 10f, item.Entry)); break;
                    case ItemKind.Block: list.Add(new(z, EventKind.Block, x, item.Width * 0.5f + Runner, 0f, item.Entry)); break;
                    // An enemy that runs forward is met two units before its placed position,
                    // which can also change its order among the events.
                    case ItemKind.Enemy: list.Add(new(item.RunForward ? z - 2f : z, EventKind.Enemy, x, EnemyReach, item.Level, item.Entry)); break;
                }
            }
        }
        // Walk moves through this list with a single index that never goes back, so an event out
        // of order would be applied late or skipped.
        list.Sort((a, b) => a.Z.CompareTo(b.Z));
        return list;
    }
}
