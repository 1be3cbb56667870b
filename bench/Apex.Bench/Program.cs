using System.Globalization;
using System.Reflection;

namespace Apex.Bench;

/// <summary>Benchmarks by group name; each prints lines "METRIC name value unit".</summary>
static class Program
{
    // Every class named <Group>Bench with a static Run() is a group: adding a benchmark touches no shared table.
    static readonly SortedDictionary<string, Action> Groups = new(typeof(Program).Assembly.GetTypes()
        .Where(t => t.Name.EndsWith("Bench", StringComparison.Ordinal) && t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes) is not null)
        .ToDictionary(t => t.Name[..^"Bench".Length].ToLowerInvariant(), t => t.GetMethod("Run", Type.EmptyTypes)!.CreateDelegate<Action>()));

    static int Main(string[] args)
    {
        var chosen = args.Length == 0 ? Groups.Keys.ToArray() : args;
        foreach (var name in chosen)
        {
            if (!Groups.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", Groups.Keys)}");
                return 2;
            }
            run();
        }
        return 0;
    }

    /// <summary>Microseconds per frame over one run of frames, then bytes allocated per frame over a second run.</summary>
    public static void FrameCost(Apex.Engine.HeadlessHost host, int frames, string timeMetric, string allocMetric)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.Step(frames);
        clock.Stop();
        Metric(timeMetric, clock.Elapsed.TotalMicroseconds / frames, "us");

        Metric(allocMetric, AllocatedPerFrame(host, frames), "bytes");
    }

    /// <summary>Bytes allocated per frame over this many frames.</summary>
    public static double AllocatedPerFrame(Apex.Engine.HeadlessHost host, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    /// <summary>The game's own program, for benchmarks that time a fresh process.</summary>
    public static string GameAssembly { get; } = typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "GameAssembly").Value!;

    public static void Metric(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"METRIC {name} {value:0.###} {unit}"));
}
