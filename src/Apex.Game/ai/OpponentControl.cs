using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The computer rider: follows the look-ahead point of the racer's progress tracker, slows for sharp bends
/// and spins, wanders a little across the road, feels around itself with rays, overtakes, reverses out of
/// walls, asks for a respawn when stuck for long and fires nitro on nitro gates. It writes the same
/// inputs into the bike or the car that the player's controls do.
/// </summary>
public class OpponentControl : Component
{
    public enum AiDifficulty
    {
        Custom = 0, Easy = 1, EasyMedium = 2, Meduim = 3, Hard = 4, veryHard1 = 5, extremHard2 = 6,
        TooHard3 = 7, TooHard4 = 8, TooHard5 = 9, TooHard6 = 10, TooHard7 = 11,
    }

    public enum AiState { FollowingPath = 0, Overtaking = 1 }

    public const string NitroTriggerTag = "NitroTrigger";

    public AiDifficulty difficulty = AiDifficulty.Meduim;
    AiState aiState = AiState.FollowingPath;
    Statistics? stats;
    Car_Controller? car_controller;
    Motorbike_Controller? bike_controller;
    RigidBody? body;
    public float accelerationSensitivity = 1f;
    public float accelerationWander = 0.1f;
    float accelerationFluctationRate = 0.5f;
    public float brakeSensitivity = 1f;
    public float steerSensitivity = 0.01f;
    public float avoidanceSensitivity = 0.1f;
    public float maxWanderDistance = 3f;
    public float wanderRate = 0.1f;
    public float cautionSpeed = 0.3f;
    public float overtakeStrength = 1.5f;
    public float nitroProbability = 0.5f;
    public float cautionAngle = 45f;
    public float cautionAmount = 30f;
    public float maxOvertakeTime = 5f;
    public bool randomBehaviour = true;
    public float forwardDistance = 18f;
    public float forwardLateralDistance = 1.5f;
    public float sidewayDistance = 2.5f;
    public float angleDistance = 8f;
    public float sensorHeight;
    public float respawnTime = 10f;
    /// <summary>Sideways acceleration the rider trusts its tyres with in a bend, m/s².</summary>
    public float bendGrip = 35f;
    /// <summary>Deceleration the rider plans its braking for a bend with, m/s².</summary>
    public float bendBraking = 8f;
    SceneObject? target;
    Transform? overtakeTarget;
    Vector3 offsetTargetPos;
    Vector3 steerVector;
    float newSteer;
    float avoidanceSteer;
    float avoidOffset;
    float randomValue;
    public float requiredSpeed;
    float aproachingAngle, spinningAngle, cautionRequired;
    float throttleSensitvity, throttle, targetAngle;
    float stuckTimer, reverseTimer;
    public float topSpeed;
    float currentSpeed;
    float brakeSpeed = 100f;
    float overtakeCounter;
    bool overtakeNow, reverse, somethingFront, somethingLeft, somethingRight;
    bool nitroRunning;
    float nitroLeft;
    ProgressTracker? tracker;
    bool offCourse;
    float offCourseTimer;

    /// <summary>Seconds off the course (behind a wall from the route, or fallen below it) before the rider asks to be put back.</summary>
    public float offCourseTime = 5f;

    /// <summary>Depth below the route that counts as fallen off the course, metres.</summary>
    const float FallenDepth = 20f;

    /// <summary>Where the rider aims this step: the route target shifted sideways by the wander or the overtake.</summary>
    public Vector3 AimPoint => offsetTargetPos;

    public AiState State => aiState;
    public bool Reversing => reverse;
    public bool SomethingFront => somethingFront;
    public bool SomethingLeft => somethingLeft;
    public bool SomethingRight => somethingRight;
    public bool OffCourse => offCourse;
    public float AvoidanceSteer => avoidanceSteer;
    public float CautionRequired => cautionRequired;

    protected override void OnCreated()
    {
        stats = GetComponent<Statistics>();
        car_controller = GetComponent<Car_Controller>();
        bike_controller = GetComponent<Motorbike_Controller>();
        body = GetComponent<RigidBody>();
        tracker = GetComponent<ProgressTracker>();
        randomValue = Runtime.ActiveScene.Random.Value * 100f;
    }

