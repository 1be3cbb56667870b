using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>A time checkpoint or a speed trap: its gate across the road, where it lies and the time it gives.</summary>
public sealed record CheckpointGate(BoxVolume Volume, float Distance, float TimeToAdd);

/// <summary>A stretch of road with no real bend in it, from one distance to another.</summary>
public readonly record struct Straight(float Start, float End)
{
    public float Length => End - Start;
}

/// <summary>Everything the race needs to find on a track, as positions, rotations and volumes.</summary>
public sealed record RaceMarkers(
    IReadOnlyList<Placement> RouteNodes,
    IReadOnlyList<Placement> GridSlots,
    BoxVolume LapLine,
    IReadOnlyList<CheckpointGate> TimeCheckpoints,
    IReadOnlyList<CheckpointGate> SpeedTraps,
    IReadOnlyList<BoxVolume> NitroTriggers,
    IReadOnlyList<Placement> CameraSpots,
    int MiniMapCameraSize,
    Vector3 MiniCamPos,
    Placement TimeTrialStart);

/// <summary>
/// Places the race objects along a track whose distance 0 is the lap line: route nodes, the grid behind
/// the line, time checkpoints spaced for the level's riders, speed traps where straights end, nitro gates
/// where they begin, camera spots beside the road and the minimap's view.
/// </summary>
public static class RaceMarkerPlanner
{
    public const int GridSlotCount = 8;
    public const float NodeSpacing = 25f;
    /// <summary>
    /// The pole slot's distance behind the line. A racer's route target runs 20 to 25 m ahead of it and must pass
    /// within 10 m of the first node, on the line, for the first lap to count: a grid closer than 15 m to the line
    /// would cost its front row a lap.
    /// </summary>
    public const float GridFrontGap = 16f;
    public const float GridRowGap = 5f;
    const float GateHeight = 8f;
    const float GateDepth = 2f;
    const float StraightRadius = 300f;
    const float MinStraight = 150f;
    const float CheckpointSpacing = 480f;
    const float TimeMargin = 1.35f;
    const float TimeSlack = 1.5f;
    const float CameraSpacing = 150f;
    const int MaxSpeedTraps = 3;
    /// <summary>Bends of this radius (metres) or tighter pull the racing line fully to the inside.</summary>
    const float RacingLinePull = 120f;
    const int MaxNitroGates = 4;
    const float MinSpeedChange = 0.05f;
    const float MinGateGap = 300f;

    /// <summary>Height above the road at which grid slots stand, so bikes settle onto their wheels.</summary>
    public const float GridLift = 0.5f;

    /// <param name="initialCheckpointTime">seconds on a checkpoint racer's clock at the start</param>
    public static RaceMarkers Plan(TrackPath path, SpeedProfile riders, float initialCheckpointTime)
    {
        return new RaceMarkers(
            RouteNodes(path),
            GridSlots(path),
            Gate(path, 0f),
            TimeCheckpoints(path, riders, initialCheckpointTime),
            SpeedTraps(path, riders),
            NitroGates(path, riders),
            CameraSpots(path),
            MiniMapSize(path),
            MiniMapPosition(path),
            TimeTrialStart(path));
    }

    /// <summary>How far behind the line a time trial starts: the run-up brings the bike to speed before the clock starts.</summary>
    public const float TimeTrialRunUp = 150f;

    static Placement TimeTrialStart(TrackPath path) =>
        new(RacingLine(path, -TimeTrialRunUp) + Vector3.UnitY * GridLift, path.At(-TimeTrialRunUp).Heading);

    static IReadOnlyList<Placement> RouteNodes(TrackPath path)
    {
        var count = Math.Max(3, (int)MathF.Round(path.Length / NodeSpacing));
        var step = path.Length / count;
        var points = Enumerable.Range(0, count).Select(k => RacingLine(path, k * step)).ToArray();
        return points.Select((here, k) => new Placement(here, Rotation.LookRotation(points[(k + 1) % count] - here))).ToList();
    }

    /// <summary>
    /// The racing line at a distance: drawn toward the inside of the bend it is in or about to enter (the
    /// curvature averaged over 40 m either side), by at most a third of the half-width, so riders who
    /// follow it cut the corners a little and still stay clear of the kerbs.
    /// </summary>
    public static Vector3 RacingLine(TrackPath path, float distance)
    {
        const float window = 40f;
        var bend = 0f;
        var samples = 0;
        for (var d = -window; d <= window; d += path.Spacing, samples++) bend += path.At(distance + d).Curvature;
        var s = path.At(distance);
        var offset = Math.Clamp(bend / samples * RacingLinePull, -1f, 1f) * s.HalfWidth / 3f;
        return s.Across(offset);
    }

