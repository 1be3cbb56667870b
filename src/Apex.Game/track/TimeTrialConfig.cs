using System.Collections;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The flying start of a time trial. The vehicle starts behind the line, racing already but with the clocks
/// still; crossing the line says "GO!", starts the clocks and the ghost recording, gives the player the
/// controls, and a second later this component removes itself.
/// </summary>
public class TimeTrialConfig : Component
{
    public const string AutoDriveText = "Auto Drive...";
    const float AutoDriveSeconds = 5f;

    bool runningRoutine;

    /// <summary>Ridden by the computer from the start (the autopilot): the line leaves it so.</summary>
    bool computerOnly;

    /// <summary>The level's saved best lap, raced by a ghost from the line.</summary>
    BestGhosts.Lap? savedLap;

    protected override void BeforeFirstFrame()
    {
        var race = RaceManager.instance;
        race?.SwitchRaceState(RaceManager.RaceState.Racing);
        CameraManager.instance?.ActivatePlayerCamera();

        var stats = GetComponent<Statistics>();
        computerOnly = GetComponent<PlayerControl>() is not { Enabled: true };
        if (race is { timeTrialAutoDrive: true })
        {
            stats?.AIMode();
            RaceUI.instance?.ShowRaceInfo(AutoDriveText, AutoDriveSeconds, Color.White);
        }
        else if (!computerOnly) stats?.PlayerMode();

        if (GetComponent<Car_Controller>() is { } car) car.controllable = true;
        if (GetComponent<Motorbike_Controller>() is { } bike) bike.controllable = true;

        if (race is { enableGhostVehicle: true } && GetComponent<GhostVehicle>() is not null) savedLap = BestGhosts.Load(MenuManager.CurrentLevel);
    }

    protected override void OnTriggerEntered(Collider other) => EnteredVolume(other.SceneObject);

    /// <summary>The line starts the trial, once.</summary>
    internal void EnteredVolume(SceneObject volume)
    {
        if (runningRoutine || volume.Tag is not ("FinishLine" or "Finish")) return;
        StartRoutine(nameof(StartAtTheLine), StartAtTheLine());
    }

    IEnumerator StartAtTheLine()
    {
        runningRoutine = true;
        RaceUI.instance?.SetCountDownText("GO!");
        SoundManager.instance?.PlayDefaultSound(SoundManager.instance.defaultSounds.startRaceSound);
        RaceManager.instance?.StartRace();
        if (GetComponent<GhostVehicle>() is { } ghost)
        {
            ghost.record = true;
            if (savedLap is not null) ghost.Race(savedLap);
            savedLap = null;
        }
        if (!computerOnly) GetComponent<Statistics>()?.PlayerMode();

        yield return Wait.Seconds(1f);

        RaceUI.instance?.SetCountDownText(string.Empty);
        SceneObject.Destroy(this);
    }
}
