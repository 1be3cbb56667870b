/*
 * Sets up a race in one pass before the first frame: settings are bent to the race type, route
 * nodes are turned along the course, and the grid is filled with copies of templates. The order
 * matters, because the race type may change the racer count that spawning then limits to the spawn
 * points found. Names, pointers and difficulty follow once the grid is full, since they go to the
 * Statistics components then in the scene. The pass ends with the starting-grid camera or the
 * countdown. Other classes reach this state through the static instance.
 */
using Apex.Engine;

namespace Apex;

/// <summary>
/// The one controller of a race: its settings, the route nodes, the spawning of the player and the
/// opponents on the grid, and (in the other parts of this class) the countdown, the race states and
/// the services the racers ask of it.
/// </summary>
public partial class RaceManager : Component
{
    /// <summary>
    /// RaceReport writes the member's name into its JSON summary, so renaming a member changes that
    /// output.
    /// </summary>
    public enum RaceType { Circuit = 0, LapKnockout = 1, TimeTrial = 2, SpeedTrap = 3, Checkpoints = 4, Elimination = 5, Drift = 6 }

    /// <summary>
    /// RaceReport does not call a race with a player over until the state is Complete or
    /// KnockedOut, even when no racer is still riding.
    /// </summary>
    public enum RaceState { StartingGrid = 0, Racing = 1, Paused = 2, Complete = 3, KnockedOut = 4, Replay = 5 }

    /// <summary>
    /// Selected keeps playerStartRank, clamped to the grid; Randomized overwrites it in
    /// SpawnRacers.
    /// </summary>
    public enum PlayerSpawnPosition { Randomized = 0, Selected = 1 }

    public enum TimerType { CountUp = 0, CountDown = 1 }

    /// <summary>
    /// Order takes templates from the front of opponentCars. SpawnRacers falls back to Randomized
    /// when there are too few of them.
    /// </summary>
    public enum AISpawnType { Randomized = 0, Order = 1 }

    /// <summary>
    /// Tells the player from the opponents, both when names are given out here and when RaceReport
    /// looks for the player.
    /// </summary>
    public const string PlayerTag = "Player";

    public SceneObject? WinEffect;
    public Material? PersonMaterial;
    public static RaceManager? instance;
    public RaceType _raceType;
    public RaceState _raceState = RaceState.StartingGrid;
    public PlayerSpawnPosition _playerSpawnPosition;
    public AISpawnType _aiSpawnType;
    public TimerType timerType;
    public int totalLaps = 3;
    public int totalRacers = 4;
    /// <summary>
    /// Counted from 1, so rank 4 is the spawn point at index 3.
    /// </summary>
    public int playerStartRank = 4;
    public int countdownFrom = 3;
    int currentCountdownTime;
    /// <summary>
    /// Overwritten by ConfigureNodes with the circuit's last distance when the path container has a
    /// circuit with distances.
    /// </summary>
    public float raceDistance;
    public float countdownDelay = 3f;
    float countdownTimer = 1f;
    public float initialCheckpointTime = 10f;
    public float driftTimeLimit = 60f;
    public float eliminationTime = 30f;
    public float eliminationCounter;
    /// <summary>
    /// Used only when the ghost keeps its own materials; with the ghost material in use, that
    /// material's own colour stands.
    /// </summary>
    public float ghostAlpha = 0.3f;
    public float goldDriftPoints = 10000f, silverDriftPoints = 5000f, bronzeDriftPoints = 1000f;
    public Transform? pathContainer;
    public Transform? spawnpointContainer;
    public Transform? checkpointContainer;
    public Transform? timeTrialStartPoint;
    public int SelectedBikeNum;
    public List<SceneObject> playerCar = [];
    public SceneObject? playerPointer, opponentPointer;
    public SceneObject? racerName;
    public SceneObject? activeGhostCar;
    /// <summary>
    /// Working list as well as setting: PickOpponentTemplate removes entries from it unless
    /// duplicates are allowed.
    /// </summary>
    public List<SceneObject> opponentCars = [];
    public List<Transform> spawnpoints = [];
    /// <summary>
    /// Each name is removed once given to an opponent. It is filled from the text resource only
    /// when it is empty as names are handed out.
    /// </summary>
    public List<string> opponentNamesList = [];
    public List<Statistics> eliminationList = [];
    public string? opponentNames;
    public StringReader? nameReader;
    public string playerName = "You";
    bool startCountdown;
    public bool continueAfterFinish = true;
    public bool showRacerNames = true;
    public bool showRacerPointers = true;
    public bool showRaceInfoMessages = true;
    public bool forceWrongwayRespawn;
    public bool raceStarted;
    public bool raceCompleted;
    public bool loadRacePreferences;
    public bool allowDuplicateRacers;
    public bool assignAiRacerNames = true;
    public bool assignPlayerName = true;
    public bool enableGhostVehicle = true;
    /// <summary>
    /// Has an effect only together with a ghostMaterial; without one the ghost's own materials are
    /// changed instead.
    /// </summary>
    public bool useGhostMaterial;
    public bool enableReplay = true;
    public bool autoStartReplay;
    public bool showStartingGrid;
    public bool timeTrialAutoDrive = true;
    public bool timeLimit;
    public Motorbike_Controller? Player_Bike;
    public SceneObject? mainplayer;
    public bool StartEnigneSound;
    public static bool StopAnims;
    string title = string.Empty, reason = string.Empty;