    /// <summary>Two staggered columns, pole on the left, each slot a row further back than the one before.</summary>
    static IReadOnlyList<Placement> GridSlots(TrackPath path) =>
        GridSpots(path).Select(spot =>
        {
            var s = path.At(spot.Distance);
            return new Placement(s.Position + s.Right * spot.Lateral + Vector3.UnitY * GridLift, s.Heading);
        }).ToList();

    /// <summary>Where each grid slot is: its distance along the loop (negative, behind the line) and across the road.</summary>
    public static IEnumerable<(float Distance, float Lateral)> GridSpots(TrackPath path) =>
        Enumerable.Range(0, GridSlotCount).Select(k =>
        {
            var d = -(GridFrontGap + k * GridRowGap);
            return (d, (k % 2 == 0 ? -1f : 1f) * path.At(d).Width * 0.2f);
        });

    public static float BackOfGrid => GridFrontGap + (GridSlotCount - 1) * GridRowGap;

    /// <summary>A gate across the whole road, wall to wall, level with the world.</summary>
    static BoxVolume Gate(TrackPath path, float distance)
    {
        var s = path.At(distance);
        var width = 2f * BarrierBuilder.Lateral(s);
        return new BoxVolume(s.Position + Vector3.UnitY * (GateHeight * 0.5f - 1f), s.Heading,
            new Vector3(width, GateHeight, GateDepth));
    }

    /// <summary>
    /// Evenly spaced checkpoints; the first is near enough for the back of the grid to reach on the starting
    /// clock, and each gives the time to reach the next one (over the lap line for the last) with a margin.
    /// </summary>
    static IReadOnlyList<CheckpointGate> TimeCheckpoints(TrackPath path, SpeedProfile riders, float initialTime)
    {
        var count = Math.Max(3, (int)MathF.Round(path.Length / CheckpointSpacing));
        var spacing = path.Length / count;
        var first = MathF.Min(spacing, 350f);
        while (first > 60f && riders.TimeFromStandstill(BackOfGrid, first) * TimeMargin > initialTime) first -= 10f;

        var distances = Enumerable.Range(0, count).Select(k => first + k * spacing).ToArray();
        return distances.Select((d, k) =>
        {
            var next = distances[(k + 1) % count];
            var time = riders.TimeBetween(d, next) * TimeMargin + TimeSlack;
            return new CheckpointGate(Gate(path, d), path.Wrap(d), MathF.Ceiling(time));
        }).ToList();
    }

    /// <summary>
    /// Speed traps go where the riders are fastest before they brake: the end of a straight. The three
    /// fastest such points at least 300 m apart are kept, in lap order.
    /// </summary>
    static IReadOnlyList<CheckpointGate> SpeedTraps(TrackPath path, SpeedProfile riders)
    {
        // Only where the road itself runs straight: a fast sweeper before a hairpin is no straight's end.
        var ends = Turns(path, riders, peak: true)
            .Where(d => MathF.Abs(path.At(d - 10f).Curvature) < 1f / StraightRadius)
            .Select(d => (d, riders.SpeedAt(d)));
        return Spread(path, ends, MaxSpeedTraps).Select(d => new CheckpointGate(Gate(path, d - 10f), path.Wrap(d - 10f), 0f)).ToList();
    }

    /// <summary>Nitro gates go where the riders leave a bend and open up, those with the most speed to gain first.</summary>
    static IReadOnlyList<BoxVolume> NitroGates(TrackPath path, SpeedProfile riders)
    {
        // Scored by the speed gained over the first 100 m past the gate: a burst that runs into the next bend is wasted.
        var exits = Turns(path, riders, peak: false)
            .Select(d => (d, riders.SpeedAt(d + 110f) - riders.SpeedAt(d + 10f)))
            .Where(e => e.Item2 > 0f).ToList();
        // Riders who barely slow anywhere have no real exits: the starts of the straights serve instead.
        if (exits.Count < 2)
            exits.AddRange(FindStraights(path).Select(s => (s.Start, s.Length)).Where(e => riders.SpeedAt(e.Start + 110f) >= 0.98f * riders.SpeedAt(e.Start + 10f)));
        return Spread(path, exits, MaxNitroGates).Select(d => Gate(path, d + 10f)).ToList();
    }

