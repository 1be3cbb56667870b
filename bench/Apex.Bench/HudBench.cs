using System.Diagnostics;
using Apex.Content.Demos;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// Cost of the race HUD's own frame work (labels, standings, speedometer, rider animation) in a circuit race of
/// four on the HUD demo's ground, measured around the HUD's calls only, while the race runs between them.
/// </summary>
static class HudBench
{
    public static void Run()
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        HudDemo.Build(RaceManager.RaceType.Circuit);
        var director = SceneObject.FindComponent<HudDemoDirector>()!;
        host.RunSeconds(3.5f);
        // The director has started the countdown; its later screens would leave the race.
        director.Enabled = false;
        host.RunUntil(() => RaceManager.instance is { raceStarted: true }, 20f);
        var hud = RaceUI.instance!;

        const int frames = 1200;
        var clock = new Stopwatch();
        long bytes = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            hud.UpdateUI();
            hud.VehicleGUI();
            clock.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Program.Metric("hud.frame.circuit", clock.Elapsed.TotalMicroseconds / frames, "us");
        Program.Metric("hud.frame.alloc", (double)bytes / frames, "bytes");
    }
}