    protected override void OnCreated()
    {
        // Set ahead of the early return, so the instance is available whether or not preferences
        // are loaded.
        instance = this;
        if (!loadRacePreferences) return;
        var loader = SceneObject.FindComponent<DataLoader>(includeInactive: true);
        if (loader is null) Log.Warning("Add a DataLoader component to your scene to load race preferences!");
        else loader.LoadRacePreferences();
    }

    protected override void OnDestroyed()
    {
        // The check keeps a manager that is destroyed late from clearing the reference to one that
        // has since taken its place.
        if (instance == this) instance = null;
    }

    protected override void BeforeFirstFrame()
    {
        // A static field outlives the scene, so a value left by an earlier race has to be cleared
        // here.
        StopAnims = false;
        // Replaces any value set on the component. The stored index is not checked until
        // SpawnRacers compares it with playerCar.
        SelectedBikeNum = KeyValueStore.GetInt(StoredKeys.MVehicleIndex, 0);
        AdjustSettingsToRaceType();
        ConfigureNodes();
        SpawnRacers();
    }

    /// <summary>
    /// Must run before SpawnRacers, which reads totalRacers and showStartingGrid. SpeedTrap has no
    /// case, so it keeps the settings as they were configured.
    /// </summary>
    void AdjustSettingsToRaceType()
    {
        switch (_raceType)
        {
            case RaceType.Circuit:
                timerType = TimerType.CountUp;
                break;
            case RaceType.LapKnockout:
                // One racer drops out at every lap line until only the winner is left.
                if (totalRacers <= 1) totalRacers = 2;
                // Four racers need three laps: one is out at each line, and the third leaves the
                // winner.
                totalLaps = totalRacers - 1;
                timerType = TimerType.CountUp;
                break;
            case RaceType.TimeTrial:
                enableReplay = false;
                showStartingGrid = false;
                // With a single racer the clamping in SpawnRacers brings the player's rank to 1,
                // so the player takes the only slot and no opponent is spawned.
                totalRacers = 1;
                timerType = TimerType.CountUp;
                // Only the BeforeCountdown setting is moved; any other music choice is left alone.
                if (SoundManager.instance is { musicStart: SoundManager.MusicStart.BeforeCountdown } sound)
                    sound.musicStart = SoundManager.MusicStart.AfterCountdown;
                break;
            case RaceType.Checkpoints:
                timerType = TimerType.CountDown;
                break;
            case RaceType.Elimination:
                if (totalRacers <= 1) totalRacers = 2;
                timerType = TimerType.CountDown;
                // The counter starts from a full interval.
                eliminationCounter = eliminationTime;
                break;
            case RaceType.Drift:
                totalRacers = 1;
                showStartingGrid = false;
                // A drift race runs against the clock only when timeLimit is set.
                timerType = timeLimit ? TimerType.CountDown : TimerType.CountUp;
                break;
        }
    }

    /// <summary>Turns every route node to face the next one (the last faces the first) and takes the lap length.</summary>
    public void ConfigureNodes()
    {
        if (pathContainer is null) return;
        var nodes = Descendants(pathContainer);
        for (var k = 0; k < nodes.Count; k++)
        {
            // The remainder closes the loop: with 5 nodes, index 4 gives (4 + 1) % 5 = 0, the
            // first node.
            var next = nodes[(k + 1) % nodes.Count];
            // A lone node is its own successor and has no direction to face, so it is left
            // unturned.
            if (next != nodes[k]) nodes[k].LookAt(next.Position);
        }
        var circuit = pathContainer.SceneObject.GetComponent<WaypointCircuit>();
        if (circuit is { distances.Length: > 0 }) raceDistance = circuit.distances[^1];
    }

