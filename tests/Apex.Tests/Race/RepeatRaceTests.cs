using System.Diagnostics;
using System.Reflection;

namespace Apex.Tests.Race;

/// <summary>
/// A seeded headless race repeats exactly. Each race runs in a process of its own: the runtime seeds its hashing
/// per process, so a difference that comes from hash order shows only across processes.
/// </summary>
public class RepeatRaceTests
{
    static readonly string Game = typeof(RepeatRaceTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "GameAssembly").Value!;

    // Levels whose races came out differently from one process to the next.
    [Theory]
    [InlineData(5, 5)]
    [InlineData(10, 5)]
    [InlineData(19, 5)]
    [InlineData(4, 7)]
    public async Task The_same_level_and_seed_give_the_same_report_in_two_processes(int level, int seed)
    {
        var folder = Directory.CreateTempSubdirectory("apex-repeat-");
        try
        {
            var reports = await Task.WhenAll(Race(folder.FullName, "a", level, seed), Race(folder.FullName, "b", level, seed));
            Assert.Contains("\"over\": true", reports[0]);
            Assert.Equal(reports[0], reports[1]);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    static async Task<string> Race(string folder, string name, int level, int seed)
    {
        var data = Path.Combine(folder, name);
        var report = Path.Combine(folder, name + ".json");
        Directory.CreateDirectory(data);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { Game, "--headless", "--level", $"{level}", "--autopilot", "--seed", $"{seed}", "--data-dir", data, "--race-report", report })
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        await game.StandardOutput.ReadToEndAsync();
        await game.WaitForExitAsync();
        Assert.True(game.ExitCode == 0, $"level {level} exited with {game.ExitCode}: {await errors}");
        return await File.ReadAllTextAsync(report);
    }
}
