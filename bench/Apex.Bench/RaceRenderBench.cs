namespace Apex.Bench;

/// <summary>
/// A race on the heaviest level drawn in the window at 1280x720 with its HUD, culled and unculled in one run:
/// the game's executable measures it (`--bench race`), so it needs a display, for example `xvfb-run -a`.
/// </summary>
static class RaceRenderBench
{
    public static void Run() => RenderBench.Launch("race");
}
