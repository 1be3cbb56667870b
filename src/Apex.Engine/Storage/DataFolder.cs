using System.Globalization;

namespace Apex.Engine;

/// <summary>The folder the game keeps its files in (beside the settings file), and the one way a damaged file is set aside.</summary>
public static class DataFolder
{
    /// <summary>The settings file's folder; null while the store lives in memory, so nothing else is written to disk either.</summary>
    public static string? Path => KeyValueStore.Current is SqliteKeyValueStore file ? System.IO.Path.GetDirectoryName(file.Path) : null;

    /// <summary>
    /// Moves a damaged file, and the companions named by appending each suffix, aside under one UTC time:
    /// name + ".damaged-" + time. An existing name is never reused. Returns the file's new name.
    /// </summary>
    public static string SetAside(string path, params string[] companionSuffixes)
    {
        string[] family = [path, .. companionSuffixes.Select(suffix => path + suffix)];
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var suffix = ".damaged-" + stamp;
        for (var n = 2; family.Any(f => File.Exists(f + suffix)); n++) suffix = $".damaged-{stamp}-{n}";
        foreach (var file in family)
            if (File.Exists(file)) File.Move(file, file + suffix);
        return path + suffix;
    }
}
