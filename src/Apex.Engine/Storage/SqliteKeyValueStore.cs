using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Apex.Engine;

/// <summary>
/// The store in one SQLite file: one row per key with the value's type beside it. Journaling is WAL with full
/// syncs, so a write is on disk when its call returns. A file that is not a readable store is moved aside,
/// never written over, and a fresh store starts in its place.
/// </summary>
public sealed class SqliteKeyValueStore : TypedKeyValueStore, IDisposable
{
    const string IntKind = "int", FloatKind = "float", StringKind = "string";
    const string Schema = "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value)";
    static readonly string[] Columns = ["key", "kind", "value"];

    readonly SqliteConnection connection;
    readonly SqliteCommand select, upsert, exists, deleteAll;

    SqliteKeyValueStore(string path, SqliteConnection connection)
    {
        Path = path;
        this.connection = connection;
        select = Prepare("SELECT kind, value FROM settings WHERE key = $key", "$key");
        exists = Prepare("SELECT 1 FROM settings WHERE key = $key", "$key");
        upsert = Prepare(
            "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            "$key", "$kind", "$value");
        deleteAll = Prepare("DELETE FROM settings");
    }

    public string Path { get; }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file and its folder when missing. A damaged file
    /// (not SQLite, truncated, another schema) is renamed to name + ".damaged-" + UTC time with an error line.
    /// Throws when the file cannot be opened at all (no access, locked), which leaves it untouched.
    /// </summary>
    public static SqliteKeyValueStore Open(string path)
    {
        path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(path);
        if (folder is not null) Directory.CreateDirectory(folder);
        try
        {
            return OpenChecked(path);
        }
        catch (Exception e) when (DamageOf(e) is { } reason)
        {
            var aside = SetAside(path);
            Log.Error($"Settings store '{path}' is damaged ({reason}); moved it to '{aside}' and started a fresh store");
            return OpenChecked(path);
        }
    }

    static SqliteKeyValueStore OpenChecked(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled handle would keep the file open after Dispose, and a damaged file must be closed before it moves.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            // Everything is checked before the first write, so a file that fails is left exactly as it was.
            var check = Scalar(connection, "PRAGMA quick_check");
            if (check != "ok") throw new DamagedStoreException($"integrity check: {check}");
            var tables = Texts(connection, "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name");
            if (tables.Count == 0) Execute(connection, Schema);
            else if (!tables.Contains("settings"))
                throw new DamagedStoreException("not a settings store: it holds " + string.Join(", ", tables));
            else if (!Texts(connection, "SELECT name FROM pragma_table_info('settings') ORDER BY cid").SequenceEqual(Columns))
                throw new DamagedStoreException("its settings table has other columns");
            Scalar(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            return new SqliteKeyValueStore(path, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public override bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        exists.Parameters[0].Value = key;
        return Guarded(() => exists.ExecuteScalar() is not null, false, $"read '{key}'");
    }

    public override void DeleteAll() => Guarded(() => deleteAll.ExecuteNonQuery(), 0, "erase the store");

    protected override object? Read(string key)
    {
        select.Parameters[0].Value = key;
        return Guarded(() =>
        {
            using var row = select.ExecuteReader();
            if (!row.Read()) return null;
            var kind = row.GetString(0);
            // SQLite keeps a NaN as NULL; the float it was is still known from its kind.
            if (row.IsDBNull(1)) return kind == FloatKind ? float.NaN : null;
            return kind switch
            {
                IntKind => row.GetInt32(1),
                FloatKind => (object)(float)row.GetDouble(1),
                StringKind => row.GetString(1),
                _ => null,
            };
        }, null, $"read '{key}'");
    }

    protected override void Write(string key, object value)
    {
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].Value = value switch { int => IntKind, float => FloatKind, _ => StringKind };
        upsert.Parameters[2].Value = value switch
        {
            float f when float.IsNaN(f) => DBNull.Value,
            float f => (double)f,
            _ => value,
        };
        Guarded(() => upsert.ExecuteNonQuery(), 0, $"save '{key}'");
    }

    public void Dispose()
    {
        select.Dispose();
        exists.Dispose();
        upsert.Dispose();
        deleteAll.Dispose();
        connection.Dispose();
    }

    /// <summary>A disk that fails mid-game (full, gone) costs the value, with an error line, not the game.</summary>
    T Guarded<T>(Func<T> action, T fallback, string what)
    {
        try
        {
            return action();
        }
        catch (SqliteException e)
        {
            Log.Error($"Settings store '{Path}' could not {what}: {e.Message}");
            return fallback;
        }
    }

    SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        return command;
    }

    static string? DamageOf(Exception e) => e switch
    {
        DamagedStoreException d => d.Message,
        SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT } s => s.Message,
        _ => null,
    };

    /// <summary>Moves the file and its journals aside under one UTC time.</summary>
    static string SetAside(string path) => DataFolder.SetAside(path, "-wal", "-shm", "-journal");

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
