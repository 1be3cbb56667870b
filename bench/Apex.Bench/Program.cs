using System.Globalization;

namespace Apex.Bench;

/// <summary>Benchmarks by group name; each prints lines "METRIC name value unit".</summary>
static class Program
{
    static readonly Dictionary<string, Action> Groups = new()
    {
        ["engine"] = EngineBench.Run,
        ["audio"] = AudioBench.Run,
        ["store"] = StoreBench.Run,
        ["tween"] = TweenBench.Run,
        ["ui"] = UiBench.Run,
        ["race"] = RaceBench.Run,
        ["ads"] = AdsBench.Run,
    };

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

    public static void Metric(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"METRIC {name} {value:0.###} {unit}"));
}
