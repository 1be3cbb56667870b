using System.Diagnostics;
using System.Numerics;
using Apex.Content;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// Whole races on a real level with every racer computer-ridden, as --headless --autopilot runs them:
/// simulated seconds per wall second, and the bytes allocated per frame once the race is under way;
/// also the player's own race, ridden at the keys.
/// </summary>
static class WholeRace
{
    /// <summary>Level 7: a three-lap circuit of six racers.</summary>
    const int SixRacerLevel = 7;

    public static void Run()
    {
        SixRacers();
        SixRacers(cars: true);
        HundredRacers();
        PlayerRace();
    }

    static HeadlessHost Load(int level, bool autopilot = true, bool cars = false)
    {
        // As --headless runs it: without the test record of played sounds.
        var host = new HeadlessHost(recordSounds: false);
        Runtime.DrawsFrames = false;
        Log.Echo = false;
        BuildOrder.Register();
        DirectStart.Race(level, bike: 1, autopilot, cars);
        return host;
    }

    /// <summary>
    /// Level 7 ridden to its end, on bikes or in cars. Steady state: the median of three races after one warm-up
    /// race has compiled the code; cold (bikes): a fresh process of the game itself, from its start to the report
    /// written. Then the bytes allocated per frame under way.
    /// </summary>
    static void SixRacers(bool cars = false)
    {
        var (speedup, alloc, kind) = cars ? ("race.speedup.cars6", "race.frame.alloc.cars", "six-car") : ("race.speedup.racers6", "race.frame.alloc", "six-racer");
        RideSixRacers(cars, kind);
        double[] speedups = [RideSixRacers(cars, kind), RideSixRacers(cars, kind), RideSixRacers(cars, kind)];
        Array.Sort(speedups);
        Program.Metric(speedup, speedups[1], "x");
        if (!cars) Program.Metric("race.speedup.racers6.cold", ColdRace(), "x");

        var host = Load(SixRacerLevel, cars: cars);
        var race = RaceManager.instance!;
        host.RunUntil(() => race.raceStarted, 30f);
        host.RunSeconds(10f);
        Program.Metric(alloc, Program.AllocatedPerFrame(host, 1200), "bytes");
    }

    static double RideSixRacers(bool cars, string kind)
    {
        var host = Load(SixRacerLevel, cars: cars);
        var clock = Stopwatch.StartNew();
        var summary = RaceReport.RideToEnd(host, 1800f);
        clock.Stop();
        if (!summary.Over) Console.Error.WriteLine($"the {kind} race was not over after {summary.RaceSeconds:0} s");
        return summary.RaceSeconds / clock.Elapsed.TotalSeconds;
    }

    static double ColdRace()
    {
        var folder = Directory.CreateTempSubdirectory("apex-bench-");
        try
        {
            var report = Path.Combine(folder.FullName, "race.json");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true };
            foreach (var arg in new[] { Program.GameAssembly, "--headless", "--level", $"{SixRacerLevel}", "--autopilot", "--data-dir", folder.FullName, "--race-report", report })
                start.ArgumentList.Add(arg);
            var clock = Stopwatch.StartNew();
            using var game = Process.Start(start)!;
            game.StandardError.ReadToEnd();
            game.WaitForExit();
            clock.Stop();
            if (game.ExitCode != 0) Console.Error.WriteLine($"the cold race exited with {game.ExitCode}");
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            return json.RootElement.GetProperty("raceSeconds").GetDouble() / clock.Elapsed.TotalSeconds;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The player's bike with its own control and the HUD on level 7, the keys pressed by <see cref="KeyboardRider"/>:
    /// bytes per frame over the minute from 10 s after "GO!", which takes the player over the line once.
    /// </summary>
    static void PlayerRace()
    {
        var host = Load(SixRacerLevel, autopilot: false);
        // The grid fills in the scene's first frame.
        host.Step();
        var player = SceneObject.FindWithTag(RaceManager.PlayerTag)!;
        Engine.Input.Install(new KeyboardRider(player));
        var race = RaceManager.instance!;
        host.RunUntil(() => race.raceStarted, 30f);
        host.RunSeconds(10f);
        var lap = player.GetComponent<Statistics>()!.lap;
        Program.Metric("race.frame.alloc.player", Program.AllocatedPerFrame(host, 3600), "bytes");
        if (player.GetComponent<Statistics>()!.lap == lap) Console.Error.WriteLine("the player's bike did not reach the line in the measured minute");
    }

    /// <summary>Keys as a player presses them: throttle held, left or right while the route's aim point is off to that side, off the throttle into a sharp bend.</summary>
    sealed class KeyboardRider(SceneObject player) : IInputDevice
    {
        readonly Statistics record = player.GetComponent<Statistics>()!;
        readonly Motorbike_Controller bike = player.GetComponent<Motorbike_Controller>()!;

        public void Poll(DeviceState state)
        {
            if (record.target is not { } aim) return;
            var local = player.Transform.InverseTransformPoint(aim.Transform.Position);
            var angle = MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
            state[KeyCode.LeftArrow] = angle < -2f;
            state[KeyCode.RightArrow] = angle > 2f;
            state[KeyCode.UpArrow] = !(MathF.Abs(angle) > 20f && bike.currentSpeed > 60f);
        }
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
        // Counted once: each new slot joins the grid, and rows counted from the growing grid all fell on one spot.
        var first = grid.ChildCount;
        for (var k = first; k < slots; k++)
        {
            var row = (k - first) / 4;
            var lateral = ((k - first) % 4 - 1.5f) * 2.5f;
            var point = route.GetRoutePoint(behind - 5f * row);
            var slot = new SceneObject($"Slot {k + 1}");
            slot.Transform.SetParent(grid);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, point.direction));
            slot.Transform.Position = point.position + right * lateral + Vector3.UnitY * 0.3f;
            slot.Transform.WorldRotation = Rotation.LookRotation(point.direction, Vector3.UnitY);
        }
    }
}
