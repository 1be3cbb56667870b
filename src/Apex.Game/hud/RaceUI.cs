using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The race scene's head-up display and results screen. Every frame it labels the player's race for the race
/// type, drives the speedometer and the rider's animation, and fills the live standings; the other parts of
/// this class hold the start-up, messages and countdown, and the panels, results and buttons. Every widget is
/// optional: content fills the fields, and a step whose widget is missing is skipped.
/// </summary>
public partial class RaceUI : Component
{
    public static RaceUI? instance;

    Statistics? player;
    DriftPointController? driftpointcontroller;

    public Image? HintFailImage;
    public SceneObject? FailInfoPage;
    public SceneObject? startingGridPanel;
    public List<RacerInfoUI> startingGrid = [];
    public SceneObject? racePanel;
    public SceneObject? pausePanel;
    public RacingUI racingUI = new();
    public DriftingUI driftUI = new();
    public VehicleUI vehicleUI = new();
    public SceneObject? failRacePanel;
    public Text? failTitle, failReason;
    public SceneObject? raceCompletePanel;
    public SceneObject? raceResultsPanel, driftResultsPanel;
    public List<RacerInfoUI> raceResults = [];
    /// <summary>The standings shown on the fail panel; the offers to double the coins and to watch the replay on the complete panel.</summary>
    public List<RacerInfoUI> failResults = [];
    public SceneObject? doubleCoinsButton, replayButton;
    public DriftResults driftResults = new();
    public Rewards rewardTexts = new();
    public Text? TotalCurrencytxt, Currentlvltxt;
    public MotionBlur? MotionObject;
    public SceneObject? replayPanel;
    public Image? progressBar;
    public Image? screenFade;
    public float fadeSpeed = 0.5f;
    public bool fadeOnStart = true;
    public string menuScene = "Menu";
    public List<string> raceInfos = [];
    public Motorbike_Controller? Player_biker;
    Car_Controller? playerCar;
    string PlayingAnim = string.Empty;
    public static bool Backmoving;
    public static int FailTimes;
    public SceneObject? StartNitroPop;
    public SceneObject? preLCScoreDoublePopup;
    public Text? doubleCoinsTxt;
    public WaitEndOfFrame wtend = Wait.EndOfFrame;
    int animatingScore;
    bool doubledCoins, isSkippedDouble;
    int StoredPos = 100;
    int TempCoins;

    /// <summary>The coins won in this race, doubled once the score doubling has run.</summary>
    public int CoinsWon => TempCoins;

    /// <summary>The player turned the score doubling down.</summary>
    public bool DoubleSkipped => isSkippedDouble;

    // Label texts are rebuilt only when what they show has changed, so a steady frame costs no strings.
    // The clocks and the speed change almost every frame: they are written as characters, not strings.
    readonly LabelCache rankText = new(), lapText = new(), previousTimeText = new(), gearText = new(),
        driftTotalText = new(), driftMultiplierText = new();
    LabelCache[] standingNames = [];

    /// <summary>One row of texts: of the starting grid, the live standings or the results. Any text may be absent.</summary>
    [Serializable]
    public class RacerInfoUI
    {
        public Text? position, name, vehicleName, bestLapTime, totalTime;
    }

    [Serializable]
    public class RacingUI
    {
        public Text? rank, lap, currentLapTime, previousLapTime, bestLapTime, totalTime, countdown, raceInfo, finishedText;
        public Image? CoundownBackImage;
        public List<RacerInfoUI> inRaceStandings = [];
        public Color[] RefColor = [];
        public Color playerColor = new(0f, 1f, 0f, 1f);
        public Color normalColor = new(1f, 1f, 1f, 1f);
        public Color knockedOutColor = new(0.6f, 0.6f, 0.6f, 0.8f);
        public Text? wrongwayText;
        public Image? wrongwayImage;
    }

    [Serializable]
    public class DriftingUI
    {
        public SceneObject? driftPanel;
        public Text? totalDriftPoints, currentDriftPoints, driftMultiplier, driftStatus, goldPoints, silverPoints, bronzePoints;
    }

    [Serializable]
    public class DriftResults
    {
        public Text? totalPoints, driftRaceTime, bestDrift, longestDrift;
        public Image? gold, silver, bronze;
    }

