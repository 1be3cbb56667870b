using System.Numerics;
using Apex.Engine;
using Raylib_cs;

namespace Apex.Desktop;

/// <summary>The real-time host: a resizable 1280x720 window with vsync, drawing what the engine has to draw.</summary>
sealed class WindowHost(int seed, float? quitAfter, List<ScreenshotRequest> screenshots, bool showFps, string? dataDir)
{
    public static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Apex Moto");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("apex-moto: the window could not be opened; use --headless");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        Runtime.Reset(seed);
        DesktopInput.Install(windowed: true);
        var audio = DesktopAudio.Open();
        Runtime.AddSystem(audio);
        Runtime.AddSystem(new PlaceholderView());
        KeyValueStore.OpenFile(KeyValueStore.FilePath(dataDir));
        GameSetup.Boot();

        var pending = new Queue<ScreenshotRequest>(screenshots.OrderBy(s => s.Seconds));
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 28, 36, 255));
            Runtime.Frame(Math.Min(Raylib.GetFrameTime(), 0.25f));
            if (showFps) Raylib.DrawFPS(10, 10);
            while (pending.Count > 0 && GameTime.UnscaledElapsed >= pending.Peek().Seconds)
                SaveScreenshot(pending.Dequeue().Path);
            Raylib.EndDrawing();
            if (quitAfter is { } limit && GameTime.UnscaledElapsed >= limit) break;
        }
        while (pending.Count > 0) Log.Warning($"Screenshot '{pending.Dequeue().Path}' was not taken: the game ended first");
        KeyValueStore.Close();
        (audio as IDisposable)?.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    static void SaveScreenshot(string path)
    {
        // Flush what is batched, then read the frame back: Raylib's own screenshot call ignores folders.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        if (!Raylib.ExportImage(image, path)) Log.Error($"Screenshot '{path}' could not be written");
        else Log.Info($"Screenshot saved to {path}");
        Raylib.UnloadImage(image);
    }

    /// <summary>A lit turning cube and the frame rate, until the scene renderer draws the real scenes.</summary>
    sealed class PlaceholderView : IRuntimeSystem
    {
        public void Render()
        {
            var camera = new Camera3D(new Vector3(4f, 3f, 4f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
            Raylib.BeginMode3D(camera);
            var angle = (float)GameTime.UnscaledElapsed * 40f;
            Rlgl.PushMatrix();
            Rlgl.Rotatef(angle, 0f, 1f, 0f);
            Raylib.DrawCube(Vector3.Zero, 1.6f, 1.6f, 1.6f, new Color(230, 120, 40, 255));
            Raylib.DrawCubeWires(Vector3.Zero, 1.6f, 1.6f, 1.6f, new Color(250, 220, 180, 255));
            Rlgl.PopMatrix();
            Raylib.DrawGrid(12, 1f);
            Raylib.EndMode3D();
            Raylib.DrawText("Apex Moto", 20, Raylib.GetScreenHeight() - 50, 32, Color.RayWhite);
            Raylib.DrawFPS(Raylib.GetScreenWidth() - 100, 10);
        }
    }
}
