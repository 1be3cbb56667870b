using Apex.Engine;

namespace Apex;

/// <summary>Stored progress read so that no stored value, however it got there, can shut the player out.</summary>
public static class StoredProgress
{
    /// <summary>The levels of the game; "UnlockedLevels" counts the open ones among them.</summary>
    public const int LevelCount = 20;

    /// <summary>
    /// "UnlockedLevels" within 1..<see cref="LevelCount"/>: a stored 0, a negative count or text would open no
    /// level ever, and a count beyond the last level opens them all. Absent, it reads as 0 (the menu writes 1).
    /// </summary>
    public static int UnlockedLevels() =>
        KeyValueStore.HasKey(StoredKeys.UnlockedLevels) ? Math.Clamp(KeyValueStore.GetInt(StoredKeys.UnlockedLevels), 1, LevelCount) : 0;
}
