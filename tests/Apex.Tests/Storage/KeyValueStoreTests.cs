/*
 * Checks the key-value store at three levels: the rules shared by the memory and SQLite stores,
 * the SQLite file itself, and the static KeyValueStore that the game calls. The shared tests run
 * once per kind through Make, so both must behave alike. The file tests reopen, inspect or damage
 * a database on disk and look for the copy set aside. Tests keep their files in a TempFolder, and
 * open stores are closed before it is deleted.
 */
using Apex.Engine;
using Microsoft.Data.Sqlite;

namespace Apex.Tests.Storage;

/// <summary>A folder of its own for each test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Path already has its value here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Inside this class Path means this property, so the library class needs its full name. The
    /// GUID keeps tests that run at the same time out of each other's folders.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "apex-store-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only joins the names; nothing is created on disk.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

public sealed class KeyValueStoreTypeTests : IDisposable
{
    readonly TempFolder folder = new();
    /// <summary>
    /// SQLite stores made by Make, kept so that Dispose can close them; memory stores are not
    /// listed.
    /// </summary>
    readonly List<IDisposable> opened = [];

    public void Dispose()
    {
        // Stores close first, because a folder with open files in it cannot be deleted on some
        // systems.
        opened.ForEach(o => o.Dispose());
        folder.Dispose();
    }

