using Apex.Engine;

namespace Apex;

/// <summary>
/// Sets up the chosen level in the one race scene: wakes the race's main container, switches on the
/// level's track, points the race manager at its route, grid and checkpoints, frames the minimap, and
/// on the first five levels shows a help page that holds the race until it is closed.
/// </summary>
public class Levelmanager : Component
{
    const int LevelsWithHelp = 5;

    public SceneObject? MainContainer;
    public RaceManager? RaceMObj;
    public Camera? MiniCamera;
    public TrackManager?[] AllMyTracks = [];
    public static Levelmanager? mee;
    public SceneObject?[] HelpPages = [];
    public int LevlToPlay = 1;

    SceneObject? shownHelpFrame;
    bool setUp;

    /// <summary>True while a help page is open; the countdown waits for it to close.</summary>
    public bool ShowingHelpPage => shownHelpFrame is { ActiveSelf: true, IsDestroyed: false };

    protected override void OnDestroyed()
    {
        if (mee == this) mee = null;
    }

    /// <summary>The level the menu chose, unless the scene has already set one up.</summary>
    protected override void BeforeFirstFrame()
    {
        if (!setUp) SetUpLevel(MenuManager.CurrentLevel);
    }

    /// <summary>
    /// Sets up level <paramref name="level"/> (1-based). Waking the main container comes first, so the race
    /// manager inside it is created (and loads the preferences) before the containers are handed over, and
    /// reaches its first frame, the spawn, after this setup has finished.
    /// </summary>
    public void SetUpLevel(int level)
    {
        setUp = true;
        Enablelevelengine();
        mee = this;
        var raceType = KeyValueStore.GetString(StoredKeys.RaceType, string.Empty);
        Log.Info("level  " + level + " race type  : " + raceType);

        var track = level >= 1 && level <= AllMyTracks.Length ? AllMyTracks[level - 1] : null;
        if (track is null)
        {
            Log.Error("No track for level " + level + ": add one to AllMyTracks");
            return;
        }
        track.SceneObject.SetActive(true);

        if (RaceMObj is not null)
        {
            RaceMObj.pathContainer = track.mPathContainer?.Transform;
            RaceMObj.spawnpointContainer = track.SpawnPointObj?.Transform;
            RaceMObj.timeTrialStartPoint = track.TimeTrialStart?.Transform;
            RaceMObj.checkpointContainer = track.MainChecpointkParent?.Transform;
        }

        if (MiniCamera is not null)
        {
            MiniCamera.OrthographicSize = track.MiniMapCameraSize;
            MiniCamera.Transform.LocalPosition = track.MiniCamPos;
        }

        // Which objects show follows the stored text, not the race manager's race type.
        var speedTrap = raceType == nameof(RaceManager.RaceType.SpeedTrap);
        track.SpeedTrapObj?.SetActive(speedTrap);
        track.CheckPointObj?.SetActive(!speedTrap);

        if (level <= LevelsWithHelp) ShowHelpPage(level);
    }

    public void Enablelevelengine()
    {
        Log.Info("-----------------------> spwn point.....");
        MainContainer?.SetActive(true);
    }

    void ShowHelpPage(int level)
    {
        var page = level - 1 < HelpPages.Length ? HelpPages[level - 1] : null;
        if (page is null) return;
        shownHelpFrame = page.Transform.Parent?.SceneObject ?? page;
        shownHelpFrame.SetActive(true);
        page.SetActive(true);
        GameTime.Scale = 0f;
    }

    /// <summary>The help page's close button.</summary>
    public void ClosePop(SceneObject? mObecr)
    {
        GameTime.Scale = 1f;
        shownHelpFrame?.SetActive(false);
    }
}
