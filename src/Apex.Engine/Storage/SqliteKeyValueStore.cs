using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Apex.Engine;

/// <summary>
/// The store in one SQLite file: one row per key with the value's type beside it, journaled in WAL with full
/// syncs. Every value is read into memory when the file opens, so reads never touch the disk; writes change
/// memory at once and reach the file moments later on a writer thread (<see cref="SqliteStoreWriter"/>), in
/// order, a write group in one transaction. A file that is not a readable store is moved aside, never written
/// over, and a fresh store starts in its place.
/// </summary>
public sealed class SqliteKeyValueStore : TypedKeyValueStore, IDisposable
{
    const string IntKind = "int", FloatKind = "float", StringKind = "string";
    const string Schema = "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value)";
    static readonly string[] Columns = ["key", "kind", "value"];

    readonly Dictionary<string, object> values;
    readonly SqliteStoreWriter writer;
    // The changes of the open write group, or of the one write being made.
    readonly List<StoreChange> unsent = [];
    bool disposed;

    SqliteKeyValueStore(string path, SqliteConnection connection, Dictionary<string, object> values)
    {
        Path = path;
        this.values = values;
        writer = new SqliteStoreWriter(connection, path);
    }

    public string Path { get; }

    /// <summary>How long closing waits for changes the file has not taken yet (another process holds its lock).</summary>
    public TimeSpan CloseTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file and its folder when missing. A damaged file
    /// (not SQLite, truncated, another schema, a settings table that cannot be written by key) is renamed to
    /// name + ".damaged-" + UTC time with an error line. A file that can be read but not written throws
    /// <see cref="StoreReadOnlyException"/> carrying its values. Throws when the file cannot be opened at all
    /// (no access, locked), which leaves it untouched.
    /// </summary>
    public static SqliteKeyValueStore Open(string path) => Open(path, SqliteOpenMode.ReadWriteCreate);

    /// <summary>Tests open a file read-only this way: a file the user may not write opens the same.</summary>
    internal static SqliteKeyValueStore Open(string path, SqliteOpenMode mode)
    {
        path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(path);
        if (folder is not null) Directory.CreateDirectory(folder);
        try
        {
            return OpenChecked(path, mode);
        }
        catch (Exception e) when (DamageOf(e) is { } reason)
        {
            var aside = SetAside(path);
            Log.Error($"Settings store '{path}' is damaged ({reason}); moved it to '{aside}' and started a fresh store");
            return OpenChecked(path, mode);
        }
    }

