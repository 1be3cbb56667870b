using Apex.Engine;

namespace Apex.Tests.Menu;

/// <summary>An in-memory store that remembers the keys written since it was last erased, in order, and which were written together in a group.</summary>
public sealed class RecordingStore : IKeyValueStore
{
    readonly MemoryKeyValueStore inner = new();
    int depth;

    public List<string> Written { get; } = [];

    /// <summary>The keys of each outermost write group, one list per group.</summary>
    public List<List<string>> Groups { get; } = [];

    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key) => inner.GetInt(key);
    public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key) => inner.GetFloat(key);
    public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);
    public string GetString(string key) => inner.GetString(key);
    public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) { Wrote(key); inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Wrote(key); inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Wrote(key); inner.SetString(key, value); }

    public void BeginGroup()
    {
        if (depth++ == 0) Groups.Add([]);
    }

    public void EndGroup() => depth--;

    public void DeleteAll()
    {
        Written.Clear();
        inner.DeleteAll();
    }

    void Wrote(string key)
    {
        Written.Add(key);
        if (depth > 0) Groups[^1].Add(key);
    }
}
