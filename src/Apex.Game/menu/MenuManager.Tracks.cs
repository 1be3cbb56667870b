using System.Collections;
using Apex.Engine;

namespace Apex;

/// <summary>The track panel: which levels are open, browsing and buying them, the race settings, and the hand-off to the race.</summary>
public partial class MenuManager
{
    [Serializable]
    public class MenuTrack
    {
        public string name = string.Empty;
        public Texture? image;
        public RaceManager.RaceType raceType;
        public OpponentControl.AiDifficulty aiDifficulty;
        public int laps;
        public int aiCount;
        public int price;
        public bool unlocked;
        public int requiredBikeNumber;
    }

    /// <summary>Every level is raced in this one scene; the chosen level decides what it shows.</summary>
    public const string RaceScene = "Kestrel-1";

    /// <summary>The level flags cover this many levels.</summary>
    const int FlaggedLevels = StoredProgress.LevelCount;

    public MenuTrack[] menuTracks = [];

    public Image? trackImage;
    public Text? trackName, raceType, lapCount, aiCount, Levelrewardtxt, bestTime, trackLength, NotifyBikeTxt;
    /// <summary>The level's best podium place, and how many levels are won so far.</summary>
    public Text? bestPlace, levelsWon;
    public Button? raceButton, buyTrackButton;
    /// <summary>Every open level also offers a time trial and a drift race.</summary>
    public Button? timeTrialButton, driftButton;
    public SceneObject? nextArrow, prevArrow;

    public int trackIndex;
    public int raceTypeIndex = 1;
    public int aiDiffIndex = 1;
    public SceneLoad? sceneLoad;

    MenuTrack? CurrentTrack => trackIndex >= 0 && trackIndex < menuTracks.Length ? menuTracks[trackIndex] : null;

    /// <summary>The newest open level; once the last level is won the count runs past the list and the last level stays in view.</summary>
    int NewestOpenTrackIndex(int unlockedLevels) => Math.Clamp(unlockedLevels - 1, 0, Math.Max(menuTracks.Length - 1, 0));

    // ---- Open levels at menu start ----

    void CheckForUnlockedVehiclesAndTracks()
    {
        CheckForUnlockedVehicles();
        Log.Info(menuTracks.Length + " Start----unlocked " + KeyValueStore.GetInt(StoredKeys.UnlockedLevels));
        if (!KeyValueStore.HasKey(StoredKeys.UnlockedLevels))
        {
            Log.Info(" ----unlocked -----");
            KeyValueStore.SetInt(StoredKeys.UnlockedLevels, 1);
        }
        var open = StoredProgress.UnlockedLevels();
        // A level the player paid for stays open: its flag says so, beyond the levels won.
        for (var j = 0; j < menuTracks.Length; j++)
            menuTracks[j].unlocked = j < open || (j < FlaggedLevels && KeyValueStore.GetInt(StoredKeys.LevelFlag(j)) == 1);
        Log.Info("startLoad");
    }

    void InitialiseLevelFlags()
    {
        if (!KeyValueStore.HasKey(StoredKeys.LevelFlag(0)))
        {
            KeyValueStore.SetInt(StoredKeys.LevelFlag(0), 1);
            for (var i = 1; i < FlaggedLevels; i++) KeyValueStore.SetInt(StoredKeys.LevelFlag(i), 0);
        }
        var open = Math.Min(StoredProgress.UnlockedLevels(), FlaggedLevels);
        for (var i = 1; i < open; i++) KeyValueStore.SetInt(StoredKeys.LevelFlag(i), 1);
    }

    // ---- Browsing ----

    void NextTrack()
    {
        trackIndex = trackIndex >= menuTracks.Length - 1 ? 0 : trackIndex + 1;
        UpdateUI();
    }

    void PreviousTrack()
    {
        trackIndex = trackIndex > 0 ? trackIndex - 1 : menuTracks.Length - 1;
        UpdateUI();
    }

    // ---- Track redraw ----

    void UpdateTrackUI()
    {
        if (CurrentTrack is not { } track) return;
        if (trackName is not null) trackName.text = track.name;
        if (trackLength is not null) trackLength.text = "Level " + (trackIndex + 1);
        if (trackImage is not null && track.image is not null) trackImage.texture = track.image;
        if (raceType is not null) raceType.text = track.raceType.ToString();
        if (lapCount is not null) lapCount.text = track.laps.ToString();
        if (aiCount is not null) aiCount.text = track.aiCount.ToString();
        if (Levelrewardtxt is not null) Levelrewardtxt.text = "$ " + track.price;
        if (locked is not null) locked.Enabled = !track.unlocked;
        Show(raceButton, track.unlocked);
        Show(timeTrialButton, track.unlocked);
        Show(driftButton, track.unlocked);
        Show(buyTrackButton, !track.unlocked);
        if (bestTime is not null) bestTime.text = StoredBestTime(trackIndex + 1);
        if (bestPlace is not null) bestPlace.text = StoredProgress.PlaceText(StoredProgress.BestPlace(trackIndex + 1));
        if (levelsWon is not null) levelsWon.text = $"WON {StoredProgress.LevelsWon()} OF {StoredProgress.LevelCount}";
        SetTitle("TRACK SELECT");

        if (track.unlocked)
        {
            CurrentLevel = trackIndex + 1;
            CurrentLevelReward = track.price;
        }

        if (NotifyBikeTxt is not null)
        {
            var hint = vehicleIndex + 1 < track.requiredBikeNumber;
            if (hint) NotifyBikeTxt.text = "Required bike # " + track.requiredBikeNumber + " or higher to win the race";
            Show(NotifyBikeTxt, hint);
        }
    }

