/*
 * Measures the replay recorder by calling its private per-step methods directly, without stepping
 * the host in between. Run sets up six motionless bikes, weighs the memory that starting a
 * recording takes, fills the tracks through RecordFrame, then switches the state and reads them
 * back through PlayFrame. The order matters: playback has only what the recording loop stored.
 */
using System.Diagnostics;
using System.Reflection;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// Cost of recording one physics step of a six-bike race and of playing one back, and the memory a race's
/// reserved tracks take; recording is measured over the reserved five minutes, where it should allocate nothing.
/// </summary>
static class ReplayBench
{
    const int Bikes = 6;

    public static void Run()
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        var racers = new List<Statistics>();
        for (var k = 0; k < Bikes; k++)
        {
            var bike = new SceneObject("Bike " + k);
            bike.AddComponent<BoxCollider>();
            bike.AddComponent<RigidBody>().UseGravity = false;
            var controller = bike.AddComponent<Motorbike_Controller>();
            controller.Enabled = false;
            controller.chassis = new SceneObject("Chassis");
            controller.chassis.Transform.SetParent(bike.Transform);
            racers.Add(bike.AddComponent<Statistics>());
        }
        var replay = new SceneObject("Replay").AddComponent<ReplayManager>();
        host.Step();

        var before = GC.GetTotalMemory(forceFullCollection: true);
        replay.GetRacersAndStartRecording(racers);
        // Both readings force a collection first, so the difference is managed memory still held,
        // mainly the tracks, and not garbage from setting up.
        var reserved = GC.GetTotalMemory(forceFullCollection: true) - before;
        replay.replayState = ReplayManager.ReplayState.NONE;

        // One call per physics step of the reserved time: 300 s at a step of 0.01 s would be
        // 30,000 calls.
        var steps = (int)(replay.reservedSeconds / GameTime.FixedDelta);
        var record = Step(replay, "RecordFrame");
        var (recordUs, recordBytes) = Measure(record, steps);
        replay.StopRecording();
        replay.replayState = ReplayManager.ReplayState.Playing;
        replay.RunOnce = false;
        // Ten calls fewer than were recorded, which leaves a margin before the end of the tracks.
        var (playUs, playBytes) = Measure(Step(replay, "PlayFrame"), steps - 10);

        Program.Metric("replay.record.step", recordUs, "us");
        Program.Metric("replay.record.alloc", recordBytes, "bytes");
        Program.Metric("replay.play.step", playUs, "us");
        Program.Metric("replay.play.alloc", playBytes, "bytes");
        Program.Metric("replay.reserved.6bikes.5min", reserved / 1048576.0, "MiB");
    }

    /// <summary>
    /// Looks the method up among non-public instance methods only, so renaming it or making it
    /// public yields null and the bench throws. The bound delegate keeps reflection out of the
    /// timed loop.
    /// </summary>
    static Action Step(ReplayManager replay, string name) =>
        typeof(ReplayManager).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance)!.CreateDelegate<Action>(replay);

    static (double Us, double Bytes) Measure(Action step, int count)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var k = 0; k < count; k++) step();
        clock.Stop();
        return (clock.Elapsed.TotalMicroseconds / count, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / count);
    }
}
