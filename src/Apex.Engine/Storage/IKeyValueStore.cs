namespace Apex.Engine;

/// <summary>
/// Typed values under case-sensitive keys that outlive the application. A key holds one value of one type;
/// a read of another type, or of an absent key, returns the reader's default.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    int GetInt(string key);
    int GetInt(string key, int defaultValue);

    float GetFloat(string key);
    float GetFloat(string key, float defaultValue);

    string GetString(string key);
    string GetString(string key, string defaultValue);

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>Erases every key.</summary>
    void DeleteAll();

    /// <summary>
    /// Starts a group: the writes until the matching <see cref="EndGroup"/> reach the file together, in one
    /// transaction, so a crash stores all of them or none. Groups nest; the outermost one decides.
    /// </summary>
    void BeginGroup();

    void EndGroup();
}

/// <summary>An open write group; disposing it ends the group (see <see cref="IKeyValueStore.BeginGroup"/>).</summary>
public readonly struct WriteGroup : IDisposable
{
    readonly IKeyValueStore? store;

    internal WriteGroup(IKeyValueStore store)
    {
        this.store = store;
        store.BeginGroup();
    }

    public void Dispose() => store?.EndGroup();
}

/// <summary>The type rules shared by every store: each implementation only reads and writes boxed int, float or string values.</summary>
public abstract class TypedKeyValueStore : IKeyValueStore
{
    /// <summary>The value under the key (an int, a float or a string), or null when absent.</summary>
    protected abstract object? Read(string key);

    protected abstract void Write(string key, object value);

    public abstract bool HasKey(string key);

    public abstract void DeleteAll();

    int groupDepth;

    /// <summary>True while a write group is open: writes wait for its end before they go to the file.</summary>
    protected bool Grouping => groupDepth > 0;

    public void BeginGroup() => groupDepth++;

    public void EndGroup()
    {
        // An end without a start is ignored.
        if (groupDepth == 0) return;
        if (--groupDepth == 0) GroupEnded();
    }

    /// <summary>The outermost group has ended: what it wrote may go to the file now.</summary>
    protected virtual void GroupEnded() { }

    public int GetInt(string key) => GetInt(key, 0);

    public float GetFloat(string key) => GetFloat(key, 0f);

    public string GetString(string key) => GetString(key, string.Empty);

    public int GetInt(string key, int defaultValue) => ReadChecked(key) is int v ? v : defaultValue;

    public float GetFloat(string key, float defaultValue) => ReadChecked(key) is float v ? v : defaultValue;

    public string GetString(string key, string defaultValue) => ReadChecked(key) is string v ? v : defaultValue;

    public void SetInt(string key, int value) => WriteChecked(key, value);

    public void SetFloat(string key, float value) => WriteChecked(key, value);

    public void SetString(string key, string value) => WriteChecked(key, value ?? string.Empty);

    object? ReadChecked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Read(key);
    }

    void WriteChecked(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(key, value);
    }
}
