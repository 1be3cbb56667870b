using Apex.Engine;

namespace Apex;

/// <summary>Reads the race preferences the menu stored into the race manager; an absent key leaves its setting as it is.</summary>
public class DataLoader : Component
{
    public void LoadRacePreferences()
    {
        var race = RaceManager.instance;
        if (race is null) return;

        if (KeyValueStore.HasKey(StoredKeys.PlayerVehicle))
            Log.Info("Loading Player Vehicle : " + KeyValueStore.GetString(StoredKeys.PlayerVehicle));

        if (KeyValueStore.HasKey(StoredKeys.PlayerName))
        {
            var name = KeyValueStore.GetString(StoredKeys.PlayerName);
            if (name.Length > 0)
            {
                Log.Info("Loading Player Name : " + name);
                race.playerName = name;
            }
        }

        if (KeyValueStore.HasKey(StoredKeys.Laps))
        {
            var laps = KeyValueStore.GetInt(StoredKeys.Laps);
            Log.Info("Loading Laps : " + laps);
            race.totalLaps = laps;
        }

        if (KeyValueStore.HasKey(StoredKeys.Opponents))
        {
            // The stored count is of opponents; the grid also holds the player.
            var racers = KeyValueStore.GetInt(StoredKeys.Opponents) + 1;
            Log.Info("Loading Racers : " + racers);
            race.totalRacers = racers;
        }

        if (KeyValueStore.HasKey(StoredKeys.AiDifficulty)
            && TryParseMember(KeyValueStore.GetString(StoredKeys.AiDifficulty), out OpponentControl.AiDifficulty difficulty)
            && difficulty != OpponentControl.AiDifficulty.Custom)
        {
            Log.Info("Loading AI Difficulty : " + difficulty);
            race.aiDifficulty = difficulty;
        }

        if (KeyValueStore.HasKey(StoredKeys.RaceType))
        {
            var text = KeyValueStore.GetString(StoredKeys.RaceType);
            if (text.Length == 0) Log.Info("Race type was not loaded");
            else if (TryParseMember(text, out RaceManager.RaceType type))
            {
                Log.Info("Loading Race Type : " + type);
                race._raceType = type;
            }
        }
    }

    /// <summary>Exactly a member's own name, case and all; numbers and other spellings are not names.</summary>
    public static bool TryParseMember<T>(string text, out T member) where T : struct, Enum
    {
        foreach (var candidate in Enum.GetValues<T>())
        {
            if (candidate.ToString() != text) continue;
            member = candidate;
            return true;
        }
        member = default;
        return false;
    }
}
