using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Content;

/// <summary>
/// Starts a level straight from the command line the way the menu's play button does: the race hand-off
/// keys, then the race scene.
/// </summary>
public static class DirectStart
{
    /// <param name="level">1-based level number.</param>
    /// <param name="bike">1-based garage bike.</param>
    /// <param name="cars">Race in cars: the player and every opponent.</param>
    /// <param name="mode">A time trial or a drift race on the level instead of its own race.</param>
    public static void Race(int level, int bike, bool autopilot, bool cars = false, RaceManager.RaceType? mode = null)
    {
        var chosen = LevelTable.Level(level);
        if (bike < 1 || bike > RaceBikes.GarageBikes)
            throw new ArgumentOutOfRangeException(nameof(bike), bike, $"Bikes run from 1 to {RaceBikes.GarageBikes}.");
        KeyValueStore.SetString(StoredKeys.PlayerVehicle, Garage.BikeCatalogue.At(bike - 1).ResourceName);
        KeyValueStore.SetInt(StoredKeys.MVehicleIndex, bike - 1);
        // The race dresses the rider from the menu's table; with no menu behind a direct start, dress it here.
        Garage.GarageMaterials.PlayerSuit.MainTexture = Garage.GarageTextures.RiderSuit(bike - 1);
        KeyValueStore.SetString(StoredKeys.RaceType, (mode ?? chosen.RaceType).ToString());
        KeyValueStore.SetString(StoredKeys.AiDifficulty, chosen.Difficulty);
        KeyValueStore.SetInt(StoredKeys.Opponents, mode is null ? chosen.Opponents : 0);
        MenuManager.LevelsOwnRace = (mode ?? chosen.RaceType) == chosen.RaceType;
        KeyValueStore.SetInt(StoredKeys.Laps, chosen.Laps);
        // The menu opens the first level at its first start; a direct start does the same.
        if (!KeyValueStore.HasKey(StoredKeys.UnlockedLevels)) KeyValueStore.SetInt(StoredKeys.UnlockedLevels, 1);
        // The results show the balance, which the menu would have read from the store.
        PlayerData.GetCurrency();
        MenuManager.CurrentLevel = level;
        MenuManager.CurrentLevelReward = chosen.Reward;
        KestrelScene.Autopilot = autopilot;
        KestrelScene.Cars = cars;
        SceneLoader.LoadNow(KestrelScene.Name);
    }
}
