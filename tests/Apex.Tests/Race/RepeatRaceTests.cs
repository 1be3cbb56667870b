using Apex.Tests.Desktop;

namespace Apex.Tests.Race;

/// <summary>
/// A seeded headless race repeats exactly. Each race runs in a process of its own: the runtime seeds its hashing
/// per process, so a difference that comes from hash order shows only across processes.
/// </summary>
public class RepeatRaceTests
{
    // Levels whose races came out differently from one process to the next, and a race in cars.
    [Theory]
    [InlineData(5, 5, "bike")]
    [InlineData(10, 5, "bike")]
    [InlineData(19, 5, "bike")]
    [InlineData(4, 7, "bike")]
    [InlineData(5, 5, "car")]
    public async Task The_same_level_and_seed_give_the_same_report_in_two_processes(int level, int seed, string vehicle)
    {
        var folder = Directory.CreateTempSubdirectory("apex-repeat-");
        try
        {
            var reports = await Task.WhenAll(Race(folder.FullName, "a", level, seed, vehicle), Race(folder.FullName, "b", level, seed, vehicle));
            Assert.Contains("\"over\": true", reports[0]);
            Assert.Equal(reports[0], reports[1]);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    static async Task<string> Race(string folder, string name, int level, int seed, string vehicle)
    {
        var home = Directory.CreateDirectory(Path.Combine(folder, name)).FullName;
        var report = Path.Combine(folder, name + ".json");
        using var game = GameProcess.Start(home, "--headless", "--level", $"{level}", "--vehicle", vehicle, "--autopilot",
            "--seed", $"{seed}", "--race-report", report);
        var status = await game.ExitAsync(TimeSpan.FromMinutes(2));
        Assert.True(status == 0, $"level {level} ended with {status?.ToString() ?? "a kill"}: {game.Errors}");
        return await File.ReadAllTextAsync(report);
    }
}
