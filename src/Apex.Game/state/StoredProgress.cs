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

    /// <summary>The best podium place of a level's own race, 1 to 3, or 0 when it has none (or a stored value out of that range).</summary>
    public static int BestPlace(int level)
    {
        var key = StoredKeys.BestPlace(level);
        if (!KeyValueStore.HasKey(key)) return 0;
        var place = KeyValueStore.GetInt(key, 0);
        return place is >= 1 and <= 3 ? place : 0;
    }

    /// <summary>Keeps a podium place if it beats the level's best; other places are not kept.</summary>
    public static void RecordPlace(int level, int place)
    {
        if (place is < 1 or > 3) return;
        var best = BestPlace(level);
        if (best == 0 || place < best) KeyValueStore.SetInt(StoredKeys.BestPlace(level), place);
    }

    /// <summary>The levels whose own race the player has won.</summary>
    public static int LevelsWon()
    {
        var won = 0;
        for (var level = 1; level <= LevelCount; level++)
            if (BestPlace(level) == 1) won++;
        return won;
    }

    /// <summary>"1st - gold", "2nd - silver", "3rd - bronze", or dashes for a level without a podium.</summary>
    public static string PlaceText(int place) => place switch
    {
        1 => "1st - gold",
        2 => "2nd - silver",
        3 => "3rd - bronze",
        _ => "--",
    };
}