    static SqliteKeyValueStore OpenChecked(string path, SqliteOpenMode mode)
    {
        var journalsBefore = Journals(path).Where(File.Exists).ToList();
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // A pooled handle would keep the file open after Dispose, and a damaged file must be closed before it moves.
            Pooling = false,
            // Seconds one statement waits for another process's lock; the writer thread tries again after it.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            // Everything is checked before the first write, so a file that fails is left exactly as it was.
            var check = Scalar(connection, "PRAGMA quick_check");
            if (check != "ok") throw new DamagedStoreException($"integrity check: {check}");
            var tables = Texts(connection, "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name");
            if (tables.Count > 0) CheckSchema(connection, tables);
            if (!Writable(connection))
            {
                var values = tables.Count == 0 ? [] : Load(connection);
                connection.Dispose();
                // Reading made journal files the user cannot write either; left behind, they would keep the
                // store read-only once the file itself is writable again.
                foreach (var journal in Journals(path).Except(journalsBefore)) TryDelete(journal);
                throw new StoreReadOnlyException(path, values);
            }
            if (tables.Count == 0) Execute(connection, Schema);
            Scalar(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            return new SqliteKeyValueStore(path, connection, Load(connection));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Whether a write could land: the file, its journals and its folder must all allow it. Taking the write lock
    /// and letting it go at once tells, writing nothing; a lock another program holds only means waiting.
    /// </summary>
    static bool Writable(SqliteConnection connection)
    {
        if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1) return false;
        try
        {
            Execute(connection, "BEGIN IMMEDIATE");
            Execute(connection, "ROLLBACK");
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_READONLY)
        {
            return false;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED)
        {
            return true;
        }
    }

    static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as it is: the next start finds the store read-only again and says so.
        }
    }

    static void CheckSchema(SqliteConnection connection, List<string> tables)
    {
        if (!tables.Contains("settings"))
            throw new DamagedStoreException("not a settings store: it holds " + string.Join(", ", tables));
        if (!Texts(connection, "SELECT name FROM pragma_table_info('settings') ORDER BY cid").SequenceEqual(Columns))
            throw new DamagedStoreException("its settings table has other columns");
        // Writes replace a key's row, which needs the key to be the table's primary key.
        if (Texts(connection, "SELECT name FROM pragma_table_info('settings') WHERE pk > 0") is not ["key"])
            throw new DamagedStoreException("its settings table has no primary key on 'key'");
    }

    /// <summary>Every row that reads as a value; what cannot is left out (absent), with one warning for the key.</summary>
    static Dictionary<string, object> Load(SqliteConnection connection)
    {
        var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM settings";
        using var row = command.ExecuteReader();
        while (row.Read())
        {
            if (row.IsDBNull(0)) continue;
            var key = row.GetString(0);
            if (ValueOf(key, row.IsDBNull(1) ? null : row.GetString(1), row.GetValue(2)) is { } value) loaded[key] = value;
        }
        return loaded;
    }

    /// <summary>
    /// A stored value as the game reads it. Integers beyond 32 bits and floats beyond their range are clamped;
    /// a value of the wrong sort, or a kind that is missing or unknown, reads as absent.
    /// </summary>
    static object? ValueOf(string key, string? kind, object stored)
    {
        switch (kind, stored)
        {
            case (IntKind, long whole):
                var clamped = (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
                if (clamped != whole) Warn(key, $"{whole} does not fit a 32-bit integer; it reads as {clamped}");
                return clamped;
            case (IntKind, double real) when !double.IsNaN(real):
                var truncated = (int)Math.Clamp(Math.Truncate(real), int.MinValue, int.MaxValue);
                Warn(key, $"{real.ToString(CultureInfo.InvariantCulture)} is not a whole number; it reads as {truncated}");
                return truncated;
            case (FloatKind, long whole):
                return (float)whole;
            case (FloatKind, double real):
                if (!double.IsFinite(real) || Math.Abs(real) <= float.MaxValue) return (float)real;
                var limit = real < 0 ? float.MinValue : float.MaxValue;
                Warn(key, $"{real.ToString(CultureInfo.InvariantCulture)} does not fit a float; it reads as {limit.ToString(CultureInfo.InvariantCulture)}");
                return limit;
            // SQLite keeps a NaN as NULL; the float it was is still known from its kind.
            case (FloatKind, DBNull):
                return float.NaN;
            case (StringKind, string text):
                return text;
            case (IntKind or FloatKind or StringKind, _):
                Warn(key, $"holds {SortOf(stored)} where {(kind == StringKind ? "text" : "a number")} belongs; it reads as absent");
                return null;
            default:
                Warn(key, $"has {(kind is null ? "no kind" : $"the unknown kind '{TextElements.ForMessage(kind)}'")}; it reads as absent");
                return null;
        }
    }

    static string SortOf(object stored) => stored switch
    {
        DBNull => "nothing",
        string => "text",
        byte[] => "binary data",
        _ => "a number",
    };

    static void Warn(string key, string what) => Log.Warning($"Stored value of '{TextElements.ForMessage(key)}' {what}");

    public override bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public override void DeleteAll()
    {
        values.Clear();
        Send(StoreChange.EraseAll);
    }

    protected override object? Read(string key) => values.GetValueOrDefault(key);

    protected override void Write(string key, object value)
    {
        values[key] = value;
        Send(new StoreChange(key, value));
    }

    protected override void GroupEnded() => HandOver();

    void Send(StoreChange change)
    {
        if (disposed) throw new ObjectDisposedException(nameof(SqliteKeyValueStore));
        unsent.Add(change);
        if (!Grouping) HandOver();
        if (writer.TakeProblem() is { } problem)
            Log.Warning($"Settings store '{Path}' cannot be written now ({problem}); the changes are kept and saved as soon as it can be");
    }

    void HandOver()
    {
        if (unsent.Count == 0) return;
        writer.Enqueue(unsent);
        unsent.Clear();
    }

    /// <summary>Waits up to <paramref name="timeout"/> until every write so far (an open group's aside) is in the file; false when some are not yet.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (!Grouping) HandOver();
        return writer.Flush(timeout);
    }

    /// <summary>Writes what is left (waiting up to <see cref="CloseTimeout"/>) and closes the file; says which keys could not be saved.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        HandOver();
        var (keys, why) = writer.Stop(CloseTimeout);
        if (keys.Count == 0) return;
        var named = string.Join(", ", keys.Take(10).Select(k => "'" + TextElements.ForMessage(k) + "'")) + (keys.Count > 10 ? $" and {keys.Count - 10} more" : "");
        Log.Error($"Settings store '{Path}' could not save {named} before closing ({why ?? "it stayed busy"}); those changes are lost");
    }

    internal static string KindOf(object value) => value switch { int => IntKind, float => FloatKind, _ => StringKind };

    /// <summary>The column value of a stored value: SQLite has no NaN, so a NaN float is kept as NULL.</summary>
    internal static object Column(object value) => value switch
    {
        float f when float.IsNaN(f) => DBNull.Value,
        float f => (double)f,
        _ => value,
    };

    static string? DamageOf(Exception e) => e switch
    {
        DamagedStoreException d => d.Message,
        SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT } s => s.Message,
        _ => null,
    };

    /// <summary>Moves the file and its journals aside under one UTC time.</summary>
    static string SetAside(string path) => DataFolder.SetAside(path, JournalSuffixes);

    static readonly string[] JournalSuffixes = ["-wal", "-shm", "-journal"];

    static string[] Journals(string path) => [.. JournalSuffixes.Select(suffix => path + suffix)];

    /// <summary>The first column of every row, as text.</summary>
    static List<string> Texts(SqliteConnection connection, string sql)
    {
        var texts = new List<string>();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var row = command.ExecuteReader();
        while (row.Read()) texts.Add(row.GetString(0));
        return texts;
    }

    static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    sealed class DamagedStoreException(string message) : Exception(message);
}

/// <summary>A store file that can be read but not written (it, or its journal files); <see cref="Values"/> holds what it read.</summary>
public sealed class StoreReadOnlyException(string path, IReadOnlyDictionary<string, object> values)
    : IOException($"Settings store '{path}' can be read but not written")
{
    public IReadOnlyDictionary<string, object> Values { get; } = values;
}
