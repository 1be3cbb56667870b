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

    /// <summary>The game headless to a little after the menu opens (the launch scene hands over after 5 s), or longer.</summary>
    GameProcess Start(string quitAfter = "7") =>
        GameProcess.Start(folder.Path, "--headless", "--data-dir", Path.GetDirectoryName(DbPath)!, "--quit-after", quitAfter);

    async Task<(int? Status, string Errors)> RunToTheMenu()
    {
        using var game = Start();
        var status = await game.ExitAsync(TimeSpan.FromSeconds(60));
        return (status, game.Errors);
    }

    /// <summary>Waits until the menu has made its first start's writes (its level flags come last); false after a minute.</summary>
    static async Task<bool> MenuStarted(GameProcess game)
    {
        for (var waited = 0; waited < 600; waited++)
        {
            if (game.Errors.Contains(" ----unlocked 1")) return true;
            await Task.Delay(100);
        }
        return false;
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
        using var game = Start();

        // Were a write to wait for the lock, the game would not get through its launch scene in a minute.
        Assert.True(await MenuStarted(game), game.Errors);
        // Let go while the game waits at its exit for what it could not write yet.
        await Task.Delay(500);
        locked.Dispose();
        holder.Dispose();
        var status = await game.ExitAsync(TimeSpan.FromSeconds(60));

        Assert.True(status == 0, game.Errors);
        Assert.DoesNotContain("error:", game.Errors);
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
        using var game = Start(quitAfter: "1000");
        // Every write of the menu's first start still waits for the lock.
        Assert.True(await MenuStarted(game), game.Errors);
        game.Terminate();
        await Task.Delay(300);
        locked.Dispose();

        var status = await game.ExitAsync(TimeSpan.FromSeconds(30));

        Assert.True(status == 0, game.Errors);
        using var store = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal((1, 1), (store.GetInt(StoredKeys.UnlockedLevels), store.GetInt(StoredKeys.LevelFlag(0))));
    }
}
