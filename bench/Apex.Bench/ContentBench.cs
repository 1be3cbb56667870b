using System.Diagnostics;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// Time to make each level's track as the race scene does (the generated data, then its scene objects with
/// meshes and colliders, switched on), and, under a display, the frame cost of the heaviest one.
/// </summary>
static class ContentBench
{
    public static void Run()
    {
        // One warm-up build so the first level does not pay for the JIT.
        Build(LevelTable.Level(1));
        var worst = 0.0;
        foreach (var level in LevelTable.Levels)
        {
            var ms = Build(level);
            worst = Math.Max(worst, ms);
            Program.Metric($"content.build.ms.level{level.Number}", ms, "ms");
        }
        Program.Metric("content.build.ms", worst, "ms");

        // The race scene holds every level's route and gates; only the raced one gets its world.
        _ = new HeadlessHost();
        var all = Stopwatch.StartNew();
        foreach (var level in LevelTable.Levels) TrackSceneBuilder.Build(TrackGenerator.Race(level));
        Program.Metric("content.routes.all.ms", all.Elapsed.TotalMilliseconds, "ms");

        // Drawing the heaviest level with six bikes needs the window: the executable measures it.
        RenderBench.Launch("track");
    }

    static double Build(LevelDefinition level)
    {
        _ = new HeadlessHost();
        var clock = Stopwatch.StartNew();
        var track = TrackGenerator.Race(level);
        var objects = TrackSceneBuilder.Build(track);
        TrackSceneBuilder.AddWorld(objects, TrackGenerator.World(track), new TrackLook(level.Theme));
        objects.Root.SetActive(true);
        return clock.Elapsed.TotalMilliseconds;
    }
}