    /// <summary>The level's own best lap; dashes for a level never finished.</summary>
    static string StoredBestTime(int level)
    {
        var key = StoredKeys.BestTime(RaceScene, level);
        return KeyValueStore.HasKey(key) ? KeyValueStore.GetString(key) : "--:--:--";
    }

    // ---- Buying a level ----

    void BuyTrack()
    {
        ButtonSFX();
        if (CurrentTrack is not { unlocked: false } track) return;
        if (PlayerData.currency >= track.price)
        {
            using (KeyValueStore.Group())
            {
                PlayerData.DeductCurrency(track.price);
                track.unlocked = true;
                if (trackIndex < FlaggedLevels) KeyValueStore.SetInt(StoredKeys.LevelFlag(trackIndex), 1);
            }
            UpdateUI();
            ClosePromptPanel();
        }
        else ShowNotice(NotEnoughCurrency, "You do not have enough currency to buy this track");
    }

    // ---- Race settings of the level on show ----

    public void AdjustRaceType(int delta)
    {
        raceTypeIndex = Math.Clamp(raceTypeIndex + delta, 1, raceTypes);
        var member = raceTypeIndex - 1;
        if (CurrentTrack is { } track && Enum.IsDefined(typeof(RaceManager.RaceType), member)) track.raceType = (RaceManager.RaceType)member;
        UpdateUI();
    }

    public void AdjustAiDifficulty(int delta)
    {
        aiDiffIndex = Math.Clamp(aiDiffIndex + delta, 1, 4);
        if (CurrentTrack is { } track) track.aiDifficulty = (OpponentControl.AiDifficulty)(aiDiffIndex - 1);
        UpdateUI();
    }

    public void AdjustLaps(int delta)
    {
        if (CurrentTrack is { } track) track.laps = Math.Clamp(track.laps + delta, 1, 1000);
        UpdateUI();
    }

    public void AdjustAiCount(int delta)
    {
        if (CurrentTrack is { } track) track.aiCount = Math.Clamp(track.aiCount + delta, 0, maxOpponents);
        UpdateUI();
    }

    // ---- Starting the race ----

    /// <summary>
    /// The race handed to the race scene is the level's own. A time trial or a drift race on a level pays what
    /// its place pays but opens no level, so only a level's own race leads on to the next one.
    /// </summary>
    public static bool LevelsOwnRace = true;

    /// <summary>The level's own race.</summary>
    public void Play() => Play(null);

    /// <summary>The player alone on the level against the clock and the ghost of the best lap.</summary>
    public void PlayTimeTrial() => Play(RaceManager.RaceType.TimeTrial);

    /// <summary>The player alone on the level in the car, for drift points and a medal.</summary>
    public void PlayDrift() => Play(RaceManager.RaceType.Drift);

    void Play(RaceManager.RaceType? mode)
    {
        // The race button exists only for open levels; a locked one would hand over settings for a level not in CurrentLevel.
        if (CurrentTrack is not { unlocked: true } track || CurrentBike is not { } shown) return;
        PlayMainButtonSound();
        state = State.Loading;
        UpdateUI();

        // A bike on show that the player does not own is not raced: the last chosen one is.
        if (!shown.unlocked) vehicleIndex = ShownBikeIndex(KeyValueStore.GetInt(StoredKeys.SelectedVehicle));
        var bike = menuVehicles[vehicleIndex];
        KeyValueStore.SetInt(StoredKeys.SelectedVehicle, vehicleIndex);
        Log.Info(bike.resourceName + " Selected vehicle " + vehicleIndex);
        KeyValueStore.SetString(StoredKeys.PlayerVehicle, bike.resourceName);
        var raceType = mode ?? track.raceType;
        KeyValueStore.SetString(StoredKeys.RaceType, raceType.ToString());
        KeyValueStore.SetString(StoredKeys.AiDifficulty, track.aiDifficulty.ToString());
        // The two extra modes are ridden alone.
        KeyValueStore.SetInt(StoredKeys.Opponents, mode is null ? track.aiCount : 0);
        KeyValueStore.SetInt(StoredKeys.Laps, track.laps);
        KeyValueStore.SetInt(StoredKeys.MVehicleIndex, vehicleIndex);
        LevelsOwnRace = raceType == track.raceType;
        StartRoutine(LoadScene);
    }

    IEnumerator LoadScene()
    {
        sceneLoad = SceneLoader.LoadAsync(RaceScene);
        if (sceneLoad is null)
        {
            // The race is not in this build (the loader said so): back to the panel rather than a loading bar that never fills.
            state = State.TrackSelect;
            UpdateUI();
            yield break;
        }
        while (!sceneLoad.IsDone)
        {
            if (loadingBar is not null) loadingBar.fillAmount = sceneLoad.Progress;
            yield return null;
        }
    }
}
