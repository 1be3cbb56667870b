namespace Apex.Engine;

/// <summary>Text resources by name: content registers them at start, the game loads them when it needs them.</summary>
public static class TextResources
{
    static readonly Dictionary<string, string> Texts = [];

    public static void Register(string name, string text) => Texts[name] = text;

    public static bool Remove(string name) => Texts.Remove(name);

    /// <summary>The text registered under this name, or null when there is none.</summary>
    public static string? Load(string name) => Texts.GetValueOrDefault(name);
}
