/*
 * Turns the command line into one run of the game and its outcome into the process's exit code.
 * Main first parses and checks the options, then takes the first mode that applies: usage text, a
 * bench, a headless run or race report, or the window. Some choices travel through static state
 * (GameSetup.Level and Race, WindowHost.CommandLineSize, DesktopInput.Script), so they are set
 * before a host or GameSetup.Boot runs. Rejected options give 2, and a missing display or a failed
 * report gives 1.
 */
using System.Runtime.InteropServices;
using Apex.Engine;

namespace Apex.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        CommandLine options;
        List<ScreenshotRequest> screenshots;
        try
        {
            options = CommandLine.Parse(DesktopOptions.Table, args);
            // Read ahead of the screenshots because each screenshot is checked against the quit
            // time.
            var quitTime = options.GetFloat("quit-after");
            StartChecks.QuitAfter(quitTime, options.Get("quit-after"));
            screenshots = options.All("screenshot").Select(ScreenshotRequest.Parse).ToList();
            foreach (var shot in screenshots) StartChecks.Screenshot(shot, quitTime);
            StartChecks.DataDir(options.Get("data-dir"));
            // The result is dropped: reading the seed here lets a CommandLineException be caught
            // below and end in exit code 2, not escape from the later read.
            options.GetInt("seed");
            if (options.Get("demo") is { } name && !GameSetup.Demos.Contains(name))
                throw new CommandLineException($"unknown demo '{name}'; known: {string.Join(", ", GameSetup.Demos)}");
            if (options.Get("window-size") is { } size) WindowHost.CommandLineSize = WindowSize.Parse(size);
            GameSetup.Level = GameSetup.ParseLevel(options.GetInt("level"));
            // A named demo leaves GameSetup.Race as it was, so the direct race options are not
            // turned into a race beside it.
            if (options.Get("demo") is null) GameSetup.Race = DirectRace.From(options);
            if (options.Has("race-report") && !options.Has("headless"))
                throw new CommandLineException("'--race-report' needs '--headless'");
            // Checked before the race is ridden, so a path refused here costs no run. ReportRun
            // still handles a write that fails at the end.
            if (options.Get("race-report") is { } report) StartChecks.OutputFile("--race-report", report);
            if (options.Get("input-script") is { } script) DesktopInput.Script = DesktopInput.Load(script);
        }
        catch (InputScriptException e)
        {
            Console.Error.WriteLine("apex-moto: input script " + e.Message);
            return 2;
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("apex-moto: " + e.Message);
            // A mistyped option gets the list; a wrong value gets only its line, which the list would bury.
            if (e.ShowUsage) Console.Error.Write(DesktopOptions.Usage);
            return 2;
        }
        // Help comes after the checks, so --help beside a rejected value prints that error and
        // returns 2, not the usage text.
        if (options.Has("help"))
        {
            Console.Write(DesktopOptions.Usage);
            return 0;
        }

        // Benches return before the signal handlers are registered, so Ctrl+C keeps its default
        // effect on them. The name is checked before the display: an unknown bench gives 2 even
        // where no display exists.
        if (options.Get("bench") is { } bench)
        {
            if (bench is not ("render" or "track" or "race")) { Console.Error.WriteLine($"apex-moto: unknown bench '{bench}'; known: render, track, race"); return 2; }
            if (!WindowHost.DisplayAvailable()) { Console.Error.WriteLine("apex-moto: the render bench needs a display; run it under xvfb-run"); return 1; }
            return bench switch
            {
                "render" => Rendering.RenderBench.Run(),
                "track" => Rendering.TrackRenderBench.Run(),
                _ => Rendering.RaceRenderBench.Run(),
            };
        }

        // Ctrl+C in a terminal or a session's SIGTERM ends the game as its close button does, so the store
        // writes what it still holds before the process goes.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        // Both registrations last until Main returns; disposing one earlier would bring back the
        // signal's default handling.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        var quitAfter = options.GetFloat("quit-after");
        // Without --seed the seed is 1, so such runs all start from the same one.
        var seed = options.GetInt("seed") ?? 1;
        // Tested before the display check, since a headless run must start where there is no
        // display.
        if (options.Has("headless"))
        {
            if (screenshots.Count > 0) Log.Warning("Screenshots need a window; --headless takes none");
            if (options.Get("race-report") is { } reportPath) return ReportRun(seed, options.Get("data-dir"), reportPath, quitAfter);
            return HeadlessRun(seed, quitAfter, options.Get("data-dir"), options.Get("demo"));
        }
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("apex-moto: no display found; start it where a desktop is running, or use --headless");
            return 1;
        }
        return new WindowHost(seed, quitAfter, screenshots, options.Has("fps"), options.Get("data-dir"), options.Get("demo")).Run();
    }

    static void QuitOnSignal(PosixSignalContext signal)
    {
        // Cancel holds back the signal's default termination. The flag only asks for the end:
        // HeadlessRun sees it between two steps and then closes the store.
        signal.Cancel = true;
        Runtime.QuitRequested = true;
    }

    static int HeadlessRun(int seed, float? quitAfter, string? dataDir, string? demo)
    {
        // The host, the store and the input are set up before Boot starts the game.
        var host = new HeadlessHost(seed, recordSounds: false);
        KeyValueStore.OpenFile(KeyValueStore.FilePath(dataDir));
        DesktopInput.Install(windowed: false);
        // The renderer's twin: nothing is drawn, but cameras, culling and the canvas overlay run as in a window.
        Runtime.AddSystem(new SceneRenderer(new HeadlessRenderBackend()));
        GameSetup.Boot(demo);
        while (!Runtime.QuitRequested && (quitAfter is null || GameTime.UnscaledElapsed < quitAfter))
            host.Step();
        KeyValueStore.Close();
        return 0;
    }

    /// <summary>A whole race without a window: ridden to its end, reported as JSON.</summary>
    static int ReportRun(int seed, string? dataDir, string reportPath, float? quitAfter)
    {
        // Unlike HeadlessRun, this adds no scene renderer and turns frame drawing off.
        var host = new HeadlessHost(seed, recordSounds: false);
        Runtime.DrawsFrames = false;
        KeyValueStore.OpenFile(KeyValueStore.FilePath(dataDir));
        DesktopInput.Install(windowed: false);
        GameSetup.Boot();
        var summary = RaceReport.RideToEnd(host, quitAfter ?? MaxRaceSeconds);
        // Closed before the report is written, so a failed write cannot keep the store from
        // closing.
        KeyValueStore.Close();
        try
        {
            File.WriteAllText(reportPath, RaceReport.ToJson(summary));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"apex-moto: cannot write the race report to '{reportPath}': {e.Message}");
            return 1;
        }
        if (summary.Over) return 0;
        // A time trial never ends by itself: the report holds the laps ridden until --quit-after.
        if (summary.RaceType == nameof(RaceManager.RaceType.TimeTrial) && quitAfter is not null) return 0;
        // The report file exists by now; exit code 1 tells a calling script that the race in it is
        // unfinished.
        Console.Error.WriteLine($"apex-moto: the race was not over after {summary.RaceSeconds:0} s; the report holds where it stood");
        return 1;
    }

    /// <summary>Long enough for the slowest level's race; a race still running then is stuck.</summary>
    const float MaxRaceSeconds = 1800f;
}
