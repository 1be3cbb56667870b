namespace Apex.Engine;

/// <summary>
/// A store that lives as long as the process: tests, the game until a host opens a file, and a file that can be
/// read but not written (its values, kept for this session only).
/// </summary>
public sealed class MemoryKeyValueStore : TypedKeyValueStore
{
    readonly Dictionary<string, object> values;

    public MemoryKeyValueStore() => values = new(StringComparer.Ordinal);

    /// <summary>A store that starts with these values (each an int, a float or a string).</summary>
    public MemoryKeyValueStore(IReadOnlyDictionary<string, object> initial) => values = new(initial, StringComparer.Ordinal);

    public override bool HasKey(string key) => values.ContainsKey(key);

    public override void DeleteAll() => values.Clear();

    protected override object? Read(string key) => values.GetValueOrDefault(key);

    protected override void Write(string key, object value) => values[key] = value;
}
