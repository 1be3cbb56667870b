using System.Diagnostics;
using Apex.Engine;
using Raylib_cs;

namespace Apex.Desktop.Rendering;

/// <summary>
/// Frames of one scene drawn with culling and without, in short alternating blocks, so both modes see the
/// same stretch of a ride on the same machine at the same moment. The times are medians of the blocks'
/// means, so a swing of the machine's speed in one block does not decide the figure.
/// </summary>
static class CullingComparison
{
    public sealed record Result(
        double CulledMs, double UnculledMs, double CulledWorstMs,
        double CulledTriangles, double UnculledTriangles, double CulledDrawCalls, double UnculledDrawCalls);

    const float FrameTime = 1f / 60f;

    /// <summary>One frame of the game at a fixed 1/60 s, drawn in the window.</summary>
    static void Frame()
    {
        Raylib.BeginDrawing();
        Runtime.Frame(FrameTime);
        Raylib.EndDrawing();
    }

    public static Result Run(SceneRenderer renderer, int warmUpFrames, int blocks, int framesPerBlock)
    {
        for (var i = 0; i < warmUpFrames; i++)
        {
            renderer.Culling = i % 2 == 0;
            Frame();
        }
        var culled = new Mode();
        var unculled = new Mode();
        for (var block = 0; block < blocks; block++)
        {
            // Which mode goes first swaps every block, so neither always follows the other.
            var first = block % 2 == 0;
            Block(renderer, framesPerBlock, first, first ? culled : unculled);
            Block(renderer, framesPerBlock, !first, first ? unculled : culled);
        }
        renderer.Culling = true;
        return new Result(culled.MedianMs, unculled.MedianMs, culled.WorstMs,
            culled.Triangles / culled.Frames, unculled.Triangles / unculled.Frames,
            culled.DrawCalls / culled.Frames, unculled.DrawCalls / unculled.Frames);
    }

    /// <summary>The figures as METRIC lines, each name starting with <paramref name="prefix"/>.</summary>
    public static void Print(string prefix, Result r)
    {
        RenderBench.Metric(prefix + ".frame.ms", r.CulledMs, "ms");
        RenderBench.Metric(prefix + ".frame.ms.unculled", r.UnculledMs, "ms");
        RenderBench.Metric(prefix + ".frame.ratio", r.CulledMs / r.UnculledMs, "ratio");
        RenderBench.Metric(prefix + ".frame.worst.ms", r.CulledWorstMs, "ms");
        RenderBench.Metric(prefix + ".drawcalls", r.CulledDrawCalls, "calls");
        RenderBench.Metric(prefix + ".drawcalls.unculled", r.UnculledDrawCalls, "calls");
        RenderBench.Metric(prefix + ".triangles", r.CulledTriangles, "triangles");
        RenderBench.Metric(prefix + ".triangles.total", r.UnculledTriangles, "triangles");
        RenderBench.Metric(prefix + ".triangles.ratio", r.CulledTriangles / r.UnculledTriangles, "ratio");
    }

    static void Block(SceneRenderer renderer, int frames, bool culling, Mode mode)
    {
        renderer.Culling = culling;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            Frame();
            mode.WorstMs = Math.Max(mode.WorstMs, clock.Elapsed.TotalMilliseconds - start);
            mode.Triangles += renderer.LastFrame.Triangles;
            mode.DrawCalls += renderer.LastFrame.DrawCalls;
            mode.Frames++;
        }
        mode.BlockMs.Add(clock.Elapsed.TotalMilliseconds / frames);
    }

    sealed class Mode
    {
        public readonly List<double> BlockMs = [];
        public double WorstMs, Triangles, DrawCalls;
        public int Frames;

        public double MedianMs
        {
            get
            {
                var sorted = BlockMs.Order().ToArray();
                var mid = sorted.Length / 2;
                return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5;
            }
        }
    }
}