    [Serializable]
    public class VehicleUI
    {
        public Text? currentSpeed, currentGear;
        public Image? nitroBar;
        public TextMesh? speedText3D, gearText3D;
        public RectTransform? needle;
        public float minNeedleAngle = -20f;
        public float maxNeedleAngle = 220f;
        public float rotationMultiplier = 0.85f;
        public float needleRotation;
    }

    [Serializable]
    public class Rewards
    {
        public Text? rewardCurrency, RacePosTxt, racePosTag;
    }

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void EveryFrame()
    {
        if (player is null)
        {
            FindPlayer();
            return;
        }
        UpdateUI();
        VehicleGUI();
    }

    void FindPlayer()
    {
        var playerObject = SceneObject.FindWithTag(RaceManager.PlayerTag);
        if (playerObject?.GetComponent<Statistics>() is not { } record) return;
        player = record;
        Player_biker = playerObject.GetComponent<Motorbike_Controller>();
        driftpointcontroller = playerObject.GetComponent<DriftPointController>();
    }

    public void UpdateUI()
    {
        var race = RaceManager.instance;
        if (race is null || player is null) return;
        switch (race._raceType)
        {
            case RaceManager.RaceType.TimeTrial: TimeTrialUI(); break;
            case RaceManager.RaceType.Checkpoints: CheckpointRaceUI(); break;
            case RaceManager.RaceType.Elimination: EliminationRaceUI(); break;
            case RaceManager.RaceType.Drift: DriftRaceUI(); break;
            default: DefaultUI(); break;
        }
        switch (race._raceState)
        {
            case RaceManager.RaceState.StartingGrid: ShowStartingGrid(); break;
            case RaceManager.RaceState.Racing:
                ShowInRaceStandings();
                WrongwayUI();
                break;
            case RaceManager.RaceState.Complete:
                if (race._raceType == RaceManager.RaceType.Drift) ShowDriftResults();
                else ShowRaceResults();
                break;
            case RaceManager.RaceState.Replay: ShowReplayUI(); break;
        }
        ShowWrittenLinesOnly();
    }

    /// <summary>A place or clock line the race type leaves empty is hidden, so its card shows no blank rows.</summary>
    void ShowWrittenLinesOnly()
    {
        ShowIfWritten(racingUI.rank);
        ShowIfWritten(racingUI.currentLapTime);
        ShowIfWritten(racingUI.previousLapTime);
        ShowIfWritten(racingUI.bestLapTime);
        ShowIfWritten(racingUI.totalTime);
    }

    static void ShowIfWritten(Text? label)
    {
        if (label is not null && label.SceneObject.ActiveSelf == label.Chars.IsEmpty) label.SceneObject.SetActive(!label.Chars.IsEmpty);
    }

    int CurrentRacers => RankManager.instance?.currentRacers ?? 0;

    int TotalLaps => RaceManager.instance?.totalLaps ?? 0;

    void SetRankLabel(Statistics r)
    {
        // Before the first ranking there is no place to show, rather than "Pos 0".
        var place = PlaceInStandings(r);
        Set(racingUI.rank, place > 0 ? rankText.Of("Pos ", place, "/", CurrentRacers) : string.Empty);
    }

    /// <summary>The racer's place in the sorted ranking the standings list shows, so the two always agree.</summary>
    static int PlaceInStandings(Statistics r)
    {
        if (RankManager.instance is not { } ranks) return r.rank;
        for (var i = 0; i < ranks.totalRacers && i < ranks.racerRanks.Count; i++)
            if (ranks.racerRanks[i]?.racer == r.SceneObject) return i + 1;
        return r.rank;
    }

    void SetLapOfLaps(Statistics r) => Set(racingUI.lap, lapText.Of("Lap ", r.lap, "/", TotalLaps));

    public void DefaultUI()
    {
        var r = player!;
        SetRankLabel(r);
        SetLapOfLaps(r);
        SetClock(racingUI.currentLapTime, "Current         ", r.LapClock);
        // The last and best laps once there is a lap to show.
        var lapDone = !string.IsNullOrEmpty(r.prevLapTime);
        Set(racingUI.previousLapTime, lapDone ? GetPrevLapTime() : string.Empty);
        Set(racingUI.bestLapTime, lapDone ? GetBestLapTime() : string.Empty);
    }