    protected override void BeforeFirstFrame()
    {
        SetDifficulty(LevelDifficulty());
        if (randomBehaviour)
        {
            var random = Runtime.ActiveScene.Random;
            wanderRate = random.Range(0.01f, 0.25f);
            accelerationFluctationRate = random.Range(0.1f, 1f);
        }
        CallRepeating(SensorSweep, 1f, 0.1f);
    }

    /// <summary>
    /// The level's difficulty from the menu's track table; a race started straight from the command line has no menu
    /// but was handed the level's difficulty through the stored keys, as the menu hands it over. Otherwise the easiest.
    /// </summary>
    static AiDifficulty LevelDifficulty()
    {
        if (MenuManager.mee is { } menu && MenuManager.CurrentLevel - 1 is var k && k >= 0 && k < menu.menuTracks.Length)
            return menu.menuTracks[k].aiDifficulty;
        return RaceManager.instance is { } race && KeyValueStore.HasKey(StoredKeys.AiDifficulty) ? race.aiDifficulty : AiDifficulty.Easy;
    }

    protected override void OnDisabled()
    {
        // A driver switched off leaves the bike nothing half-done: no reversing, no overtake, no nitro.
        reverse = false;
        reverseTimer = 0f;
        overtakeNow = false;
        EndOvertake();
        if (nitroRunning) StopNitro();
    }

    /// <summary>Applies a row of the difficulty table; <see cref="AiDifficulty.Custom"/> keeps the template's own tuning.</summary>
    public void SetDifficulty(AiDifficulty _difficulty)
    {
        if (_difficulty == AiDifficulty.Custom) return;
        difficulty = _difficulty;
        Log.Info("difficulty " + _difficulty);
        if (bike_controller is null && car_controller is null)
        {
            Log.Warning(Name + ": a difficulty needs a motorbike or a car controller");
            return;
        }
        var random = Runtime.ActiveScene.Random;
        var row = DifficultyRow.Of(_difficulty);
        // A car takes the same speeds as a bike of its level, so a car race is as hard as a bike race.
        if (bike_controller is not null) bike_controller.topSpeed = row.TopSpeed;
        if (car_controller is not null) car_controller.topSpeed = row.TopSpeed;
        accelerationSensitivity = row.Acceleration;
        accelerationWander = random.Range(row.WanderMin, row.WanderMax);
        brakeSensitivity = row.Brake;
        cautionSpeed = row.Caution;
        nitroProbability = random.Range(row.NitroMin, row.NitroMax);
        if (_difficulty == AiDifficulty.Meduim) Log.Info(SceneObject.Name + " Medium  " + row.TopSpeed);
    }

    /// <summary>One row of the difficulty table; a random entry is drawn between its two bounds.</summary>
    public readonly record struct DifficultyRow(float TopSpeed, float Acceleration, float WanderMin, float WanderMax, float Brake, float Caution, float NitroMin, float NitroMax)
    {
        public static DifficultyRow Of(AiDifficulty level) => level switch
        {
            AiDifficulty.Easy => new(130f, 0.3f, 0.3f, 0.45f, 0.3f, 0.6f, 0f, 0.7f),
            AiDifficulty.EasyMedium => new(140f, 0.5f, 0.2f, 0.35f, 0.3f, 0.7f, 0f, 0.25f),
            AiDifficulty.Meduim => new(140f, 0.7f, 0f, 0f, 0.7f, 0.6f, 0.25f, 0.75f),
            // The top of the nitro range is 8: such a rider may use every nitro gate.
            AiDifficulty.Hard => new(148f, 0.8f, 0f, 0f, 0.8f, 0.75f, 0.3f, 8f),
            AiDifficulty.veryHard1 => new(160f, 0.9f, 0f, 0f, 0.9f, 0.9f, 0.8f, 1f),
            AiDifficulty.extremHard2 => new(180f, 0.9f, 0f, 0f, 0.9f, 0.9f, 0.5f, 0.8f),
            AiDifficulty.TooHard3 => new(195f, 1f, 0f, 0f, 1f, 0.9f, 0.6f, 1f),
            AiDifficulty.TooHard4 => new(215f, 1f, 0f, 0f, 1f, 0.9f, 0.6f, 1f),
            AiDifficulty.TooHard5 => new(230f, 1f, 0f, 0f, 1f, 0.9f, 0.6f, 1f),
            AiDifficulty.TooHard6 => new(245f, 1f, 0f, 0f, 1f, 0.9f, 0.6f, 1f),
            _ => new(260f, 1f, 0f, 0f, 1f, 0.9f, 0.6f, 1f),
        };
    }

