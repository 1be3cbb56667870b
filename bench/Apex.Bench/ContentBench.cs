using System.Diagnostics;
using Apex.Content.Tracks;

namespace Apex.Bench;

/// <summary>Time to generate each level's track data, the heaviest part of loading a race.</summary>
static class ContentBench
{
    public static void Run()
    {
        // One warm-up build so the first level does not pay for the JIT.
        TrackGenerator.World(TrackGenerator.Race(LevelTable.Level(1)));
        var worst = 0.0;
        foreach (var level in LevelTable.Levels)
        {
            var clock = Stopwatch.StartNew();
            TrackGenerator.World(TrackGenerator.Race(level));
            var ms = clock.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, ms);
            Program.Metric($"content.build.ms.level{level.Number}", ms, "ms");
        }
        Program.Metric("content.build.ms", worst, "ms");
    }
}
