using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The racer record: walks the route node by node, counts laps at the lap line, keeps the lap and
/// race clocks, registers checkpoints and speed traps, notices wrong-way driving and being stuck, and
/// ends the racer's race.
/// </summary>
public class Statistics : Component
{
    const float registerDistance = 10f;

    public RacerDetails racerDetails = new();
    public int rank;
    public int lap;
    public int checkpoint;
    public string prevLapTime = string.Empty;
    public string bestLapTime = string.Empty;
    float lapTimeCounter;
    float totalTimeCounter;
    /// <summary>How long the lap just driven took, in seconds.</summary>
    float prevLapCounter;
    float bestLapCounter;
    /// <summary>Time spent on the lap being driven. The lap clock is not that in count-down races: it shows the time left, across laps.</summary>
    float lapElapsed;
    float reviveTimer;
    float wrongwayTimer;
    public Transform? lastPassedNode;
    public SceneObject? target;
    public int currentNodeNumber;
    public List<Transform> path = [];
    public List<bool> passednodes = [];
    public List<Checkpoint> checkpoints = [];
    public List<bool> passedcheckpoints = [];
    public bool finishedRace;
    public bool knockedOut;
    public bool goingWrongway;
    public bool passedAllNodes;
    public bool infiniteLaps;
    public float speedRecord;
    /// <summary>How often the race has put this racer back on the route.</summary>
    public int respawns;
    public bool InTest;

    // The clock texts are formatted when read, and only when the shown hundredths have changed,
    // so racers whose clocks nobody shows cost no text per frame.
    TimeText lapText, totalText;

    /// <summary>The lap clock as text.</summary>
    public string currentLapTime => lapText.Of(lapTimeCounter);

    /// <summary>The race clock as text.</summary>
    public string totalRaceTime => totalText.Of(totalTimeCounter);

    /// <summary>The lap clock in seconds: elapsed, or left where the clock counts down.</summary>
    public float LapClock => lapTimeCounter;

    /// <summary>The race clock in seconds.</summary>
    public float RaceClock => totalTimeCounter;

    RigidBody? body;

    bool IsPlayer => SceneObject.Tag == RaceManager.PlayerTag;

    protected override void BeforeFirstFrame()
    {
        var race = RaceManager.instance;
        if (race is null)
        {
            Enabled = false;
            return;
        }
        body = GetComponent<RigidBody>();
        FindPath(race);
        FindCheckpoints(race);
        Initialize(race);
    }

    void FindPath(RaceManager race)
    {
        if (race.pathContainer is null) return;
        path = RaceManager.Descendants(race.pathContainer);
        passednodes = new List<bool>(new bool[path.Count]);
        lastPassedNode = path.Count > 0 ? path[0] : null;
    }

    void FindCheckpoints(RaceManager race)
    {
        checkpoints.Clear();
        passedcheckpoints.Clear();
        if (race.checkpointContainer is null) return;
        Checkpoint.CheckpointType? counted = race._raceType switch
        {
            RaceManager.RaceType.SpeedTrap => Checkpoint.CheckpointType.Speedtrap,
            RaceManager.RaceType.Checkpoints => Checkpoint.CheckpointType.TimeCheckpoint,
            _ => null,
        };
        if (counted is null) return;
        foreach (var c in race.checkpointContainer.SceneObject.GetComponentsInChildren<Checkpoint>())
        {
            if (c.checkpointType != counted) continue;
            checkpoints.Add(c);
            passedcheckpoints.Add(false);
        }
    }

    void Initialize(RaceManager race)
    {
        lap = 1;
        lapTimeCounter = race._raceType switch
        {
            RaceManager.RaceType.Checkpoints => race.initialCheckpointTime,
            RaceManager.RaceType.Elimination => race.eliminationTime,
            RaceManager.RaceType.Drift when race.timeLimit => race.driftTimeLimit,
            _ => 0f,
        };
        infiniteLaps = race._raceType == RaceManager.RaceType.TimeTrial;
    }