    public void TimeTrialUI()
    {
        var r = player!;
        SetRankLabel(r);
        Set(racingUI.lap, lapText.Of("Lap ", r.lap));
        SetClock(racingUI.currentLapTime, "Current         ", r.LapClock);
        SetClock(racingUI.totalTime, "Total ", r.RaceClock);
        Set(racingUI.previousLapTime, GetPrevLapTime());
        Set(racingUI.bestLapTime, GetBestLapTime());
    }

    public void CheckpointRaceUI()
    {
        var r = player!;
        SetRankLabel(r);
        Set(racingUI.lap, lapText.Of("CP ", r.checkpoint, "/", r.checkpoints.Count * TotalLaps));
        SetClock(racingUI.currentLapTime, "Time : ", r.LapClock);
        Set(racingUI.totalTime, string.Empty);
        Set(racingUI.previousLapTime, string.Empty);
        Set(racingUI.bestLapTime, GetBestLapTime());
    }

    public void EliminationRaceUI()
    {
        var r = player!;
        SetRankLabel(r);
        SetLapOfLaps(r);
        var clock = RaceManager.instance?.eliminationCounter ?? 0f;
        SetClock(racingUI.currentLapTime, "Time : ", clock);
        SetClock(racingUI.totalTime, "Total ", r.RaceClock);
        Set(racingUI.previousLapTime, GetPrevLapTime());
        Set(racingUI.bestLapTime, GetBestLapTime());
    }

    /// <summary>The drift race's labels, the points from the player's drift scorer.</summary>
    public void DriftRaceUI()
    {
        var r = player!;
        Set(racingUI.rank, string.Empty);
        SetLapOfLaps(r);
        SetClock(racingUI.currentLapTime, "Time ", r.LapClock);
        SetClock(racingUI.totalTime, "Total ", r.RaceClock);
        Set(racingUI.previousLapTime, GetPrevLapTime());
        Set(racingUI.bestLapTime, GetBestLapTime());
        if (driftpointcontroller is { } drift) ShowDriftPoints(drift.totalDriftPoints, drift.currentDriftPoints, drift.driftMultiplier);
    }

    /// <summary>The drift labels for a scorer's figures: total and current points grouped by thousands, the multiplier from 2 up.</summary>
    public void ShowDriftPoints(float total, float current, int multiplier)
    {
        Set(driftUI.totalDriftPoints, driftTotalText.OfNumber("", total, "N0", " Pts"));
        // The points of a slide change every frame: written as characters, not as a new string each time.
        if (current > 0f) SetNumber(driftUI.currentDriftPoints, "+ ", current, "N0", " Pts");
        else Set(driftUI.currentDriftPoints, string.Empty);
        Set(driftUI.driftMultiplier, multiplier >= 2 ? driftMultiplierText.Of("x ", multiplier) : string.Empty);
    }

    public string GetPrevLapTime()
    {
        var previous = player?.prevLapTime;
        return string.IsNullOrEmpty(previous) ? "Last --:--:--" : previousTimeText.Of("Last ", previous);
    }

    public string GetBestLapTime()
    {
        // The stored best lap changes only when the player completes a lap, so the store is read once per lap, not per frame.
        var scene = Runtime.ActiveScene.Name;
        var lap = player?.lap ?? 0;
        if (bestTime is null || lap != bestTimeLap || !ReferenceEquals(scene, bestTimeScene))
        {
            // Every level is raced in this one scene, so the level's own best is the one to beat.
            var key = StoredKeys.BestTime(scene, MenuManager.CurrentLevel);
            bestTime = KeyValueStore.HasKey(key) ? "Best " + KeyValueStore.GetString(key) : "Best --:--:--";
            (bestTimeLap, bestTimeScene) = (lap, scene);
        }
        return bestTime;
    }

    string? bestTime, bestTimeScene;
    int bestTimeLap;

