using System.Diagnostics;
using System.Numerics;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// The saved best lap of a time trial: the time to write a one-minute lap at a lap line and to read it back at
/// the start, and the file's size (median of five each).
/// </summary>
static class GhostFileBench
{
    const int Level = 1;

    public static void Run()
    {
        new HeadlessHost();
        Log.Echo = false;
        var folder = Directory.CreateTempSubdirectory("apex-ghost-bench-").FullName;
        KeyValueStore.Use(SqliteKeyValueStore.Open(Path.Combine(folder, KeyValueStore.FileName)));
        try
        {
            var (frames, lean) = Lap(seconds: 60f);
            var lapTime = 1000f;
            var write = Median(() =>
            {
                // Each lap a little faster, so every write is kept.
                lapTime -= 1f;
                BestGhosts.KeepIfFaster(Level, lapTime, frames, lean);
            });
            var read = Median(() => BestGhosts.Load(Level));
            Program.Metric("ghostfile.write.60s", write, "ms");
            Program.Metric("ghostfile.read.60s", read, "ms");
            Program.Metric("ghostfile.size.60s", new FileInfo(BestGhosts.FileOf(Level)!).Length / 1024.0, "KiB");
        }
        finally
        {
            KeyValueStore.Close();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A lap round a 300 m circle at 30 m/s, leaning into it: frames as a ride would record them.</summary>
    static (List<VehicleState>, List<MotorbikeChassisState>) Lap(float seconds)
    {
        var frames = new List<VehicleState>();
        var lean = new List<MotorbikeChassisState>();
        for (var t = 0f; t < seconds; t += GameTime.FixedDelta)
        {
            var angle = t * 0.1f;
            frames.Add(new VehicleState
            {
                Position = new Vector3(MathF.Cos(angle), 0.02f * MathF.Sin(7f * t), MathF.Sin(angle)) * 300f,
                Rotation = Quaternion.CreateFromYawPitchRoll(-angle, 0.01f * MathF.Sin(3f * t), 0f),
                Velocity = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)) * 30f,
                AngularVelocity = new Vector3(0f, 0.1f, 0.001f * MathF.Cos(5f * t)),
                Throttle = 0.8f + 0.2f * MathF.Sin(t),
                Steer = 0.1f * MathF.Sin(0.5f * t),
            });
            lean.Add(new MotorbikeChassisState(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f + 0.05f * MathF.Sin(t))));
        }
        return (frames, lean);
    }

    static double Median(Action action)
    {
        var times = new double[5];
        for (var k = 0; k < times.Length; k++)
        {
            var clock = Stopwatch.StartNew();
            action();
            times[k] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }
}