    protected override void EveryFrame()
    {
        var race = RaceManager.instance;
        if (race is null) return;
        GetPath();
        CalculateRaceTimes(race);
        CheckForWrongway();
        CheckForRespawn(race);
    }

    void GetPath()
    {
        if (path.Count == 0 || target is null) return;
        var n = currentNodeNumber;
        if (InTest) Log.Info(n.ToString());
        // Nodes register against the look-ahead point, in order only.
        var distance = target.Transform.InverseTransformPoint(path[n].Position).Length();
        if (distance <= registerDistance)
        {
            currentNodeNumber++;
            passednodes[n] = true;
            lastPassedNode = path[n == 0 ? path.Count - 1 : n - 1];
        }
        passedAllNodes = passednodes[^1];
        if (currentNodeNumber >= path.Count) currentNodeNumber = 0;
    }

    void CalculateRaceTimes(RaceManager race)
    {
        if (race.raceStarted && !knockedOut && !finishedRace)
        {
            var dt = GameTime.Delta;
            lapElapsed += dt;
            if (race.timerType == RaceManager.TimerType.CountUp)
            {
                lapTimeCounter += dt;
                totalTimeCounter += dt;
            }
            else
            {
                lapTimeCounter -= dt;
                if (lapTimeCounter <= 0f) OnClockRanOut(race);
                totalTimeCounter += dt;
            }
        }
    }

    void OnClockRanOut(RaceManager race)
    {
        switch (race._raceType)
        {
            case RaceManager.RaceType.Checkpoints:
                knockedOut = true;
                race.KnockoutRacer(this);
                break;
            case RaceManager.RaceType.Drift when !knockedOut && !finishedRace:
                FinishRace();
                break;
        }
    }

    void CheckForWrongway()
    {
        goingWrongway = wrongwayTimer >= 1f;
        if (target is null) return;
        // The window is 120 to 230 degrees between the racer's heading and the route's, not centred on 180.
        var turn = MathF.Abs(target.Transform.EulerAngles.Y - Transform.EulerAngles.Y);
        var speed = body?.Velocity.Length() ?? 0f;
        if (turn is >= 120f and <= 230f && speed >= 5f) wrongwayTimer += GameTime.Delta;
        else wrongwayTimer = 0f;
    }

    void CheckForRespawn(RaceManager race)
    {
        if (finishedRace && knockedOut) return;
        var roll = Transform.LocalEulerAngles.Z;
        var stuck = roll is > 80f and < 280f || (race.forceWrongwayRespawn && goingWrongway);
        if (!stuck)
        {
            reviveTimer = 0f;
            return;
        }
        reviveTimer += GameTime.Delta;
        if (reviveTimer >= 5f)
        {
            if (lastPassedNode is not null) race.RespawnRacer(Transform, lastPassedNode, 3f);
            reviveTimer = 0f;
        }
    }

    protected override void OnTriggerEntered(Collider other) => EnteredVolume(other.SceneObject);

    /// <summary>What crossing a trigger volume means to the racer: the lap line, or a checkpoint.</summary>
    internal void EnteredVolume(SceneObject volume)
    {
        if (volume.Tag is "FinishLine" or "Finish" && passedAllNodes) NewLap();
        var entered = volume.GetComponent<Checkpoint>();
        if (entered is null) return;
        for (var k = 0; k < checkpoints.Count; k++)
        {
            if (checkpoints[k] != entered || passedcheckpoints[k]) continue;
            passedcheckpoints[k] = true;
            RegisterCheckpoint(entered.checkpointType, entered.timeToAdd);
        }
    }

