using Apex.Engine;
using Apex.Tests.Storage;
using Microsoft.Data.Sqlite;

namespace Apex.Tests.Desktop;

/// <summary>The real game starting on stores a probe left odd: it starts, plays to the menu and quits as it should.</summary>
public sealed class StartupStoreTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    string DbPath => folder.File(Path.Combine("data", KeyValueStore.FileName));

    async Task<(int? Status, string Errors)> RunToTheMenu()
    {
        // The launch scene hands over to the menu after 5 s.
        using var game = GameProcess.Start(folder.Path, "--headless", "--data-dir", Path.GetDirectoryName(DbPath)!, "--quit-after", "7");
        var status = await game.ExitAsync(TimeSpan.FromSeconds(60));
        return (status, game.Errors);
    }

    [Fact]
    public async Task Values_of_any_sort_in_the_store_do_not_stop_the_game_from_starting()
    {
        SqliteKeyValueStore.Open(DbPath).Dispose();
        StoredValueReadTests.Raw(DbPath, "INSERT INTO settings VALUES ('Currency', 'int', 99999999999), ('UnlockedLevels', 'string', 'many'), " +
            "('MasterVolume', 'float', NULL), ('PlayerName', 'string', x'ff00'), ('sessioncount', 'decimal', 2), ('levelss0', 'int', 1)");

        var (status, errors) = await RunToTheMenu();

        Assert.True(status == 0, errors);
        Assert.Contains("warning: Stored value of 'Currency' 99999999999 does not fit a 32-bit integer; it reads as 2147483647", errors);
        using var store = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(int.MaxValue, store.GetInt(StoredKeys.Currency));
    }

    [Fact]
    public async Task A_lock_held_by_another_program_neither_stalls_the_game_nor_loses_what_it_writes()
    {
        SqliteKeyValueStore.Open(DbPath).Dispose();
        var holder = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        holder.Open();
        var locked = holder.BeginTransaction(deferred: false);
        // Let go while the game waits at its exit for what it could not write yet.
        var release = Task.Delay(1500).ContinueWith(_ =>
        {
            locked.Dispose();
            holder.Dispose();
        }, TaskScheduler.Default);

        var (status, errors) = await RunToTheMenu();
        await release;

        Assert.True(status == 0, errors);
        Assert.DoesNotContain("error:", errors);
        using var store = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal((0, 1, 1), (store.GetInt(StoredKeys.Currency, -1), store.GetInt(StoredKeys.UnlockedLevels), store.GetInt(StoredKeys.LevelFlag(0))));
    }

    [Fact]
    public async Task Told_to_stop_the_game_ends_as_by_its_close_button_and_keeps_what_it_had_not_written_yet()
    {
        SqliteKeyValueStore.Open(DbPath).Dispose();
        using var holder = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        holder.Open();
        var locked = holder.BeginTransaction(deferred: false);
        using var game = GameProcess.Start(folder.Path, "--headless", "--data-dir", Path.GetDirectoryName(DbPath)!, "--quit-after", "1000");
        // Well into the menu, every write of its start still waiting for the lock.
        await Task.Delay(2500);
        game.Terminate();
        await Task.Delay(300);
        locked.Dispose();

        var status = await game.ExitAsync(TimeSpan.FromSeconds(30));

        Assert.True(status == 0, game.Errors);
        using var store = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal((1, 1), (store.GetInt(StoredKeys.UnlockedLevels), store.GetInt(StoredKeys.LevelFlag(0))));
    }
}
