/*
 * Checks SqliteKeyValueStore against a real database in a temporary folder that each test makes
 * for itself. The first class plants rows with raw SQL, opens the store over them and compares
 * what the getters return and how many warnings are logged. The second writes through a store, or
 * through the static KeyValueStore in front of it, and looks at the file over a separate
 * connection, so that what memory holds and what the file holds can be told apart. A write shows
 * in memory at once and reaches the file later, so a test calls Flush, which waits up to a time
 * limit, before it looks there.
 */
using Apex.Engine;
using Microsoft.Data.Sqlite;

namespace Apex.Tests.Storage;

/// <summary>Rows another program or a damaged disk may leave in the settings file: reading them never stops the game.</summary>
public sealed class StoredValueReadTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    string DbPath => folder.File("settings.db");

    /// <summary>
    /// Kind and value are pasted into an INSERT as they stand, so the inner quotes matter: 'int' is
    /// a text, NULL is a real null and x'0102' is a blob. The first word of the expected read also
    /// picks the getter to call.
    /// </summary>
    public static TheoryData<string, string, string, bool> Rows => new()
    {
        // kind and value as SQL, what a read gives, whether one warning names the key
        { "'int'", "99999999999", "int 2147483647", true },
        { "'int'", "-99999999999", "int -2147483648", true },
        { "'int'", "2147483647", "int 2147483647", false },
        { "'int'", "7.9", "int 7", true },
        { "'int'", "'lots'", "absent", true },
        { "'int'", "NULL", "absent", true },
        { "'int'", "x'0102'", "absent", true },
        { "'float'", "NULL", "float NaN", false },
        { "'float'", "3", "float 3", false },
        { "'float'", "1e300", "float 3.4028235E+38", true },
        { "'float'", "-1e300", "float -3.4028235E+38", true },
        { "'float'", "'loud'", "absent", true },
        { "'string'", "'Ana'", "string Ana", false },
        { "'string'", "42", "absent", true },
        { "NULL", "5", "absent", true },
        { "'decimal'", "5", "absent", true },
        { "'Int'", "5", "absent", true },
    };

    /// <summary>
    /// The second row, sessioncount, is sound in each case: it must still read 3 beside a damaged
    /// neighbour and must add no warning of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void A_stored_value_clamps_or_reads_as_absent_with_one_warning_naming_its_key(string kind, string value, string read, bool warns)
    {
        // As another program might make it: the store's columns, without its NOT NULL on the kind.
        Raw(DbPath, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind TEXT, value); " +
            $"INSERT INTO settings VALUES ('Currency', {kind}, {value}), ('sessioncount', 'int', 3)");

        // Recording starts before the store opens, so a warning counts whether it comes while
        // opening or while reading.
        using var log = Log.Record();
        using var store = SqliteKeyValueStore.Open(DbPath);

        // "int 2147483647" asks for the int getter by its first word. "absent" names no getter, so
        // if the key were there after all, the string arm would answer and the comparison would
        // fail.
        Assert.Equal(read, ReadAs(store, "Currency", read.Split(' ')[0]));
        Assert.Equal(3, store.GetInt("sessioncount"));
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        Assert.Equal(warns ? 1 : 0, warnings.Count);
        if (warns) Assert.Contains("'Currency'", warnings[0].Message);
    }

    /// <summary>
    /// HasKey decides first. The defaults 42 and "default" are in no expected result, so a getter
    /// that falls back to its default for a key that is present fails the test. The invariant
    /// culture keeps the decimal point of 3.4028235E+38 on any machine.
    /// </summary>
    static string ReadAs(IKeyValueStore store, string key, string kind) => !store.HasKey(key) ? "absent" : kind switch
    {
        "int" => "int " + store.GetInt(key, 42),
        "float" => "float " + store.GetFloat(key, 42f).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "string " + store.GetString(key, "default"),
    };

    /// <summary>
    /// Without pooling, disposing the connection really closes the file, so no handle is left to
    /// get in the way of the store or of deleting the folder.
    /// </summary>
    internal static void Raw(string path, string sql)
    {
        using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

/// <summary>Writing to the file: groups all at once, in order, never waiting on another process's lock.</summary>
public sealed class StoreWriteTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose()
    {
        // The static store has to let go of the file before the folder that holds it is deleted.
        KeyValueStore.Close();
        folder.Dispose();
    }

    string DbPath => folder.File("settings.db");

    /// <summary>What another program reading the file sees under the key, or null.</summary>
    string? InFile(string key)
    {
        using var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        // In SQL, joining anything to NULL gives NULL, so without IFNULL a row with a null value
        // would look the same as no row.
        command.CommandText = "SELECT kind || ' ' || IFNULL(value, 'NULL') FROM settings WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as string;
    }

    [Fact]
    public void A_groups_writes_reach_the_file_only_when_its_outermost_scope_ends()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        KeyValueStore.Use(store);
        using (KeyValueStore.Group())
        {
            KeyValueStore.SetInt("Currency", 750);
            // The inner group ends with this statement while the outer one is still open, which
            // catches a store that writes at the end of whichever scope closes first.
            using (KeyValueStore.Group()) KeyValueStore.SetInt("UnlockedLevels", 2);
            // Memory has both at once; the file has neither while the group is open.
            Assert.Equal((750, 2), (KeyValueStore.GetInt("Currency"), KeyValueStore.GetInt("UnlockedLevels")));
            // Leaves a writer that does not wait for the group some time to show itself in the
            // file.
            Thread.Sleep(50);
            // Flush answers true here, so writes held back by an open group do not count as
            // unfinished ones.
            Assert.True(store.Flush(TimeSpan.FromSeconds(5)) && InFile("Currency") is null && InFile("UnlockedLevels") is null);
        }
        Assert.True(store.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(("int 750", "int 2"), (InFile("Currency"), InFile("UnlockedLevels")));
    }

    [Fact]
    public void While_another_program_holds_the_lock_writes_return_at_once_and_reach_the_file_in_order_when_it_lets_go()
    {
        var store = SqliteKeyValueStore.Open(DbPath);
        // This row must be in the file before the lock is taken: only then does its absence at the
        // end prove that the delete was carried out.
        store.SetInt("old", 1);
        Assert.True(store.Flush(TimeSpan.FromSeconds(5)));
        using var log = Log.Record();
        using (var holder = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            holder.Open();
            // An immediate transaction takes the write lock now; a deferred one would take none
            // until its first write.
            using var locked = holder.BeginTransaction(deferred: false);
            // Were a write to wait for the lock, this thread would never get past it: the lock goes only below.
            store.SetInt("Currency", 5);
            // The delete stands between two writes of Currency, so the file ends at 100 only if 5,
            // the delete and 100 are carried out in that order.
            store.DeleteAll();
            store.SetInt("Currency", 100);
            store.SetString("PlayerName", "Ana");
            Assert.Equal((100, "Ana", false), (store.GetInt("Currency"), store.GetString("PlayerName"), store.HasKey("old")));
            Assert.False(store.Flush(TimeSpan.FromMilliseconds(200)));
            // Once the writer has met the lock, the next write says so, and only once however many follow.
            for (var i = 1; i <= 100 && !log.Lines.Exists(l => l.Level == LogLevel.Warning); i++)
            {
                store.SetInt("sessioncount", i);
                Thread.Sleep(100);
            }
            // Gives the key a known last value however many turns the loop took, and is one more
            // write that must not repeat the warning.
            store.SetInt("sessioncount", 1);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be written now"));
        }
        // Leaving the block above has disposed the transaction and its connection, so the lock is
        // gone and the waiting writes can finish.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(("int 100", "string Ana", "int 1", null), (InFile("Currency"), InFile("PlayerName"), InFile("sessioncount"), InFile("old")));
        store.Dispose();
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Closing_while_the_lock_is_still_held_names_what_could_not_be_saved()
    {
        var store = SqliteKeyValueStore.Open(DbPath);
        // Limits how long Dispose waits for the lock, which here is not released until the test
        // method ends.
        store.CloseTimeout = TimeSpan.FromMilliseconds(300);
        using var holder = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        holder.Open();
        using var locked = holder.BeginTransaction(deferred: false);
        store.SetInt("Currency", 5);
        store.SetInt("UnlockedLevels", 2);
        using var log = Log.Record();

        store.Dispose();

        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("'Currency', 'UnlockedLevels'", line.Message);
    }

    [Fact]
    public void A_read_only_file_is_played_from_memory_with_one_line_and_is_left_as_it_was()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("Currency", 640);
            store.SetString("PlayerName", "Ana");
        }
        // Taken after the block above has disposed the store, so that both values are already part
        // of these bytes.
        var before = File.ReadAllBytes(DbPath);
        using var log = Log.Record();

        Assert.False(KeyValueStore.OpenFile(DbPath, SqliteOpenMode.ReadOnly));
        KeyValueStore.SetInt("Currency", 700);
        KeyValueStore.Close();

        // Single looks at the whole log, so opening, the write of 700 and closing may produce just
        // this one line between them.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("read-only", line.Message);
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        // Nor does it leave journal files behind that would keep it read-only later.
        Assert.Equal([DbPath], Directory.GetFiles(folder.Path));
        // Opening again reads 640 from the file, so the 700 lived in memory only and went with
        // Close.
        Assert.False(KeyValueStore.OpenFile(DbPath, SqliteOpenMode.ReadOnly));
        Assert.Equal((640, "Ana"), (KeyValueStore.GetInt("Currency"), KeyValueStore.GetString("PlayerName")));
    }
}