    /// <summary>Names the racers in position order; the player's row in the player's colour.</summary>
    public void ShowInRaceStandings()
    {
        var ranks = RankManager.instance;
        var rows = racingUI.inRaceStandings;
        if (rows.Count == 0 || ranks is null || ranks.totalRacers < 2) return;
        if (standingNames.Length != rows.Count) standingNames = LabelCache.Many(rows.Count);
        var speedTrap = RaceManager.instance is { _raceType: RaceManager.RaceType.SpeedTrap };
        for (var i = 0; i < ranks.totalRacers && i < rows.Count; i++)
        {
            var entry = i < ranks.racerRanks.Count ? ranks.racerRanks[i] : null;
            var record = entry?.racer?.GetComponent<Statistics>();
            if (entry is null || record is null) break;
            var row = rows[i];
            var name = record.racerDetails.racerName;
            Set(row.name, record.knockedOut ? standingNames[i].Of(name, "  OUT")
                : speedTrap ? standingNames[i].Of(name, " [", TrapSpeed(entry.speedRecord), TrapUnit()) : name);
            var color = record.knockedOut ? racingUI.knockedOutColor : record == player ? racingUI.playerColor : racingUI.normalColor;
            if (row.position is not null) row.position.color = color;
            if (row.name is not null) row.name.color = color;
        }
    }

    public void RefreshInRaceStandings()
    {
        var ranks = RankManager.instance;
        if (ranks is null || ranks.totalRacers < 2) return;
        Log.Info("refresh racers");
        var rows = racingUI.inRaceStandings;
        for (var i = 0; i < rows.Count && i < ranks.totalRacers; i++)
            rows[i].position?.Transform.Parent?.SceneObject.SetActive(true);
    }

    public void WrongwayUI()
    {
        var wrong = player?.goingWrongway ?? false;
        Set(racingUI.wrongwayText, wrong ? "Wrong Way!" : string.Empty);
        if (racingUI.wrongwayImage is { } image) image.Enabled = wrong;
    }

    Motorbike_Controller.SpeedUnit? chosenUnit;
    int optionsRead = -1;

    /// <summary>
    /// The unit the player chose for the speeds on screen, or else the vehicle's own. The vehicles keep their
    /// own (MPH), so speed traps compare every racer alike and the riding is the same whichever unit is shown.
    /// </summary>
    Motorbike_Controller.SpeedUnit ShownUnit(Motorbike_Controller.SpeedUnit vehicleUnit = Motorbike_Controller.SpeedUnit.MPH)
    {
        if (optionsRead != PlayerOptions.Version)
        {
            optionsRead = PlayerOptions.Version;
            chosenUnit = PlayerOptions.ChosenSpeedUnit;
        }
        return chosenUnit ?? vehicleUnit;
    }

    /// <summary>A trap total, recorded in MPH, in the shown unit.</summary>
    float TrapSpeed(float mph) =>
        ShownUnit() == Motorbike_Controller.SpeedUnit.MPH ? mph : MathF.Round(PlayerOptions.Shown(mph, Motorbike_Controller.SpeedUnit.MPH, ShownUnit()));

    string TrapUnit() => ShownUnit() == Motorbike_Controller.SpeedUnit.KPH ? " kph]" : " mph]";

    public void VehicleGUI()
    {
        var ui = vehicleUI;
        var bike = Bike();
        // A car shows the same dials; only a bike has a rider to animate.
        var car = bike is null ? Car() : null;
        var speed = bike?.currentSpeed ?? car?.currentSpeed ?? 0f;
        var vehicle = bike is not null || car is not null;
        if (ui.currentSpeed is not null && vehicle)
        {
            // The car's unit has the same members as the bike's.
            var own = bike?._speedUnit ?? (Motorbike_Controller.SpeedUnit)(int)car!._speedUnit;
            var unit = ShownUnit(own);
            SetNumber(ui.currentSpeed, (int)PlayerOptions.Shown(speed, own, unit), unit == Motorbike_Controller.SpeedUnit.KPH ? "KPH" : "MPH");
            if (bike is not null) ChooseRiderAnimation(bike);
        }
        if (ui.currentGear is not null && vehicle) ui.currentGear.text = gearText.Of("", bike?.currentGear ?? car!.currentGear);
        if (ui.needle is not null)
        {
            var t = Mathx.Clamp01(speed / ui.maxNeedleAngle * ui.rotationMultiplier);
            ui.needleRotation = ui.minNeedleAngle + (ui.maxNeedleAngle - ui.minNeedleAngle) * t;
            var needle = ui.needle.Transform;
            var angles = needle.LocalEulerAngles;
            needle.LocalEulerAngles = new Vector3(angles.X, angles.Y, -ui.needleRotation);
        }
        if (ui.nitroBar is not null && vehicle) ui.nitroBar.fillAmount = bike?.nitroCapacity ?? car!.nitroCapacity;
        if (ui.speedText3D is not null && ui.currentSpeed is not null) ui.speedText3D.Text = ui.currentSpeed.text;
        if (ui.gearText3D is not null && ui.currentGear is not null) ui.gearText3D.Text = ui.currentGear.text;
    }

