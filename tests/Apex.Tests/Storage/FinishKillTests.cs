using System.Diagnostics;
using Apex.Engine;
using Apex.Tests.Desktop;
using Xunit.Abstractions;

namespace Apex.Tests.Storage;

/// <summary>
/// The real game rides level 1 headless and is killed (SIGKILL) while it writes its progress: just as a write
/// to the store's write-ahead log begins, or a moment into it. Whatever the moment, the store then opens and
/// holds either the old progress or the new, never a half of it.
/// </summary>
public sealed class FinishKillTests(ITestOutputHelper output) : IDisposable
{
    const int OldCoins = 100, OldUnlocked = 1;
    const float OldBest = 599f;
    const int Kills = 20, AtOnce = 5;
    static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(20);

    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_race_killed_at_any_moment_of_its_writes_keeps_all_of_the_finish_or_none()
    {
        // An uninterrupted race first: how many separate writes it makes (hand-off, best laps, the finish).
        var reference = await Ride("reference", killAtWrite: null, delayMicroseconds: 0);
        Assert.True(reference.Writes >= 3 && !reference.Killed, $"the reference race made {reference.Writes} writes");
        var finished = Read(reference.DataDir);
        Assert.True(finished.Unlocked == OldUnlocked + 1 && finished.Coins > OldCoins, $"the reference race did not pay and unlock: {finished}");

        // Half the kills aim at the last write (the finish), the rest at the others after the hand-off.
        var random = new Random(20);
        var plans = Enumerable.Range(0, Kills)
            .Select(i => (Write: i % 2 == 0 ? reference.Writes : random.Next(2, reference.Writes), Delay: random.Next(0, 3000)))
            .ToList();
        using var slots = new SemaphoreSlim(AtOnce);
        var rides = await Task.WhenAll(plans.Select(async (plan, i) =>
        {
            await slots.WaitAsync();
            try
            {
                return await Ride($"kill-{i}", plan.Write, plan.Delay);
            }
            finally
            {
                slots.Release();
            }
        }));
        var results = plans.Select((plan, i) => (plan.Write, plan.Delay, Ride: rides[i], Progress: Read(rides[i].DataDir))).ToList();

        foreach (var (write, delay, ride, progress) in results)
        {
            output.WriteLine($"write {write} + {delay} us: {progress}");
            Assert.True(ride.Killed, $"the race ended before write {write} (it made {ride.Writes})");
            Assert.Empty(Directory.GetFiles(ride.DataDir, "*.damaged-*"));
            var paid = progress.Coins - OldCoins;
            var whole = (paid == 0 && progress.Unlocked == OldUnlocked)
                || (paid > 0 && paid == RaceUI.RewardFor(400, PlaceOf(paid)) && progress.Unlocked == OldUnlocked + 1);
            Assert.True(whole, $"half a finish after a kill at write {write} + {delay} us: {progress}");
            Assert.True(progress.BestText == RaceManager.FormatTime(progress.BestNumber) && (progress.BestNumber == OldBest || progress.BestNumber < 60f),
                $"the best lap's text and number disagree after a kill at write {write} + {delay} us: {progress}");
        }
        output.WriteLine($"finishes kept whole: {results.Count(r => r.Progress.Unlocked > OldUnlocked)} of {Kills}, none: {results.Count(r => r.Progress.Unlocked == OldUnlocked)}");
    }

    /// <summary>The place whose share of level 1's 400 coins is this amount (0 when none).</summary>
    static int PlaceOf(int paid) => Enumerable.Range(1, 3).FirstOrDefault(place => RaceUI.RewardFor(400, place) == paid);

    sealed record RideResult(string DataDir, int Writes, bool Killed);

    record Progress(int Coins, int Unlocked, string BestText, float BestNumber);

    /// <summary>
    /// Rides level 1 on a store holding the old progress. Each burst of growth of the write-ahead log after a quiet
    /// spell is one write; at write number <paramref name="killAtWrite"/> the game is killed, the given microseconds
    /// after the log first grew.
    /// </summary>
    async Task<RideResult> Ride(string name, int? killAtWrite, int delayMicroseconds)
    {
        var dataDir = folder.File(name);
        using (var store = SqliteKeyValueStore.Open(Path.Combine(dataDir, KeyValueStore.FileName)))
        {
            store.SetInt(StoredKeys.Currency, OldCoins);
            store.SetInt(StoredKeys.UnlockedLevels, OldUnlocked);
            store.SetString(StoredKeys.BestTime("Kestrel-1"), RaceManager.FormatTime(OldBest));
            store.SetFloat(StoredKeys.BestTimeFloat("Kestrel-1"), OldBest);
        }
        using var game = GameProcess.Start(dataDir, "--headless", "--level", "1", "--autopilot", "--data-dir", dataDir,
            "--race-report", Path.Combine(dataDir, "report.json"));
        var (writes, killed) = await Task.Run(() => Watch(game, Path.Combine(dataDir, KeyValueStore.FileName + "-wal"), killAtWrite, delayMicroseconds));
        var status = await game.ExitAsync(TimeSpan.FromSeconds(60));
        if (!killed) Assert.True(status == 0, $"{name}: status {status}\n{game.Errors}");
        return new RideResult(dataDir, writes, killed);
    }

    static (int Writes, bool Killed) Watch(GameProcess game, string wal, int? killAtWrite, int delayMicroseconds)
    {
        var log = new FileInfo(wal);
        var clock = Stopwatch.StartNew();
        long size = 0;
        var lastGrowth = -Quiet - Quiet;
        var writes = 0;
        while (!game.HasExited)
        {
            log.Refresh();
            var now = log.Exists ? log.Length : 0;
            if (now > size)
            {
                if (clock.Elapsed - lastGrowth > Quiet) writes++;
                lastGrowth = clock.Elapsed;
                if (writes == killAtWrite)
                {
                    var at = clock.Elapsed + TimeSpan.FromMicroseconds(delayMicroseconds);
                    while (clock.Elapsed < at) Thread.SpinWait(20);
                    var running = !game.HasExited;
                    game.Kill();
                    return (writes, running);
                }
            }
            size = now;
            Thread.Yield();
        }
        return (writes, false);
    }

    static Progress Read(string dataDir)
    {
        using var store = SqliteKeyValueStore.Open(Path.Combine(dataDir, KeyValueStore.FileName));
        return new Progress(store.GetInt(StoredKeys.Currency), store.GetInt(StoredKeys.UnlockedLevels),
            store.GetString(StoredKeys.BestTime("Kestrel-1")), store.GetFloat(StoredKeys.BestTimeFloat("Kestrel-1")));
    }
}
