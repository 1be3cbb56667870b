using System.Diagnostics;
using Apex.Desktop.Rendering;
using Apex.Engine;
using Raylib_cs;

namespace Apex.Desktop;

/// <summary>The real-time host: a resizable 1280x720 window with vsync, drawing what the engine has to draw.</summary>
sealed class WindowHost(int seed, float? quitAfter, List<ScreenshotRequest> screenshots, bool showFps, string? dataDir, string? demo)
{
    public static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The size asked for by `--window-size`; it wins over the stored settings, and opens a window, not the full screen.</summary>
    public static (int Width, int Height)? CommandLineSize { get; set; }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Runtime.Reset(seed);
        // In real time a frame's steps are held to a budget, so steps dearer than the time they cover cannot snowball.
        GameTime.WallClock = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        KeyValueStore.OpenFile(KeyValueStore.FilePath(dataDir));
        // The window never multisamples: the renderer draws the picture off screen as the quality level asks.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var (width, height) = CommandLineSize ?? PlayerOptions.WindowSize ?? (Screen.DefaultWidth, Screen.DefaultHeight);
        Raylib.InitWindow(width, height, "Apex Moto");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("apex-moto: the window could not be opened; use --headless");
            KeyValueStore.Close();
            return 1;
        }
        StartQuality();
        Raylib.SetTargetFPS(0);
        // Escape belongs to the game (pause, back); only the window's close button ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (CommandLineSize is null && PlayerOptions.Fullscreen) Screen.SetMode(width, height, fullscreen: true);
        DesktopInput.Install(windowed: true);
        var audio = DesktopAudio.Open();
        Runtime.AddSystem(audio);
        var backend = new RaylibRenderBackend();
        DesktopUi.Install(backend);
        Runtime.AddSystem(new SceneRenderer(backend) { ShowFrameRate = showFps });
        GameSetup.Boot(demo);

        var pending = new Queue<ScreenshotRequest>(screenshots.OrderBy(s => s.Seconds));
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            Raylib.BeginDrawing();
            Runtime.Frame(Math.Min(Raylib.GetFrameTime(), 0.25f));
            while (pending.Count > 0 && GameTime.UnscaledElapsed >= pending.Peek().Seconds)
                SaveScreenshot(pending.Dequeue().Path);
            Raylib.EndDrawing();
            if (Screen.TakeRequestedMode() is { } mode) ChangeWindow(mode);
            if (quitAfter is { } limit && GameTime.UnscaledElapsed >= limit) break;
        }
        while (pending.Count > 0) Log.Warning($"Screenshot '{pending.Dequeue().Path}' was not taken: the game ended first");
        DesktopUi.Shutdown();
        KeyValueStore.Close();
        (audio as IDisposable)?.Dispose();
        backend.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The quality level to start at: the one stored last time, or on a first start the one the renderer
    /// affords. Anti-aliasing follows it now; a level chosen later changes it from the next start.
    /// </summary>
    static void StartQuality()
    {
        var renderer = Gl.RendererName();
        SystemInfo.GraphicsMemorySize = SystemInfo.GraphicsMemoryFor(renderer);
        var level = KeyValueStore.HasKey(StoredKeys.GraphicLevel)
            ? KeyValueStore.GetInt(StoredKeys.GraphicLevel)
            : Apex.MenuManager.GraphicLevelFor(SystemInfo.GraphicsMemorySize);
        QualitySettings.SetQualityLevel(level);
        Log.Info($"Renderer: {renderer}; quality {QualitySettings.Current.Name}");
    }

    /// <summary>What the frame in the picture drew, so a script can tell a map inset or 3D labels were on screen.</summary>
    static string DrawnSummary() => SceneRenderer.Current?.LastFrame is { } drawn ? $"{drawn.Cameras} cameras, {drawn.Texts} 3D texts" : "nothing drawn";

    /// <summary>
    /// The whole screen as a borderless window (no change of the monitor's mode, so leaving it is instant), or
    /// a window of the size asked for.
    /// </summary>
    static void ChangeWindow((int Width, int Height, bool Fullscreen) mode)
    {
        if (mode.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (!mode.Fullscreen) Raylib.SetWindowSize(mode.Width, mode.Height);
        Screen.Fullscreen = mode.Fullscreen;
        Log.Info(mode.Fullscreen ? "Window: full screen" : $"Window: {mode.Width}x{mode.Height}");
    }

    static void SaveScreenshot(string path)
    {
        // Flush what is batched, then read the frame back: Raylib's own screenshot call ignores folders.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (!Raylib.ExportImage(image, path)) Log.Error($"Screenshot '{path}' could not be written");
        else Log.Info($"Screenshot saved to {path}: {DrawnSummary()}");
        Raylib.UnloadImage(image);
    }
}
