namespace Apex.Engine;

/// <summary>A store that lives as long as the process: tests, and the game until a host opens a file.</summary>
public sealed class MemoryKeyValueStore : TypedKeyValueStore
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public override bool HasKey(string key) => values.ContainsKey(key);

    public override void DeleteAll() => values.Clear();

    protected override object? Read(string key) => values.GetValueOrDefault(key);

    protected override void Write(string key, object value) => values[key] = value;
}