    bool RacingOn => RaceManager.instance is { raceStarted: true } && stats is { finishedRace: false, knockedOut: false };

    protected override void EveryFrame()
    {
        if (overtakeNow) OvertakeStep();
        if (nitroRunning) NitroStep();
        if (!RacingOn) return;
        if (currentSpeed > 3f) stuckTimer = 0f;
        else
        {
            stuckTimer += GameTime.Delta;
            if (stuckTimer >= 3f && !reverse && somethingFront) reverse = true;
        }
        // A rider that has left the course (over a wall, through the ground) would ride on for ever without
        // crossing another gate, so it is put back as a stuck one is.
        offCourseTimer = offCourse ? offCourseTimer + GameTime.Delta : 0f;
        if (stuckTimer >= respawnTime || offCourseTimer >= offCourseTime)
        {
            stuckTimer = 0f;
            offCourseTimer = 0f;
            offCourse = false;
            if (stats!.lastPassedNode is { } node) RaceManager.instance!.RespawnRacer(Transform, node, 3f);
        }
    }

    protected override void EveryPhysicsStep()
    {
        if (stats is null) return;
        if (car_controller is { } car)
        {
            currentSpeed = car.currentSpeed;
            topSpeed = stats.knockedOut ? brakeSpeed : car.topSpeed;
        }
        var outOfRace = stats.finishedRace || stats.knockedOut;
        if (outOfRace && SceneObject.Tag != RaceManager.PlayerTag)
        {
            topSpeed = 0f;
            return;
        }
        if (bike_controller is not null) currentSpeed = bike_controller.currentSpeed;
        else if (car_controller is null) return;
        // The player's vehicle rides on gently after the line.
        topSpeed = stats.finishedRace && SceneObject.Tag == RaceManager.PlayerTag ? 80f
            : stats.knockedOut ? brakeSpeed
            : bike_controller?.topSpeed ?? car_controller!.topSpeed;
        Navigate();
    }

    void Navigate()
    {
        target = stats!.target;
        requiredSpeed = topSpeed;
        if (target is null) return;
        var aim = target.Transform;

        aproachingAngle = Mathx.Angle(Transform.Forward, aim.Forward);
        spinningAngle = (body?.AngularVelocity.Length() ?? 0f) * cautionAmount;
        cautionRequired = Caution(spinningAngle, aproachingAngle, cautionAngle);
        requiredSpeed = MathF.Min(WantedSpeed(topSpeed, cautionSpeed, cautionRequired), BendSpeedAhead());

        var time = (float)GameTime.Elapsed;
        var offset = aiState == AiState.Overtaking
            ? avoidOffset
            : (Perlin.Noise(time * wanderRate, randomValue) * 2f - 1f) * maxWanderDistance;
        offsetTargetPos = aim.Position + aim.Right * offset;

        throttleSensitvity = requiredSpeed < currentSpeed ? brakeSensitivity : accelerationSensitivity;
        throttle = Math.Clamp((requiredSpeed - currentSpeed) * throttleSensitvity, -1f, 1f);
        throttle *= 1f - accelerationWander + Perlin.Noise(time * accelerationFluctationRate, randomValue) * accelerationWander;

        steerVector = Transform.InverseTransformPoint(offsetTargetPos);
        targetAngle = MathF.Atan2(steerVector.X, steerVector.Z) * Mathx.Rad2Deg;
        newSteer = Math.Clamp(targetAngle * steerSensitivity, -1f, 1f);

        FeedInput(throttle, throttle, newSteer);
    }

    /// <summary>
    /// The speed, in the bike's unit, from which the sharpest bend within stopping distance can still be made.
    /// The target's heading alone reacts too late at the top of the table: a bend is already close by the
    /// time it turns.
    /// </summary>
    float BendSpeedAhead()
    {
        if (tracker?.circuit is not { } circuit) return float.PositiveInfinity;
        var unit = bike_controller?.UnitFactor ?? car_controller?.UnitFactor ?? 0f;
        if (unit == 0f) return float.PositiveInfinity;
        return BendLookout.SafeSpeed(circuit, tracker.progressDistance, currentSpeed / unit, bendGrip, bendBraking) * unit;
    }