    Motorbike_Controller? Bike() => Player_biker ??= player?.GetComponent<Motorbike_Controller>();

    Car_Controller? Car() => playerCar ??= player?.GetComponent<Car_Controller>();

    /// <summary>The rider's animation from the bike's speed, lean and direction; nothing changes once the race end has stopped it.</summary>
    void ChooseRiderAnimation(Motorbike_Controller bike)
    {
        if (RaceManager.StopAnims) return;
        var s = bike.currentSpeed;
        var lean = bike.targetAngle.Z;
        if (bike.MovingDirection == -1f && s != 0f)
        {
            ChangeAnim("BackWardAnim", 1f);
            Backmoving = true;
            return;
        }
        if (lean <= -0.1f && s != 0f) ChangeAnim("leanrightAnim", 0.3f);
        else if (lean >= 0.1f && s != 0f) ChangeAnim("leanleftAnim", 0.3f);
        else if (s <= 2f)
        {
            if (RaceManager.instance is { _raceState: RaceManager.RaceState.Racing }) ChangeAnim("OneLegControlAnim", 1f);
        }
        else if (s is >= 3f and <= 10f) ChangeAnim("startfromzeroAnim", 1f);
        else if (s >= 5f) ChangeAnim("driveloopanim", 0.3f);
        else return;
        Backmoving = false;
    }

    /// <summary>Fires the trigger only when the animation changes; the playback speed is set every time.</summary>
    public void ChangeAnim(string AnimToPlay, float SpeedAnim)
    {
        var animator = Bike()?.MyANim;
        if (AnimToPlay != PlayingAnim)
        {
            PlayingAnim = AnimToPlay;
            animator?.SetTrigger(AnimToPlay);
        }
        if (animator is not null) animator.Speed = SpeedAnim;
    }

    static void Set(Text? label, string value)
    {
        if (label is not null) label.text = value;
    }

    /// <summary>prefix + seconds as a race clock, e.g. "Total 1:05:50", without building a string.</summary>
    static void SetClock(Text? label, string prefix, float seconds)
    {
        if (label is null) return;
        Span<char> text = stackalloc char[prefix.Length + RaceManager.FormattedTimeMax];
        prefix.CopyTo(text);
        label.SetText(text[..(prefix.Length + RaceManager.FormatTime(seconds, text[prefix.Length..]))]);
    }

    /// <summary>prefix + value in a number format + suffix, e.g. "+ 1,500 Pts", without building a string.</summary>
    static void SetNumber(Text? label, string prefix, float value, string format, string suffix)
    {
        if (label is null) return;
        Span<char> text = stackalloc char[prefix.Length + 48 + suffix.Length];
        prefix.CopyTo(text);
        value.TryFormat(text[prefix.Length..], out var written, format, System.Globalization.CultureInfo.CurrentCulture);
        var at = prefix.Length + written;
        suffix.CopyTo(text[at..]);
        label.SetText(text[..(at + suffix.Length)]);
    }

    /// <summary>n + suffix with no space, e.g. "72MPH", without building a string.</summary>
    static void SetNumber(Text label, int n, string suffix)
    {
        Span<char> text = stackalloc char[11 + suffix.Length];
        n.TryFormat(text, out var written, provider: System.Globalization.CultureInfo.CurrentCulture);
        suffix.CopyTo(text[written..]);
        label.SetText(text[..(written + suffix.Length)]);
    }
}