    public void NewLap()
    {
        var race = RaceManager.instance;
        if (race is null || finishedRace || knockedOut) return;

        prevLapTime = currentLapTime;
        prevLapCounter = lapElapsed;
        lapElapsed = 0f;
        CheckForBestTime();
        for (var k = 0; k < passednodes.Count; k++) passednodes[k] = false;
        for (var k = 0; k < passedcheckpoints.Count; k++) passedcheckpoints[k] = false;
        // Cleared here too, so a second touch of the line in the same frame cannot count another lap.
        passedAllNodes = false;
        lap++;
        if (IsPlayer) SoundManager.instance?.PlaySound("failsound", true);

        if (!infiniteLaps)
        {
            if (lap == race.totalLaps && IsPlayer) ShowRaceInfo("Final Lap!", 2f);
            if (lap > race.totalLaps && !knockedOut && !finishedRace) FinishRace();
        }
        if (race.timerType != RaceManager.TimerType.CountDown) lapTimeCounter = 0f;

        if (race._raceType == RaceManager.RaceType.LapKnockout && RankManager.instance is { } ranks && rank == ranks.currentRacers - 1)
        {
            // A racer who has already finished has won its place; only one still racing can drop out.
            var last = race.GetLastPlace();
            if (last is { finishedRace: false }) race.KnockoutRacer(last);
        }
    }

    void CheckForBestTime()
    {
        // The first lap is always the best so far; an equal lap changes nothing, not even the ghost.
        var first = bestLapCounter == 0f;
        if (first || prevLapCounter < bestLapCounter)
        {
            bestLapCounter = prevLapCounter;
            bestLapTime = RaceManager.FormatTime(bestLapCounter);
            GhostVehicleLogic(first, !first);
        }
        else if (prevLapCounter > bestLapCounter) GhostVehicleLogic(false, false);
        if (IsPlayer) StoreBestTime();
    }

    /// <summary>
    /// The next ghost rides the best lap so far: the lap just ridden when it is the first or a new best (the player's
    /// time-trial best is also kept for the next session when it beats the saved one), else the best lap cached before.
    /// </summary>
    void GhostVehicleLogic(bool firstLap, bool beatLastLap)
    {
        if (RaceManager.instance is not { enableGhostVehicle: true } race || GetComponent<GhostVehicle>() is not { } ghost) return;
        if (firstLap || beatLastLap)
        {
            ghost.CacheValues();
            if (IsPlayer && race._raceType == RaceManager.RaceType.TimeTrial)
                BestGhosts.KeepIfFaster(MenuManager.CurrentLevel, prevLapCounter, ghost.vehicleState, ghost.motorbikeChassisState);
        }
        else ghost.UseCachedValues();
        race.CreateGhostVehicle(SceneObject);
        ghost.ClearValues();
    }

    /// <summary>The player's stored best lap: the scene's keys, which every level shares, and the level's own.</summary>
    void StoreBestTime()
    {
        var sceneName = SceneObject.Scene.Name;
        // The scene's record and the level's are one best lap: a crash between their writes must not split them.
        bool sceneRecord, levelRecord;
        using (KeyValueStore.Group())
        {
            sceneRecord = StoreBestTime(StoredKeys.BestTime(sceneName), StoredKeys.BestTimeFloat(sceneName));
            var level = MenuManager.CurrentLevel;
            levelRecord = StoreBestTime(StoredKeys.BestTime(sceneName, level), StoredKeys.BestTimeFloat(sceneName, level));
        }
        if (sceneRecord || levelRecord) ShowRaceInfo("New best time!", 2f);
    }

    /// <summary>Keeps the lap under the text and number keys when there is none yet or it is faster; true when it was kept.</summary>
    bool StoreBestTime(string textKey, string numberKey)
    {
        var lapTime = prevLapCounter;
        // A stored best of zero or less, NaN or text could never be beaten: it counts as no best yet.
        var best = KeyValueStore.GetFloat(numberKey);
        if (best > 0f && best <= lapTime) return false;
        // The first lap stored is kept as a length of time, whichever way the clock ran.
        var stored = best > 0f ? lapTime : MathF.Abs(lapTime);
        KeyValueStore.SetString(textKey, RaceManager.FormatTime(lapTime));
        KeyValueStore.SetFloat(numberKey, stored);
        return true;
    }