    /// <summary>How much caution a turn or a spin calls for: 0 none, 1 full (at <paramref name="cautionAngle"/> degrees).</summary>
    public static float Caution(float spinningAngle, float aproachingAngle, float cautionAngle) =>
        cautionAngle == 0f ? 0f : Mathx.Clamp01(MathF.Max(spinningAngle, aproachingAngle) / cautionAngle);

    /// <summary>The wanted speed: full caution cuts it to <paramref name="cautionSpeed"/> of the top speed.</summary>
    public static float WantedSpeed(float topSpeed, float cautionSpeed, float caution) =>
        topSpeed + (topSpeed * cautionSpeed - topSpeed) * caution;

    /// <summary>Writes the inputs into the bike: a negative throttle brakes, reversing brakes fully and mirrors the steering.</summary>
    public void FeedInput(float motor, float brake, float steer)
    {
        if (reverse)
        {
            motor = 0f;
            brake = 1f;
        }
        else
        {
            motor = Math.Clamp(motor, 0f, 1f);
            brake = -Math.Clamp(brake, -1f, 0f);
        }
        steer = (reverse ? -steer : steer) + avoidanceSteer;
        if (car_controller is { } car)
        {
            car.motorInput = motor;
            car.brakeInput = brake;
            car.handbrakeInput = 0f;
            car.steerInput = steer + avoidanceSteer;
        }
        if (bike_controller is null) return;
        bike_controller.motorInput = motor;
        bike_controller.brakeInput = brake;
        // The side sensors' kick is added a second time here: it steers twice as hard as it reads.
        bike_controller.steerInput = steer + avoidanceSteer;
    }

    /// <summary>Seven rays around the rider: what is in front, to the left and to the right, and which of it is a racer.</summary>
    public void SensorSweep()
    {
        if (!IsActiveAndEnabled) return;
        avoidanceSteer = 0f;
        somethingFront = somethingLeft = somethingRight = false;

        var origin = Transform.Position + Transform.Up * sensorHeight;
        var forward = Transform.Forward;
        var right = Transform.Right;
        var up = Transform.Up;

        if (Probe(origin, forward, forwardDistance, out var ahead))
        {
            somethingFront = true;
            if (ahead is not null)
            {
                overtakeTarget = ahead;
                StartOvertake();
            }
        }
        if (Probe(origin + right * forwardLateralDistance, forward, forwardDistance, out _)) somethingFront = true;
        if (Probe(origin - right * forwardLateralDistance, forward, forwardDistance, out _)) somethingFront = true;

        offCourse = LeftTheCourse(origin);

        var kick = 0.5f * avoidanceSensitivity;
        SideProbe(origin, Turned(forward, up, 30f), angleDistance, -kick, ref somethingRight);
        SideProbe(origin, Turned(forward, up, -30f), angleDistance, kick, ref somethingLeft);
        SideProbe(origin, Turned(forward, up, 90f), sidewayDistance, -kick, ref somethingRight);
        SideProbe(origin, Turned(forward, up, -90f), sidewayDistance, kick, ref somethingLeft);
    }

    void SideProbe(Vector3 origin, Vector3 direction, float length, float kick, ref bool flag)
    {
        if (!Probe(origin, direction, length, out var racer)) return;
        flag = true;
        // Each later ray that sees a racer overwrites the kick of an earlier one.
        if (racer is not null) avoidanceSteer = kick;
    }

    /// <summary>True when the rider is far below its route point, or something that is no racer stands between the two.</summary>
    bool LeftTheCourse(Vector3 origin)
    {
        if (tracker is null) return false;
        var route = tracker.progressPoint.position + Transform.Up * sensorHeight;
        if (origin.Y < route.Y - FallenDepth) return true;
        var toRoute = route - origin;
        var length = toRoute.Length();
        if (length < 1f || !Physics.Raycast(origin, toRoute / length, out var hit, length, Layers.Everything, body)) return false;
        return hit.Collider.SceneObject.Layer != Layers.IgnoreCollision && hit.Transform.Root.SceneObject.GetComponent<Statistics>() is null;
    }

