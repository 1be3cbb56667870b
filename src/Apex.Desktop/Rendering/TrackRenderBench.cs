using System.Diagnostics;
using Apex.Content.Tracks;
using Apex.Engine;
using Raylib_cs;

namespace Apex.Desktop.Rendering;

/// <summary>
/// `--bench track`: the frame cost of the heaviest level (the most ground, road and scenery vertices) with
/// six bikes on its grid, seen by a camera riding the racing line, through the scene renderer. Prints METRIC lines.
/// </summary>
static class TrackRenderBench
{
    const int WarmUpFrames = 120;
    const int Frames = 900;
    const float FrameTime = 1f / 60f;

    public static int Run()
    {
        if (RenderBench.OpenWindow("Apex Moto track bench") is not { } window) return 1;
        var (backend, renderer) = window;

        var heaviest = LevelTable.Levels.MaxBy(Weight)!;
        Content.Demos.TrackPreview.Build(heaviest.Number);

        void Frame()
        {
            Raylib.BeginDrawing();
            Runtime.Frame(FrameTime);
            Raylib.EndDrawing();
        }
        for (var i = 0; i < WarmUpFrames; i++) Frame();
        var clock = Stopwatch.StartNew();
        var worst = 0.0;
        for (var i = 0; i < Frames; i++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            Frame();
            worst = Math.Max(worst, clock.Elapsed.TotalMilliseconds - start);
        }
        var ms = clock.Elapsed.TotalMilliseconds / Frames;

        Metric("content.render.level", heaviest.Number, "level");
        Metric("content.render.frame.ms", ms, "ms");
        Metric("content.render.frame.worst.ms", worst, "ms");
        Metric("content.render.drawcalls", renderer.LastFrame.DrawCalls, "calls");
        Metric("content.render.triangles", renderer.LastFrame.Triangles, "triangles");
        backend.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>How much a level draws: every vertex of its ground, road and walls, and its pieces of scenery.</summary>
    static int Weight(LevelDefinition level)
    {
        var world = TrackGenerator.World(TrackGenerator.Race(level));
        var meshes = world.GroundMeshes.Concat(world.Road.Surface).Concat(world.Barriers.Meshes);
        return meshes.Sum(m => m.VertexCount) + world.Scenery.Count * 60;
    }

    static void Metric(string name, double value, string unit) => RenderBench.Metric(name, value, unit);
}
