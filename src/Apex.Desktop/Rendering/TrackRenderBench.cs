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
    const float FrameTime = 1f / 60f;

    public static int Run()
    {
        if (RenderBench.OpenWindow("Apex Moto track bench") is not { } window) return 1;
        var (backend, renderer) = window;

        var heaviest = Heaviest();
        Content.Demos.TrackPreview.Build(heaviest.Number);

        void Frame()
        {
            Raylib.BeginDrawing();
            Runtime.Frame(FrameTime);
            Raylib.EndDrawing();
        }
        var result = CullingComparison.Run(renderer, Frame, WarmUpFrames, Blocks, FramesPerBlock);

        Metric("content.render.level", heaviest.Number, "level");
        Metric("content.render.frame.ms", result.CulledMs, "ms");
        Metric("content.render.frame.ms.unculled", result.UnculledMs, "ms");
        Metric("content.render.frame.ratio", result.CulledMs / result.UnculledMs, "ratio");
        Metric("content.render.frame.worst.ms", result.CulledWorstMs, "ms");
        Metric("content.render.drawcalls", result.CulledDrawCalls, "calls");
        Metric("content.render.drawcalls.unculled", result.UnculledDrawCalls, "calls");
        Metric("content.render.triangles", result.CulledTriangles, "triangles");
        Metric("content.render.triangles.total", result.UnculledTriangles, "triangles");
        Metric("content.render.triangles.ratio", result.CulledTriangles / result.UnculledTriangles, "ratio");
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
