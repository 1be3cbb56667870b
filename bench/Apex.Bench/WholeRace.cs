using System.Diagnostics;
using System.Numerics;
using Apex.Content;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// Whole races on a real level with every racer computer-ridden, as --headless --autopilot runs them:
/// simulated seconds per wall second, and the bytes allocated per frame once the race is under way.
/// </summary>
static class WholeRace
{
    /// <summary>Level 7: a three-lap circuit of six racers.</summary>
    const int SixRacerLevel = 7;

    public static void Run()
    {
        SixRacers();
        HundredRacers();
    }

    static HeadlessHost Load(int level)
    {
        // As --headless runs it: without the test record of played sounds.
        var host = new HeadlessHost(recordSounds: false);
        Log.Echo = false;
        BuildOrder.Register();
        DirectStart.Race(level, bike: 1, autopilot: true);
        return host;
    }

    static void SixRacers()
    {
        var host = Load(SixRacerLevel);
        var clock = Stopwatch.StartNew();
        var summary = RaceReport.RideToEnd(host, 1800f);
        clock.Stop();
        Program.Metric("race.speedup.racers6", summary.RaceSeconds / clock.Elapsed.TotalSeconds, "x");
        if (!summary.Over) Console.Error.WriteLine($"the six-racer race was not over after {summary.RaceSeconds:0} s");

        host = Load(SixRacerLevel);
        var race = RaceManager.instance!;
        host.RunUntil(() => race.raceStarted, 30f);
        host.RunSeconds(10f);
        const int frames = 1200;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        Program.Metric("race.frame.alloc", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames, "bytes");
    }

    /// <summary>A hundred racers on the level's grid lengthened behind the line, four abreast: the first minute after "GO!".</summary>
    static void HundredRacers()
    {
        const int racers = 100;
        var host = Load(SixRacerLevel);
        var race = RaceManager.instance!;
        Lengthen(race, racers);
        race.totalRacers = racers;

        host.RunUntil(() => race.raceStarted, 30f);
        var start = GameTime.Elapsed;
        var clock = Stopwatch.StartNew();
        host.RunSeconds(60f);
        clock.Stop();
        Program.Metric("race.speedup.racers100", (GameTime.Elapsed - start) / clock.Elapsed.TotalSeconds, "x");
    }

    static void Lengthen(RaceManager race, int slots)
    {
        var grid = race.spawnpointContainer!;
        var route = race.pathContainer!.SceneObject.GetComponent<WaypointCircuit>()!;
        var last = grid.GetChild(grid.ChildCount - 1);
        var behind = -Vector3.Distance(last.Position, route.GetRoutePosition(0f)) - 6f;
        for (var k = grid.ChildCount; k < slots; k++)
        {
            var row = (k - grid.ChildCount) / 4;
            var lateral = ((k - grid.ChildCount) % 4 - 1.5f) * 2.5f;
            var point = route.GetRoutePoint(behind - 5f * row);
            var slot = new SceneObject($"Slot {k + 1}");
            slot.Transform.SetParent(grid);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, point.direction));
            slot.Transform.Position = point.position + right * lateral + Vector3.UnitY * 0.3f;
            slot.Transform.WorldRotation = Rotation.LookRotation(point.direction, Vector3.UnitY);
        }
    }
}
