using System.Diagnostics;
using Apex.Engine;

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

    public static Result Run(SceneRenderer renderer, Action frame, int warmUpFrames, int blocks, int framesPerBlock)
    {
        for (var i = 0; i < warmUpFrames; i++)
        {
            renderer.Culling = i % 2 == 0;
            frame();
        }
        var culled = new Mode();
        var unculled = new Mode();
        for (var block = 0; block < blocks; block++)
        {
            // Which mode goes first swaps every block, so neither always follows the other.
            var first = block % 2 == 0;
            Block(renderer, frame, framesPerBlock, first, first ? culled : unculled);
            Block(renderer, frame, framesPerBlock, !first, first ? unculled : culled);
        }
        renderer.Culling = true;
        return new Result(culled.MedianMs, unculled.MedianMs, culled.WorstMs,
            culled.Triangles / culled.Frames, unculled.Triangles / unculled.Frames,
            culled.DrawCalls / culled.Frames, unculled.DrawCalls / unculled.Frames);
    }

    static void Block(SceneRenderer renderer, Action frame, int frames, bool culling, Mode mode)
    {
        renderer.Culling = culling;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            frame();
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