    /// <summary>
    /// Distances where the riders' speed turns: the top of 150 m of rising speed followed by braking of at
    /// least 5 % within 250 m, or the bottom of 150 m of braking followed by as much acceleration.
    /// </summary>
    static IEnumerable<float> Turns(TrackPath path, SpeedProfile riders, bool peak)
    {
        var sign = peak ? 1f : -1f;
        var steps = (int)(250f / path.Spacing);
        for (var i = 0; i < path.Count; i++)
        {
            var d = path[i].Distance;
            var v = riders.SpeedAt(d) * sign;
            if (v <= riders.SpeedAt(d + path.Spacing) * sign) continue;
            // The turn of a whole stretch, not a ripple: nothing in the 150 m before it went further.
            if (Enumerable.Range(1, (int)(150f / path.Spacing)).Any(k => riders.SpeedAt(d - k * path.Spacing) * sign > v)) continue;
            var ahead = Enumerable.Range(1, steps).Select(k => riders.SpeedAt(d + k * path.Spacing));
            var change = peak ? riders.SpeedAt(d) - ahead.Min() : ahead.Max() - riders.SpeedAt(d);
            if (change > MinSpeedChange * riders.SpeedAt(d)) yield return d;
        }
    }

    /// <summary>The best-scoring distances, at least 300 m apart round the loop, at most <paramref name="count"/>, in lap order.</summary>
    static IEnumerable<float> Spread(TrackPath path, IEnumerable<(float Distance, float Score)> candidates, int count)
    {
        var chosen = new List<float>();
        foreach (var (d, _) in candidates.OrderByDescending(c => c.Score))
        {
            if (chosen.Count == count) break;
            if (chosen.All(c => MathF.Min(MathF.Abs(c - d), path.Length - MathF.Abs(c - d)) >= MinGateGap)) chosen.Add(d);
        }
        return chosen.Order();
    }

    /// <summary>Stretches longer than 150 m whose bends are gentler than a 300 m radius, in lap order.</summary>
    public static IReadOnlyList<Straight> FindStraights(TrackPath path)
    {
        var n = path.Count;
        bool IsStraight(int i) => MathF.Abs(path[i].Curvature) < 1f / StraightRadius;
        // Start scanning from a bend so no straight is cut in two by the wrap.
        var origin = Enumerable.Range(0, n).FirstOrDefault(i => !IsStraight(i));
        var result = new List<Straight>();
        var runStart = -1;
        for (var k = 1; k <= n; k++)
        {
            var i = origin + k;
            if (IsStraight(i % n))
            {
                if (runStart < 0) runStart = i;
            }
            else if (runStart >= 0)
            {
                if ((i - runStart) * path.Spacing >= MinStraight)
                    result.Add(new Straight(runStart * path.Spacing, i * path.Spacing));
                runStart = -1;
            }
        }
        return result;
    }

    /// <summary>Spots outside the walls, alternating sides, a little above the road, so the replay sees the bikes pass.</summary>
    static IReadOnlyList<Placement> CameraSpots(TrackPath path)
    {
        var spots = new List<Placement>();
        var count = Math.Max(4, (int)(path.Length / CameraSpacing));
        for (var k = 0; k < count; k++)
        {
            var s = path.At(k * path.Length / count + 40f);
            var side = k % 2 == 0 ? 1f : -1f;
            var lateral = side * (BarrierBuilder.Lateral(s) + 9f);
            var position = new Vector3(0f, 5f, 0f) + s.Position + Flat(s.Right) * lateral;
            spots.Add(new Placement(position, Rotation.LookRotation(s.Position - position)));
        }
        return spots;
    }

    static Vector3 Flat(Vector3 v) => Mathx.Normalized(new Vector3(v.X, 0f, v.Z));

    static int MiniMapSize(TrackPath path)
    {
        var (min, max) = path.Bounds();
        var half = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f;
        return (int)MathF.Ceiling(half * 1.1f + 20f);
    }

    static Vector3 MiniMapPosition(TrackPath path)
    {
        var (min, max) = path.Bounds();
        return new Vector3((min.X + max.X) * 0.5f, max.Y + 100f, (min.Z + max.Z) * 0.5f);
    }
}
