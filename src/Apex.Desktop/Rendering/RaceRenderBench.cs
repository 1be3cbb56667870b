using Apex.Engine;
using Raylib_cs;

namespace Apex.Desktop.Rendering;

/// <summary>
/// `--bench race`: whole frames of a race on the heaviest level at 1280x720, HUD and all, ridden by the
/// computer from the start line: culled as the game draws it, and the same stretch of the race with culling
/// off, in alternating blocks of one run. Prints METRIC lines.
/// </summary>
static class RaceRenderBench
{
    // The countdown and "GO!" are over by then, so the blocks measure riding, not the grid.
    const int WarmUpFrames = 480;
    const int Blocks = 24;
    const int FramesPerBlock = 20;

    public static int Run()
    {
        if (RenderBench.OpenWindow("Apex Moto race bench") is not { } window) return 1;
        var (backend, renderer) = window;
        DesktopUi.Install(backend);
        var level = TrackRenderBench.Heaviest();
        GameSetup.Race = new DirectRace(level.Number, Bike: 1, Autopilot: true, Cars: false);
        GameSetup.Boot();

        var result = CullingComparison.Run(renderer, WarmUpFrames, Blocks, FramesPerBlock);
        RenderBench.Metric("race.render.level", level.Number, "level");
        RenderBench.Metric("race.render.cameras", renderer.LastFrame.Cameras, "cameras");
        CullingComparison.Print("race.render", result);
        DesktopUi.Shutdown();
        backend.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