    /// <summary>
    /// Fills the grid slot by slot, then passes the result on to ranking, UI, names and the start
    /// sequence. Without a valid player template it stops before anything is spawned or any
    /// countdown begins.
    /// </summary>
    public void SpawnRacers()
    {
        if (SelectedBikeNum < 0 || SelectedBikeNum >= playerCar.Count || playerCar[SelectedBikeNum] is null)
        {
            Log.Error("Please add a player vehicle!");
            return;
        }

        // Cleared first so that a second call does not append the same points again. Inactive
        // spawn points are left out by Descendants and give no slot.
        spawnpoints.Clear();
        if (spawnpointContainer is not null) spawnpoints.AddRange(Descendants(spawnpointContainer));

        // The racer count must be limited first, because the loop below indexes spawnpoints with
        // it and the player's rank is then limited by it. With 6 points, 8 racers and rank 8, both
        // become 6.
        totalRacers = SetValue(totalRacers, spawnpoints.Count);
        playerStartRank = SetValue(playerStartRank, totalRacers);
        totalLaps = SetValue(totalLaps, 1000);

        if (_playerSpawnPosition == PlayerSpawnPosition.Randomized)
        {
            // Slots 3 to 5 on a full grid; on grids of fewer than three racers the range is empty,
            // and the player must still get a slot inside the grid.
            playerStartRank = Math.Min(Runtime.ActiveScene.Random.Range(3, Math.Min(totalRacers, 6)), totalRacers);
        }

        // Six racers need five opponents, so three templates are too few. Taking them in order
        // would empty the list, hence the switch to random picks that leave it whole.
        if (opponentCars.Count < totalRacers - 1)
        {
            _aiSpawnType = AISpawnType.Randomized;
            allowDuplicateRacers = true;
        }

        for (var slot = 0; slot < totalRacers; slot++)
        {
            var point = spawnpoints[slot];
            // The slot counts from 0 and the rank from 1.
            if (slot != playerStartRank - 1)
            {
                // With no opponent templates the slot stays empty; PickOpponentTemplate needs at
                // least one entry.
                if (opponentCars.Count > 0) Spawn(PickOpponentTemplate(), point);
            }
            else
            {
                SpawnPlayer(point);
            }
        }

        // Refreshed after the loop, when the whole grid has been spawned.
        RankManager.instance?.RefreshRacerCount();
        RaceUI.instance?.RefreshInRaceStandings();
        SetRacerPreferences();

        // With the grid camera chosen, the countdown is not started here.
        if (showStartingGrid) CameraManager.instance?.ActivateStartingGridCamera();
        else StartRoutine(nameof(Countdown), Countdown(countdownDelay));

        // Needs Player_Bike, which SpawnPlayer has set by now.
        ApplyMenuBikeTables();
    }

    /// <summary>
    /// Expects a non-empty opponentCars. A template taken in order, or at random without
    /// duplicates, leaves the list and so cannot be picked twice through the same entry.
    /// </summary>
    SceneObject PickOpponentTemplate()
    {
        if (_aiSpawnType == AISpawnType.Order)
        {
            var first = opponentCars[0];
            opponentCars.RemoveAt(0);
            return first;
        }
        var index = Runtime.ActiveScene.Random.Range(0, opponentCars.Count);
        var template = opponentCars[index];
        if (!allowDuplicateRacers) opponentCars.RemoveAt(index);
        return template;
    }

    void SpawnPlayer(Transform slot)
    {
        // A time trial without a start point falls back to the grid slot.
        var at = _raceType == RaceType.TimeTrial && timeTrialStartPoint is not null ? timeTrialStartPoint : slot;
        mainplayer = Spawn(playerCar[SelectedBikeNum], at);
        // Null when the player's vehicle has no Motorbike_Controller; the top speed from the menu
        // is then not applied.
        Player_Bike = mainplayer.GetComponent<Motorbike_Controller>();
        Log.Info("mainplayer " + mainplayer.Name);
        AddModeParts(mainplayer);
    }

    /// <summary>A time trial starts at its line and records the ghost; a drift race scores the slides.</summary>
    void AddModeParts(SceneObject player)
    {
        if (_raceType == RaceType.TimeTrial)
        {
            player.AddComponent<TimeTrialConfig>();
            // A template that already carries a GhostVehicle keeps its own instead of getting a
            // second one.
            if (enableGhostVehicle && player.GetComponent<GhostVehicle>() is null) player.AddComponent<GhostVehicle>();
        }
        if (_raceType == RaceType.Drift && player.GetComponent<DriftPointController>() is null) player.AddComponent<DriftPointController>();
    }

    static SceneObject Spawn(SceneObject template, Transform at)
    {
        // Templates are kept inactive in the scene; the copy goes live on the grid.
        var racer = SceneObject.Copy(template, at.Position, at.WorldRotation);
        racer.SetActive(true);
        return racer;
    }

