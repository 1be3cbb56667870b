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
            screenshots = options.All("screenshot").Select(ScreenshotRequest.Parse).ToList();
            options.GetFloat("quit-after");
            options.GetInt("seed");
            if (options.Get("demo") is { } name && !GameSetup.Demos.Contains(name))
                throw new CommandLineException($"unknown demo '{name}'; known: {string.Join(", ", GameSetup.Demos)}");
            WindowHost.Size = WindowSize.Parse(options.Get("window-size"));
            GameSetup.Level = GameSetup.ParseLevel(options.GetInt("level"));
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
            Console.Error.Write(DesktopOptions.Usage);
            return 2;
        }
        if (options.Has("help"))
        {
            Console.Write(DesktopOptions.Usage);
            return 0;
        }

        if (options.Get("bench") is { } bench)
        {
            if (bench != "render") { Console.Error.WriteLine($"apex-moto: unknown bench '{bench}'; known: render"); return 2; }
            if (!WindowHost.DisplayAvailable()) { Console.Error.WriteLine("apex-moto: the render bench needs a display; run it under xvfb-run"); return 1; }
            return Rendering.RenderBench.Run();
        }

        var quitAfter = options.GetFloat("quit-after");
        var seed = options.GetInt("seed") ?? 1;
        if (options.Has("headless"))
        {
            if (screenshots.Count > 0) Log.Warning("Screenshots need a window; --headless takes none");
            return HeadlessRun(seed, quitAfter, options.Get("data-dir"), options.Get("demo"));
        }
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("apex-moto: no display found; start it where a desktop is running, or use --headless");
            return 1;
        }
        return new WindowHost(seed, quitAfter, screenshots, options.Has("fps"), options.Get("data-dir"), options.Get("demo")).Run();
    }

    static int HeadlessRun(int seed, float? quitAfter, string? dataDir, string? demo)
    {
        var host = new HeadlessHost(seed);
        KeyValueStore.OpenFile(KeyValueStore.FilePath(dataDir));
        DesktopInput.Install(windowed: false);
        GameSetup.Boot(demo);
        while (!Runtime.QuitRequested && (quitAfter is null || GameTime.UnscaledElapsed < quitAfter))
            host.Step();
        KeyValueStore.Close();
        return 0;
    }
}
