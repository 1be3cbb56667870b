using Apex.Engine;

namespace Apex.Tests.Menu;

/// <summary>An in-memory store that remembers the keys written since it was last erased, in order.</summary>
public sealed class RecordingStore : IKeyValueStore
{
    readonly MemoryKeyValueStore inner = new();

    public List<string> Written { get; } = [];

    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key) => inner.GetInt(key);
    public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key) => inner.GetFloat(key);
    public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);
    public string GetString(string key) => inner.GetString(key);
    public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) { Written.Add(key); inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Written.Add(key); inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Written.Add(key); inner.SetString(key, value); }

    public void BeginGroup() => inner.BeginGroup();
    public void EndGroup() => inner.EndGroup();

    public void DeleteAll()
    {
        Written.Clear();
        inner.DeleteAll();
    }
}