    /// <summary>The chosen bike's top speed and rider texture come from the menu's tables, which outlive the menu scene.</summary>
    void ApplyMenuBikeTables()
    {
        // Without a menu instance the bike keeps its own top speed and the rider its texture. The
        // same holds for a table too short for the selected index.
        if (MenuManager.mee is not { } menu) return;
        if (Player_Bike is not null && SelectedBikeNum < menu.BikeMaxSpeed.Length)
            Player_Bike.topSpeed = menu.BikeMaxSpeed[SelectedBikeNum];
        Log.Info("bike index " + SelectedBikeNum + " rider texture");
        if (PersonMaterial is not null && SelectedBikeNum < menu.PersonMaterial.Length)
            PersonMaterial.MainTexture = menu.PersonMaterial[SelectedBikeNum];
    }

    /// <summary>Names every racer: the player by the preferences, each opponent by a name no other opponent has.</summary>
    public void SetRacerPreferences()
    {
        // Reloads only an empty list, so names filled in beforehand are used first.
        if (opponentNamesList.Count == 0) LoadRacerNames();
        foreach (var racer in SceneObject.FindComponents<Statistics>())
        {
            var racerObject = racer.SceneObject;
            racerObject.Name = ReplaceString(racerObject.Name, "(Clone)");
            if (racerObject.Tag == PlayerTag)
            {
                if (assignPlayerName) racer.racerDetails.racerName = playerName;
                if (showRacerPointers && playerPointer is not null) AddPointer(playerPointer, racer.Transform);
                // The player gets no name tag, opponent pointer or difficulty.
                continue;
            }
            // Drawing removes the name. With 3 names and 5 opponents, the last two keep the names
            // they already have.
            if (assignAiRacerNames && opponentNamesList.Count > 0)
            {
                var index = Runtime.ActiveScene.Random.Range(0, opponentNamesList.Count);
                racer.racerDetails.racerName = opponentNamesList[index];
                opponentNamesList.RemoveAt(index);
            }
            if (showRacerNames && racerName is not null && Presented(racerName).GetComponent<RacerName>() is { } tag)
            {
                // The target is set before Initialize, so the tag already has its racer when it is
                // initialized.
                tag.target = racer.Transform;
                tag.Initialize();
            }
            if (showRacerPointers && opponentPointer is not null) AddPointer(opponentPointer, racer.Transform);
            racer.GetComponent<OpponentControl>()?.SetDifficulty(aiDifficulty);
        }
    }

    /// <summary>A live copy of a tag or pointer template (templates may be kept inactive).</summary>
    static SceneObject Presented(SceneObject template)
    {
        var copy = SceneObject.Copy(template);
        copy.SetActive(true);
        return copy;
    }

    static void AddPointer(SceneObject template, Transform racer)
    {
        if (Presented(template).GetComponent<RacerPointer>() is { } pointer) pointer.target = racer;
    }

    public void LoadRacerNames()
    {
        var text = TextResources.Load("RacerNames");
        if (text is null)
        {
            // The name list stays as it was, and opponents keep their names if it is empty.
            Log.Warning("Names not found! Please add a .txt file named 'RacerNames' with a list of names to /Resources folder.");
            return;
        }
        opponentNames = text;
        nameReader = new StringReader(text);
        // Lines already in a designer-filled list are not added twice.
        var lineNumber = 0;
        for (var line = nameReader.ReadLine(); line is not null; line = nameReader.ReadLine())
        {
            lineNumber++;
            if (opponentNamesList.Count < lineNumber) opponentNamesList.Add(line);
        }
    }

    /// <summary>Clamps a setting to 1 ... <paramref name="otherVal"/>.</summary>
    public int SetValue(int val, int otherVal)
    {
        // The upper limit is tested first: with a limit of 6, 9 becomes 6 and 0 becomes 1, while
        // with a limit of 0 a positive value becomes 0.
        var result = val > otherVal ? otherVal : val <= 0 ? 1 : val;
        if (result != val) Log.Info($"SetValue: {val} clamped to {result}");
        return result;
    }

    /// <summary>
    /// The length check is needed because string.Replace throws on an empty search string.
    /// </summary>
    public string ReplaceString(string stringValue, string toRemove) =>
        toRemove.Length == 0 ? stringValue : stringValue.Replace(toRemove, string.Empty);

    /// <summary>Every active transform below <paramref name="container"/>, in hierarchy order, the container left out.</summary>
    internal static List<Transform> Descendants(Transform container)
    {
        var list = new List<Transform>();
        AddActiveChildren(container, list);
        return list;
    }

    static void AddActiveChildren(Transform parent, List<Transform> into)
    {
        foreach (var child in parent.Children)
        {
            // Skipping an inactive child skips everything below it too, even children that are
            // active themselves.
            if (!child.SceneObject.ActiveSelf) continue;
            // Adding before descending puts a parent ahead of its children: A with children A1 and
            // A2, followed by B, gives A, A1, A2, B. Node facing and grid slots depend on this
            // order.
            into.Add(child);
            AddActiveChildren(child, into);
        }
    }
}
