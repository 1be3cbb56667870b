namespace Apex.Engine;

/// <summary>Finds a font file installed on the system, so the game ships no font of its own.</summary>
public static class FontFinder
{
    /// <summary>The usual places for TTF files on Linux, macOS and Windows, the most specific first.</summary>
    public static IEnumerable<string> SystemFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts/truetype/dejavu";
        yield return "/usr/share/fonts/dejavu";
        yield return "/usr/share/fonts/TTF";
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (home.Length > 0)
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return Path.Combine(home, "Library", "Fonts");
        }
        yield return "/Library/Fonts";
        yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
    }

    /// <summary>The first folder holding the file, directly or below it; null when none does.</summary>
    public static string? Find(string fileName, IEnumerable<string> folders)
    {
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            var direct = Path.Combine(folder, fileName);
            if (File.Exists(direct)) return direct;
            try
            {
                var below = Directory.EnumerateFiles(folder, fileName, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive });
                foreach (var path in below) return path;
            }
            catch (IOException)
            {
                // A folder that vanishes or cannot be listed just holds no font.
            }
        }
        return null;
    }
}