    static Vector3 Turned(Vector3 forward, Vector3 up, float degrees) =>
        Vector3.Transform(forward, Rotation.AngleAxis(degrees, up));

    /// <summary>One ray; <paramref name="racer"/> is the hit racer's root, unless the hit object passes through racers.</summary>
    bool Probe(Vector3 origin, Vector3 direction, float length, out Transform? racer)
    {
        racer = null;
        if (!Physics.Raycast(origin, direction, out var hit, length, Layers.Everything, body)) return false;
        if (hit.Collider.SceneObject.Layer == Layers.IgnoreCollision) return true;
        var root = hit.Transform.Root;
        if (root.SceneObject.GetComponent<Statistics>() is not null) racer = root;
        return true;
    }

    /// <summary>
    /// Begins passing the racer in <see cref="overtakeTarget"/>. The manoeuvre is stepped every frame from
    /// <see cref="EveryFrame"/> rather than run as a routine, so starting one, which happens often, allocates nothing.
    /// </summary>
    void StartOvertake()
    {
        if (aiState == AiState.Overtaking) return;
        aiState = AiState.Overtaking;
        overtakeNow = true;
        OvertakeStep();
    }

    /// <summary>Moves the aim to the other side of the racer ahead until it is passed, gone or the time is up.</summary>
    void OvertakeStep()
    {
        overtakeCounter += GameTime.Delta;
        if (overtakeCounter > maxOvertakeTime) EndManoeuvre();
        else if (overtakeTarget is not null && !overtakeTarget.SceneObject.IsDestroyed)
        {
            var local = Transform.InverseTransformPoint(overtakeTarget.Position);
            var side = MathF.Atan2(local.X, local.Z);
            avoidOffset = side >= 0f ? -overtakeStrength : overtakeStrength;
            var off = MathF.Abs(side) * Mathx.Rad2Deg;
            var distance = local.Length();
            if ((off > 90f && distance > 5f) || distance > 20f) EndManoeuvre();
        }
    }

    void EndManoeuvre()
    {
        overtakeNow = false;
        aiState = AiState.FollowingPath;
        overtakeCounter = 0f;
    }

    public void EndOvertake()
    {
        aiState = AiState.FollowingPath;
        overtakeCounter = 0f;
    }

    /// <summary>
    /// Three seconds of full brake with mirrored steering: the bike rolls back off what stopped it. Counted
    /// after the frame's updates, where a routine would step, so starting one allocates nothing.
    /// </summary>
    protected override void AfterFrameUpdates()
    {
        if (!reverse) return;
        if (reverseTimer < 3f) reverseTimer += GameTime.Delta;
        else
        {
            reverseTimer = 0f;
            reverse = false;
        }
    }

    protected override void OnCollision(Collision collision)
    {
        var other = collision.Transform.Root;
        if (other == Transform.Root || other.SceneObject.GetComponent<Statistics>() is null) return;
        if (Mathx.Angle(Transform.Forward, other.Position - Transform.Position) >= 90f) return;
        overtakeTarget = other;
        StartOvertake();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != NitroTriggerTag) return;
        if (Runtime.ActiveScene.Random.Value <= nitroProbability) StartNitro(5f);
    }

    /// <summary>A burst of nitro, counted down from <see cref="EveryFrame"/> like the overtake, so a gate allocates nothing.</summary>
    void StartNitro(float seconds)
    {
        if (!IsActiveAndEnabled || stats is { knockedOut: true }) return;
        if (car_controller is { } car)
        {
            if (car.usingNitro) return;
            // A car holds its nitro back while something is in its way.
            car.usingNitro = !somethingFront;
        }
        if (bike_controller is { } bike)
        {
            if (bike.usingNitro) return;
            bike.usingNitro = true;
        }
        if (car_controller is null && bike_controller is null) return;
        nitroRunning = true;
        nitroLeft = seconds;
    }

    void NitroStep()
    {
        nitroLeft -= GameTime.Delta;
        if (nitroLeft <= 0f) StopNitro();
    }

    void StopNitro()
    {
        if (car_controller is not null) car_controller.usingNitro = false;
        if (bike_controller is not null) bike_controller.usingNitro = false;
        nitroRunning = false;
    }
}