    IKeyValueStore Make(string kind)
    {
        if (kind == "memory") return new MemoryKeyValueStore();
        var store = SqliteKeyValueStore.Open(folder.File("settings.db"));
        opened.Add(store);
        return store;
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_read_of_another_type_or_an_absent_key_gives_the_readers_default(string kind)
    {
        var store = Make(kind);
        store.SetInt("i", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "text");

        Assert.Equal((7, 2.5f, "text"), (store.GetInt("i"), store.GetFloat("f"), store.GetString("s")));
        // Nothing is converted between types: the int 7 read as a float gives 0, not 7.
        Assert.Equal((0f, ""), (store.GetFloat("i"), store.GetString("i")));
        Assert.Equal((0, ""), (store.GetInt("f"), store.GetString("f")));
        Assert.Equal((0, 0f), (store.GetInt("s"), store.GetFloat("s")));
        Assert.Equal((9f, "d"), (store.GetFloat("i", 9f), store.GetString("f", "d")));
        Assert.Equal((0, 0f, ""), (store.GetInt("absent"), store.GetFloat("absent"), store.GetString("absent")));
        Assert.Equal((-3, 1.5f, "x"), (store.GetInt("absent", -3), store.GetFloat("absent", 1.5f), store.GetString("absent", "x")));
        // HasKey looks at the key alone, whatever the type of its value.
        Assert.True(store.HasKey("i") && store.HasKey("s"));
        Assert.False(store.HasKey("absent"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_key_holds_one_value_whose_type_follows_the_last_write(string kind)
    {
        var store = Make(kind);
        store.SetInt("k", 5);
        store.SetString("k", "now text");

        // The int 5 is gone rather than kept beside the text, so the int read gives its default.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("now text", store.GetString("k"));
        // Keys are case-sensitive.
        store.SetInt("Case", 1);
        Assert.False(store.HasKey("case"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Values_come_back_bit_for_bit(string kind)
    {
        var store = Make(kind);
        int[] ints = [int.MinValue, -1, 0, int.MaxValue];
        float[] floats = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, -0f, 0.1f, float.MaxValue];
        string[] strings = ["", "Kestrel-1", "ünï ✓ 🏍", "'; DROP TABLE settings; --", "a\0b"];
        for (var i = 0; i < ints.Length; i++) store.SetInt("int" + i, ints[i]);
        for (var i = 0; i < floats.Length; i++) store.SetFloat("float" + i, floats[i]);
        // Each string is its own key as well, so quotes, emoji and the embedded zero character are
        // tried in keys and in values.
        for (var i = 0; i < strings.Length; i++) store.SetString(strings[i], strings[i]);

        for (var i = 0; i < ints.Length; i++) Assert.Equal(ints[i], store.GetInt("int" + i));
        // Bits are compared because -0 and 0 are equal as floats and NaN is not equal to itself
        // under ==. The default of 42 would expose a value that was not stored.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(store.GetFloat("float" + i, 42f)));
        foreach (var s in strings) Assert.Equal(s, store.GetString(s, "absent"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Delete_all_erases_every_key_and_the_store_goes_on(string kind)
    {
        var store = Make(kind);
        store.SetInt("Currency", 500);
        store.SetString("PlayerName", "Ana");
        store.DeleteAll();

        Assert.False(store.HasKey("Currency") || store.HasKey("PlayerName"));
        // Writing after the erase shows that only the contents went and the store still takes
        // values.
        store.SetInt("Currency", 0);
        Assert.True(store.HasKey("Currency"));
    }
}

public sealed class SqliteKeyValueStoreFileTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    string DbPath => folder.File("settings.db");

    [Fact]
    public void Values_and_their_types_survive_a_reopen_and_are_visible_to_another_connection_once_flushed()
    {
        using (var first = SqliteKeyValueStore.Open(DbPath))
        {
            first.SetInt("Currency", 1050);
            first.SetFloat("MasterVolume", 0f);
            first.SetString("AutoAcceleration", "True");
            // A second reader sees the write before the first store closes.
            Assert.True(first.Flush(TimeSpan.FromSeconds(5)));
            // Opened while the first store is still open, so the value can be seen only if the
            // flush got it into the database.
            using var second = SqliteKeyValueStore.Open(DbPath);
            Assert.Equal(1050, second.GetInt("Currency"));
        }
        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(1050, reopened.GetInt("Currency"));
        Assert.True(reopened.HasKey("MasterVolume"));
        // The default differs from the stored 0, which shows that zero counts as a value and not
        // as absence.
        Assert.Equal(0f, reopened.GetFloat("MasterVolume", 1f));
        Assert.Equal("True", reopened.GetString("AutoAcceleration"));
        Assert.Equal(0, reopened.GetInt("AutoAcceleration"));
    }

    [Fact]
    public void The_file_is_in_wal_mode_with_one_typed_row_per_key()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("a", 1);
            store.SetString("a", "one");
        }
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // hold it open while the folder is deleted.
        using var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        // WAL mode is recorded in the database file, so a connection that never set it still
        // reports it.
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
        // Joins row count, kind and value into one text. "1:string:one" means the second write
        // replaced the int's row, kind included, instead of adding another.
        command.CommandText = "SELECT COUNT(*) || ':' || kind || ':' || value FROM settings WHERE key = 'a'";
        Assert.Equal("1:string:one", command.ExecuteScalar());
    }

    /// <summary>
    /// Each name selects a branch of MakeDamaged. The last three are readable SQLite databases
    /// whose tables do not fit, so being able to open the file is not enough to accept it.
    /// </summary>
    public static TheoryData<string> DamagedFiles => ["garbage", "truncated", "other schema", "other columns", "no primary key"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_untouched_and_a_fresh_store_starts(string damage)
    {
        MakeDamaged(damage);
        // Taken before opening, since Open moves the file; the copy set aside must match these
        // bytes exactly.
        var original = File.ReadAllBytes(DbPath);

        using var log = Log.Record();
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.False(store.HasKey("Currency"));
            store.SetInt("Currency", 3);
        }

        var aside = Assert.Single(Directory.GetFiles(folder.Path, "settings.db.damaged-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(aside, line.Message);
        // Reading the 3 back after a reopen shows that the replacement at the usual path is a
        // working file, not just a store in memory.
        using var fresh = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(3, fresh.GetInt("Currency"));
    }

    [Fact]
    public void A_second_damaged_file_never_replaces_the_first_one_set_aside()
    {
        // Each pass puts a bad file at the same path. The first Open sets take 0 aside and leaves
        // a fresh store there, which the second pass overwrites with take 1.
        for (var i = 0; i < 2; i++)
        {
            File.WriteAllText(DbPath, "not a database, take " + i);
            SqliteKeyValueStore.Open(DbPath).Dispose();
        }
        // Sorted because the order in which the directory lists its files is not guaranteed.
        var texts = Directory.GetFiles(folder.Path, "settings.db.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["not a database, take 0", "not a database, take 1"], texts);
    }

    [Fact]
    public void An_empty_file_or_a_missing_folder_is_a_fresh_store_not_damage()
    {
        // SQLite takes a file of zero length as a new database, so it must not be set aside.
        File.WriteAllBytes(DbPath, []);
        // Neither folder exists yet, so Open has to create both.
        var nested = folder.File(Path.Combine("deep", "er", "settings.db"));
        using var log = Log.Record();
        using (var empty = SqliteKeyValueStore.Open(DbPath)) empty.SetInt("x", 1);
        using (var created = SqliteKeyValueStore.Open(nested)) created.SetInt("y", 2);

        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(File.Exists(nested));
    }

    void MakeDamaged(string damage)
    {
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run.
                new Random(5).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "truncated":
                // 400 values of 200 characters make at least 80,000 bytes, enough for many
                // database pages. The store closes before the file is read, so its contents are no
                // longer waiting in the write-ahead log.
                using (var store = SqliteKeyValueStore.Open(DbPath))
                    for (var i = 0; i < 400; i++) store.SetString("key" + i, new string('x', 200));
                var whole = File.ReadAllBytes(DbPath);
                // Keeps the start of the file, header included, so it still looks like SQLite. The
                // extra 100 bytes make the cut fall inside a page instead of on a boundary.
                File.WriteAllBytes(DbPath, whole[..(whole.Length / 2 + 100)]);
                break;
            default:
                // The connection must be closed when this returns, as the test then reads the
                // file's bytes.
                using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    raw.Open();
                    using var command = raw.CreateCommand();
                    command.CommandText = damage switch
                    {
                        "other schema" => "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('ana', 3)",
                        "other columns" => "CREATE TABLE settings (key TEXT PRIMARY KEY, value TEXT); INSERT INTO settings VALUES ('Currency', '5')",
                        // The right columns, but a write could never replace a key's row.
                        _ => "CREATE TABLE settings (key TEXT NOT NULL, kind TEXT NOT NULL, value); INSERT INTO settings VALUES ('Currency', 'int', 5)",
                    };
                    command.ExecuteNonQuery();
                }
                break;
        }
    }
}

public sealed class KeyValueStoreFacadeTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose()
    {
        // KeyValueStore is static, so a file opened by a test stays open until closed here, and it
        // lies in the folder about to be deleted.
        KeyValueStore.Close();
        folder.Dispose();
    }

    /// <summary>
    /// Columns are data dir, XDG folder, home and expected path. A data dir is used directly, while
    /// the other two get an apex-moto folder. An empty data dir counts as none, and an empty or
    /// relative XDG folder is passed over for the home folder.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Locations => new()
    {
        { "/games/apex", "/xdg", "/home/ana", "/games/apex/settings.db" },
        { null, "/xdg", "/home/ana", "/xdg/apex-moto/settings.db" },
        { null, "", "/home/ana", "/home/ana/.local/share/apex-moto/settings.db" },
        { null, "relative/xdg", "/home/ana", "/home/ana/.local/share/apex-moto/settings.db" },
        { "", null, "/home/ana", "/home/ana/.local/share/apex-moto/settings.db" },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void The_file_lives_in_the_data_dir_else_the_xdg_folder_else_the_home_share_folder(string? dataDir, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The lookup function stands in for the process environment, so the result does not depend
        // on the machine and no real variable is changed.
        Assert.Equal(expected, KeyValueStore.FilePath(dataDir, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_game_uses_memory_until_a_file_opens_and_a_runtime_reset_starts_it_empty()
    {
        new HeadlessHost();
        Assert.IsType<MemoryKeyValueStore>(KeyValueStore.Current);
        KeyValueStore.SetInt("Currency", 9);

        var path = KeyValueStore.FilePath(folder.Path);
        Assert.True(KeyValueStore.OpenFile(path));
        // Opening a file does not carry over what was held in memory: the 9 set above is gone.
        Assert.False(KeyValueStore.HasKey("Currency"));
        KeyValueStore.SetInt("Currency", 12);

        // The new host goes back to an empty memory store but leaves the file alone, so the 12
        // returns once the file is opened again.
        new HeadlessHost();
        Assert.False(KeyValueStore.HasKey("Currency"));
        Assert.True(KeyValueStore.OpenFile(path));
        Assert.Equal(12, KeyValueStore.GetInt("Currency"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_alone_and_the_game_goes_on_in_memory()
    {
        // A folder where the file should be: SQLite cannot open it, and it is not damage to move aside.
        var blocked = folder.File("settings.db");
        Directory.CreateDirectory(blocked);
        using var log = Log.Record();

        // False means the file is not in use; the failure is reported by this result and one
        // logged error, not by an exception.
        Assert.False(KeyValueStore.OpenFile(blocked));

        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(Directory.Exists(blocked));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
        KeyValueStore.SetInt("Currency", 4);
        Assert.Equal(4, KeyValueStore.GetInt("Currency"));
    }
}