    void RegisterCheckpoint(Checkpoint.CheckpointType type, float timeAdd)
    {
        if (finishedRace || knockedOut) return;
        if (type == Checkpoint.CheckpointType.TimeCheckpoint)
        {
            checkpoint++;
            lapTimeCounter += timeAdd;
            if (IsPlayer)
            {
                PlayDefaultSound(SoundManager.instance?.defaultSounds.checkpointSound);
                ShowRaceInfo("+ " + RaceManager.FormatTime(timeAdd), 1f);
            }
        }
        else if (RaceManager.instance is { _raceType: RaceManager.RaceType.SpeedTrap })
        {
            var speed = GetComponent<Motorbike_Controller>()?.currentSpeed ?? GetComponent<Car_Controller>()?.currentSpeed ?? 0f;
            speedRecord += speed;
            if (IsPlayer)
            {
                PlayDefaultSound(SoundManager.instance?.defaultSounds.speedTrapSound);
                var unit = PlayerOptions.ChosenSpeedUnit ?? Motorbike_Controller.SpeedUnit.MPH;
                var shown = unit == Motorbike_Controller.SpeedUnit.MPH ? speed : MathF.Round(PlayerOptions.Shown(speed, Motorbike_Controller.SpeedUnit.MPH, unit));
                ShowRaceInfo("+ " + shown + " " + PlayerOptions.UnitName(unit), 1f);
            }
        }
    }

    /// <summary>A white message on the HUD's banner, while the race shows messages.</summary>
    static void ShowRaceInfo(string text, float seconds)
    {
        if (RaceManager.instance is { showRaceInfoMessages: true }) RaceUI.instance?.ShowRaceInfo(text, seconds, Color.White);
    }

    /// <summary>A sound that fails to play must not cost the racer its checkpoint.</summary>
    static void PlayDefaultSound(AudioClip? clip)
    {
        try
        {
            SoundManager.instance?.PlayDefaultSound(clip);
        }
        catch (Exception e)
        {
            Log.Warning("Checkpoint sound failed: " + e.Message);
        }
    }

    /// <summary>Ends this racer's race in the place it crossed the line in.</summary>
    public void FinishRace()
    {
        if (finishedRace) return;
        // The drift running at the line counts toward the medal the finish is ranked by.
        GetComponent<DriftPointController>()?.BankFinalDrift();
        FinishAt(RankManager.instance?.PlaceAtLine(this) ?? rank);
    }

    /// <summary>Ends this racer's race in the given place, whatever the line says (a race given up).</summary>
    public void FinishAt(int place)
    {
        if (finishedRace) return;
        rank = place;
        finishedRace = true;
        var race = RaceManager.instance;
        if (race is null) return;
        if (IsPlayer) race.EndRace(rank);
        // A player who keeps riding after the line is handed to the computer driver instead of being stopped.
        if (race.continueAfterFinish && IsPlayer) AIMode();
        else race.DisableRacerInput(SceneObject);
    }

    /// <summary>Hands the racer to the computer driver; a racer without player controls is left as it is.</summary>
    public void AIMode()
    {
        if (GetComponent<PlayerControl>() is not { } player) return;
        player.Enabled = false;
        if (GetComponent<OpponentControl>() is { } driver) driver.Enabled = true;
        else SceneObject.AddComponent<OpponentControl>();
    }

    /// <summary>Gives the racer back to the player's controls.</summary>
    public void PlayerMode()
    {
        if (GetComponent<OpponentControl>() is not { } driver) return;
        driver.Enabled = false;
        if (GetComponent<PlayerControl>() is { } player) player.Enabled = true;
        else SceneObject.AddComponent<PlayerControl>();
    }

    /// <summary>Stops this racer: for scene wiring such as a button.</summary>
    public void StopBike() => RaceManager.instance?.DisableRacerInput(SceneObject);

    /// <summary>A forced failure: the race ends in sixth place.</summary>
    public void CallForcerfail()
    {
        finishedRace = false;
        FinishAt(6);
    }

    struct TimeText
    {
        long shownHundredths;
        string? text;

        public string Of(float seconds)
        {
            var hundredths = (long)(seconds * 100f);
            if (text is null || hundredths != shownHundredths)
            {
                shownHundredths = hundredths;
                text = RaceManager.FormatTime(seconds);
            }
            return text;
        }
    }
}
