using Apex.Engine;

namespace Apex;

/// <summary>
/// Records every racer's motion once per physics step during the race, in memory only, and plays the whole race
/// back afterwards under the cinematic camera, with pause, fast forward, rewind and restart.
/// </summary>
public class ReplayManager : Component
{
    public enum ReplayState { Recording = 0, Playing = 1, NONE = 2 }

    /// <summary>One recorded track: a racer, its body and vehicle, and a frame per recorded physics step.</summary>
    [Serializable]
    public class Racer
    {
        public SceneObject? racer;
        public RigidBody? racerRigidbody;
        public List<VehicleState> vehicleState = [];
        public Car_Controller? carController;
        public Motorbike_Controller? motorbikeController;
        public SceneObject? motorbikeChassis;
        public List<MotorbikeChassisState> motorbikeChassisState = [];
        /// <summary>The rider's animation at each step, so the replay shows the leans and tucks ridden, and a finish pose only after the finish.</summary>
        public List<RiderPoseState> riderPose = [];
    }

    const int InitialTracks = 100;

    public static ReplayManager? instance;

    public ReplayState replayState = ReplayState.NONE;
    public List<Racer> racers = [];
    public int CurrentFrame;
    public int TotalFrames;
    public float ReplayPercent;
    public int PlaybackSpeed = 1;
    public bool RunOnce = true;

    /// <summary>
    /// Race time each track reserves room for when recording starts, so that recording allocates nothing per step;
    /// a longer race still records, the track then grows by doubling.
    /// </summary>
    public float reservedSeconds = 300f;

