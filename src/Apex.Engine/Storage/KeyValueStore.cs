namespace Apex.Engine;

/// <summary>
/// The store the game reads and writes. It is an in-memory store until a host opens the settings file;
/// <see cref="Runtime.Reset"/> closes any file and starts an empty in-memory store again.
/// </summary>
public static class KeyValueStore
{
    public const string FileName = "settings.db";
    public const string AppFolder = "apex-moto";

    public static IKeyValueStore Current { get; private set; } = new MemoryKeyValueStore();

    /// <summary>
    /// Where the settings file lives: <c>settings.db</c> in <paramref name="dataDir"/> when one is given, else
    /// <c>$XDG_DATA_HOME/apex-moto/settings.db</c>, else <c>~/.local/share/apex-moto/settings.db</c>.
    /// </summary>
    public static string FilePath(string? dataDir, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrEmpty(dataDir)) return Path.Combine(Path.GetFullPath(dataDir), FileName);
        environment ??= Environment.GetEnvironmentVariable;
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder, FileName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder, FileName);
    }

    /// <summary>
    /// Opens the settings file and makes it current. When the file cannot be opened at all the game goes on with
    /// an in-memory store, says so, and leaves the file alone; a file that can be read but not written gives its
    /// values to an in-memory store for this session. The result is true only when changes will be kept.
    /// </summary>
    public static bool OpenFile(string path) => OpenFile(path, Microsoft.Data.Sqlite.SqliteOpenMode.ReadWriteCreate);

    internal static bool OpenFile(string path, Microsoft.Data.Sqlite.SqliteOpenMode mode)
    {
        Close();
        try
        {
            Current = SqliteKeyValueStore.Open(path, mode);
            return true;
        }
        catch (StoreReadOnlyException e)
        {
            Current = new MemoryKeyValueStore(e.Values);
            Log.Error($"Settings store '{path}' is read-only (the file or its -wal and -shm files); progress is read from it, but nothing will be kept this session");
            return false;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings store '{path}' could not be opened ({e.Message}); progress will not be kept this session");
            return false;
        }
    }

    /// <summary>Makes <paramref name="store"/> current, closing the one before.</summary>
    public static void Use(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Close();
        Current = store;
    }

    /// <summary>Closes the current store (a file's last writes are saved first) and starts an empty in-memory one.</summary>
    public static void Close()
    {
        (Current as IDisposable)?.Dispose();
        Current = new MemoryKeyValueStore();
    }

    public static bool HasKey(string key) => Current.HasKey(key);
    public static int GetInt(string key) => Current.GetInt(key);
    public static int GetInt(string key, int defaultValue) => Current.GetInt(key, defaultValue);
    public static float GetFloat(string key) => Current.GetFloat(key);
    public static float GetFloat(string key, float defaultValue) => Current.GetFloat(key, defaultValue);
    public static string GetString(string key) => Current.GetString(key);
    public static string GetString(string key, string defaultValue) => Current.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>
    /// Groups the writes until the returned scope is disposed, so they reach the file all together or not at all:
    /// <c>using (KeyValueStore.Group()) { ... }</c>.
    /// </summary>
    public static WriteGroup Group() => new(Current);
}
