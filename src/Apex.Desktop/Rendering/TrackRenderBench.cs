using Apex.Content.Tracks;
using Apex.Engine;
using Raylib_cs;

namespace Apex.Desktop.Rendering;

/// <summary>
/// `--bench track`: the frame cost of the heaviest level (the most ground, road and scenery vertices) with
/// six bikes on its grid, seen by a camera riding the racing line, through the scene renderer: culled as the
/// game draws it, and the same frames with culling off, in alternating blocks of one run. Prints METRIC lines.
/// </summary>
static class TrackRenderBench
{
    const int WarmUpFrames = 120;
    const int Blocks = 24;
    const int FramesPerBlock = 20;

    public static int Run()
    {
        if (RenderBench.OpenWindow("Apex Moto track bench") is not { } window) return 1;
        var (backend, renderer) = window;

        var heaviest = Heaviest();
        Content.Demos.TrackPreview.Build(heaviest.Number);

        var result = CullingComparison.Run(renderer, WarmUpFrames, Blocks, FramesPerBlock);
        RenderBench.Metric("content.render.level", heaviest.Number, "level");
        CullingComparison.Print("content.render", result);
        backend.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    public static LevelDefinition Heaviest() => LevelTable.Levels.MaxBy(Weight)!;

    /// <summary>How much a level draws: every vertex of its ground, road and walls, and its pieces of scenery.</summary>
    static int Weight(LevelDefinition level)
    {
        var world = TrackGenerator.World(TrackGenerator.Race(level));
        var meshes = world.GroundMeshes.Concat(world.Road.Surface).Concat(world.Barriers.Meshes);
        return meshes.Sum(m => m.VertexCount) + world.Scenery.Count * 60;
    }

    static void Metric(string name, double value, string unit) => RenderBench.Metric(name, value, unit);
}