    protected override void OnCreated()
    {
        instance = this;
        replayState = ReplayState.NONE;
        for (var i = 0; i < InitialTracks; i++) racers.Add(new Racer());
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Race start: one track per racer, and recording begins with the next physics step.</summary>
    public void GetRacersAndStartRecording(IReadOnlyList<Statistics> allRacers)
    {
        var n = allRacers.Count;
        if (racers.Count > n) racers.RemoveRange(n, racers.Count - n);
        // A scene of more racers than the tracks a new manager holds still records every one of them.
        while (racers.Count < n) racers.Add(new Racer());

        var reserve = (int)MathF.Ceiling(reservedSeconds / GameTime.FixedDelta);
        for (var i = 0; i < n; i++)
        {
            var track = racers[i];
            var racer = allRacers[i].SceneObject;
            track.racer = racer;
            track.racerRigidbody = null;
            track.carController = racer.GetComponent<Car_Controller>();
            track.motorbikeController = null;
            track.motorbikeChassis = null;
            track.vehicleState.Clear();
            track.motorbikeChassisState.Clear();
            track.riderPose.Clear();
            var bike = racer.GetComponent<Motorbike_Controller>();
            // A car records as a bike does, so a car race plays back too.
            if (bike is null && track.carController is null) continue;
            track.motorbikeController = bike;
            track.racerRigidbody = racer.GetComponent<RigidBody>();
            track.motorbikeChassis = bike?.chassis;
            track.vehicleState.Capacity = Math.Max(track.vehicleState.Capacity, reserve);
            if (track.motorbikeChassis is not null) track.motorbikeChassisState.Capacity = Math.Max(track.motorbikeChassisState.Capacity, reserve);
            if (bike?.MyANim is not null) track.riderPose.Capacity = Math.Max(track.riderPose.Capacity, reserve);
        }
        replayState = ReplayState.Recording;
    }

    /// <summary>Race end: recording stops and the replay's length is fixed.</summary>
    public void StopRecording()
    {
        replayState = ReplayState.NONE;
        TotalFrames = GetTotalFrames();
    }

    int GetTotalFrames() => racers.Count > 0 ? racers[0].vehicleState.Count : 0;

    protected override void EveryPhysicsStep()
    {
        switch (replayState)
        {
            case ReplayState.Recording: RecordFrame(); break;
            case ReplayState.Playing: PlayFrame(); break;
        }
    }

    void RecordFrame()
    {
        foreach (var track in racers)
        {
            if (track.racer is not { IsDestroyed: false } racer) continue;
            if (track.motorbikeController is { } bike) track.vehicleState.Add(VehicleState.Of(racer.Transform, track.racerRigidbody, bike));
            else if (track.carController is { } car) track.vehicleState.Add(VehicleState.Of(racer.Transform, track.racerRigidbody, car));
            else continue;
            if (track.motorbikeChassis is { } chassis) track.motorbikeChassisState.Add(new MotorbikeChassisState(chassis.Transform.LocalRotation));
            if (track.motorbikeController?.MyANim is { } rider) track.riderPose.Add(new RiderPoseState(rider.CurrentState, rider.Speed));
        }
    }

    void PlayFrame()
    {
        CurrentFrame = Math.Max(0, CurrentFrame + PlaybackSpeed);
        // Rewinding stops at the start and normal speed resumes.
        if (CurrentFrame <= 2) AdjustPlaybackSpeed(1);

        var last = GetTotalFrames() - 1;
        if (CurrentFrame >= last)
        {
            replayState = ReplayState.NONE;
            ExitReplay();
            return;
        }
        var normalSpeed = PlaybackSpeed == 1;
        foreach (var track in racers)
        {
            // A racer gone from the scene, or one that stopped recording early, keeps its last pose.
            if (track.racer is not { IsDestroyed: false } || CurrentFrame >= track.vehicleState.Count) continue;
            var frame = track.vehicleState[CurrentFrame];
            if (track.racerRigidbody is { IsDestroyed: false } body) SetVehicleStateFromReplayFrame(body, frame, normalSpeed, track.carController, track.motorbikeController);
            if (track.motorbikeChassis is { } chassis && CurrentFrame < track.motorbikeChassisState.Count)
                SetMotorbikeChassisRotation(chassis, track.motorbikeChassisState[CurrentFrame].chassisRot);
            if (track.motorbikeController?.MyANim is { } rider && CurrentFrame < track.riderPose.Count) track.riderPose[CurrentFrame].ApplyTo(rider);
        }
        ReplayPercent = TotalFrames > 0 ? (float)CurrentFrame / TotalFrames : 0f;
    }

    static void SetVehicleStateFromReplayFrame(RigidBody body, in VehicleState frame, bool normalSpeed, Car_Controller? car, Motorbike_Controller? bike)
    {
        frame.ApplyTo(body, normalSpeed);
        if (car is not null) frame.ApplyInputs(car);
        if (bike is not null) frame.ApplyInputs(bike);
    }

    static void SetMotorbikeChassisRotation(SceneObject chassis, System.Numerics.Quaternion rot) => chassis.Transform.LocalRotation = rot;

    /// <summary>A speed button: frames per physics step, negative to rewind; pressing the same one again returns to normal speed.</summary>
    public void AdjustPlaybackSpeed(int s)
    {
        PlaybackSpeed = PlaybackSpeed == s ? 1 : s;
        if (GameTime.Scale < 1f) GameTime.Scale = 1f;
    }

    /// <summary>Toggles the pause; the whole game's time stops with the picture.</summary>
    public void PauseReplay()
    {
        if (PlaybackSpeed == 0)
        {
            PlaybackSpeed = 1;
            GameTime.Scale = 1f;
        }
        else
        {
            PlaybackSpeed = 0;
            GameTime.Scale = 0f;
        }
    }

    /// <summary>The results screen's replay button: the race again from its first frame, under the cinematic camera.</summary>
    public void ViewReplay()
    {
        RaceManager.instance?.WinEffect?.SetActive(false);
        RunOnce = true;
        RestartReplay();
        if (TotalFrames < 1) return;
        CameraManager.instance?.ActivateCinematicCamera();
        DisableInputs();
        RaceManager.instance?.SwitchRaceState(RaceManager.RaceState.Replay);
        replayState = ReplayState.Playing;
        ResetRaceValues();
    }

    void RestartReplay()
    {
        if (RaceUI.instance is { } hud) hud.StartRoutine(nameof(RaceUI.ScreenFadeOut), hud.ScreenFadeOut(0.3f));
        ResetRaceValues();
        CurrentFrame = 0;
    }

    /// <summary>Leaves the replay for the results; runs once per viewing, whether the player leaves or the replay ends.</summary>
    public void ExitReplay()
    {
        if (!RunOnce) return;
        RunOnce = false;
        Log.Info("viewed full replay");
        replayState = ReplayState.NONE;
        RaceManager.instance?.SwitchRaceState(RaceManager.RaceState.Complete);
        AdjustPlaybackSpeed(1);
    }

    /// <summary>The skid marks of the race would lie over the replay's own.</summary>
    static void ResetRaceValues() => SceneObject.FindComponent<Skidmark>()?.ClearSkidmarks();

    void DisableInputs()
    {
        if (RaceManager.instance is not { } race) return;
        foreach (var track in racers)
            if (track.racer is { IsDestroyed: false } racer) race.DisableRacerInput(racer);
    }
}
