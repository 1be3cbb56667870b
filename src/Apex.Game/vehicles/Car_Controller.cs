/*
 * Prepares a car at start-up and then, once a frame, turns the state of its physics body into
 * gear, engine sound, visual wheel poses, slip flags and speed. BeforeFirstFrame has to run first:
 * it finds the rigid body and fills the wheel lists, without which EveryPhysicsStep returns at
 * once. The two update loops talk through fields: EveryFrame measures currentSpeed, and the
 * physics step compares it with speedLimit to allow torque or cap the velocity. The input fields
 * are only read here, so other code has to write them.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The physics driver of a car: the motorbike's input contract (<see cref="motorInput"/>, <see cref="brakeInput"/>,
/// <see cref="steerInput"/>, <see cref="usingNitro"/>) plus <see cref="handbrakeInput"/>, on four wheels with front- or
/// rear-wheel drive, anti-roll bars and a drift set-up for drift races.
/// </summary>
public partial class Car_Controller : Component
{
    public enum Propulsion { RWD = 0, FWD = 1 }

    public enum SpeedUnit { MPH = 0, KPH = 1 }

    public Propulsion _propulsion = Propulsion.RWD;
    /// <summary>
    /// Only UnitFactor depends on this; the speed settings are not converted. A topSpeed of 150
    /// means 150 mph (about 67 m/s) or 150 km/h (about 42 m/s).
    /// </summary>
    public SpeedUnit _speedUnit = SpeedUnit.MPH;
    public Transform? FL_Wheel, FR_Wheel, RL_Wheel, RR_Wheel;
    List<Transform?> wheeltransformList = [];
    public WheelCollider? FL_WheelCollider, FR_WheelCollider, RL_WheelCollider, RR_WheelCollider;
    /// <summary>
    /// Filled in the order front left, front right, rear left, rear right. A missing collider is
    /// left out, and a count below four stops the physics step before it touches the nullable
    /// collider fields.
    /// </summary>
    List<WheelCollider> wheelcolliderList = [];
    List<Wheels> wheelsComponent = [];
    public float engineTorque = 800f;
    public float brakeTorque = 2000f;
    public float handbrakeTourque = 6000f;
    public float maxSteerAngle = 30f;
    /// <summary>
    /// In display units. With enableNitro set, Nitro overwrites it on each controlled physics step,
    /// from nitroTopSpeed or topspeedCache, so a lasting change must go into topspeedCache too.
    /// </summary>
    public float topSpeed = 150f;
    public float boost = 100f;
    public float currentSpeed;
    public float maxReverseSpeed = 75f;
    float currentSteerAngle;
    public float brakeForce = 15000f;
    public int numberOfGears = 6;
    public int currentGear;
    float[] gearSpeeds = [];
    RigidBody? rigid;
    public Vector3 centerOfMass;
    public float antiRollAmount = 8000f;
    public float downforce = 50f;
    /// <summary>
    /// Half of this share of a heading change is turned into the velocity: at 0.8, a 2 degree turn
    /// rotates it by 0.8 degrees.
    /// </summary>
    public float steerHelper = 0.8f;
    public float traction = 0.5f;
    public float forwardSlipLimit = 0.4f;
    public float sidewaySlipLimit = 0.35f;
    public AudioSource? engineAudioSource, nitroAudioSource;
    public AudioClip? engineSound, nitroSound;
    public List<AudioClip> crashSounds = [];
    public bool controllable, reversing, enableSlipstream, enableNitro, usingNitro;
    public bool onPenaltySurface;
    public SceneObject? brakelightGroup;
    public Transform? steeringWheel;
    float speedLimit;
    /// <summary>
    /// Velocity in the car's own axes, taken at the end of the previous physics step; its Z tells
    /// Brake and the reversing test whether the car still rolls forward.
    /// </summary>
    Vector3 velocityDir;
    float currentRotation;
    public float topspeedCache;
    public float slipstreamRayHeight;
    public float slipstreamRayLength = 20f;
    public float slipstreamStrength = 2.5f;
    public float nitroStrength = 5f;
    public float addedNitroSpeed = 25f;
    public float nitroRegenerationRate = 0.1f;
    public float nitroDepletionRate = 0.25f;
    /// <summary>
    /// Runs from 0 to 1. At the default rates a full charge burns for 4 seconds and refills in 10.
    /// </summary>
    public float nitroCapacity = 1f;
    public float nitroAddedSpeed = 20f;
    float nitroTopSpeed;
    public SceneObject? nitroGroup;
    /// <summary>
    /// brakeInput doubles as the reverse throttle once the car no longer rolls forward.
    /// </summary>
    public float motorInput, brakeInput, steerInput, handbrakeInput;

    /// <summary>
    /// The rear-left tyre slides sideways past <see cref="sidewaySlipLimit"/>: what the drift scorer counts as a drift.
    /// Refreshed every frame.
    /// </summary>
    public bool Drifting { get; private set; }

    /// <summary>From metres per second to the display unit.</summary>
    public float UnitFactor => _speedUnit == SpeedUnit.KPH ? 3.6f : 2.237f;

    protected override void BeforeFirstFrame()
    {
        rigid = GetComponent<RigidBody>();
        if (rigid is not null)
        {
            rigid.CenterOfMass = centerOfMass;
            rigid.Drag = 0.01f;
            rigid.AngularDrag = 0f;
        }
        else Log.Error($"{Name}: a car needs a rigid body");

        wheeltransformList.Clear();
        wheelcolliderList.Clear();
        wheelsComponent.Clear();
        AddWheel(FL_Wheel, FL_WheelCollider);
        AddWheel(FR_Wheel, FR_WheelCollider);
        AddWheel(RL_Wheel, RL_WheelCollider);
        AddWheel(RR_Wheel, RR_WheelCollider);
        foreach (var w in wheelsComponent) w.SetupWheelCollider(50f, 25000f, 2000f);
        if (RaceManager.instance is { _raceType: RaceManager.RaceType.Drift }) PrepareForDriftRace();

        gearSpeeds = Motorbike_Controller.BuildGearTable(topSpeed, numberOfGears);
        currentGear = 1;

        VehicleEffects.SetUpLoop(engineAudioSource, engineSound);
        VehicleEffects.SetUpLoop(nitroAudioSource, nitroSound);
        engineAudioSource?.Play();

        // speedLimit needs a value here because Drive leaves it alone while the car is not
        // controllable, yet LimitSpeed still runs and would stop a moving car at a limit of zero.
        topspeedCache = speedLimit = topSpeed;
        nitroTopSpeed = topSpeed + nitroAddedSpeed;
        brakelightGroup?.SetActive(false);
        VehicleEffects.PrepareNitroFlames(nitroGroup);
        // In a race the car starts without controls, so whoever hands them over must set
        // controllable after this has run.
        if (controllable && RaceManager.instance is not null) controllable = false;
    }

    /// <summary>
    /// A drift race is scored on sliding: no steering help, no extra grip, and the rear wheels driven so that
    /// the throttle can hold the tail out.
    /// </summary>
    public void PrepareForDriftRace()
    {
        steerHelper = 0f;
        // Traction sets side stiffness to 1 plus this value, so zero leaves plain 1 instead of the
        // default 1.5.
        traction = 0f;
        if (_propulsion != Propulsion.FWD) return;
        _propulsion = Propulsion.RWD;
        Log.Info("Setting propulsion to RWD for the drift race");
    }

    void AddWheel(Transform? visual, WheelCollider? collider)
    {
        wheeltransformList.Add(visual);
        if (collider is null)
        {
            Log.Error($"{Name}: a car needs four wheel colliders");
            return;
        }
        wheelcolliderList.Add(collider);
        if (collider.GetComponent<Wheels>() is { } wheels) wheelsComponent.Add(wheels);
        else Log.Error($"{collider.Name}: a wheel collider of a car needs a Wheels component");
    }

    protected override void EveryFrame()
    {
        // Speed is measured at the end of this method, so the gear and engine pitch follow the
        // previous frame's value.
        currentGear = Motorbike_Controller.NextGear(currentGear, currentSpeed, gearSpeeds, FL_WheelCollider?.Rpm ?? 0f);
        if (engineAudioSource is { } engine && gearSpeeds.Length > 0)
        {
            // Pitch climbs within each gear and drops on an upshift: at 60 in a gear whose table
            // speed is 80 the target is 1.75, approached by at most 0.05 a frame.
            engine.Pitch = Mathx.MoveTowards(engine.Pitch, currentSpeed / gearSpeeds[currentGear] + 1f, 0.05f);
            engine.Volume = Mathx.MoveTowards(engine.Volume, MathF.Abs(motorInput) + 0.75f, 0.05f);
        }

        PlaceVisualWheels();
        ReadWheelSlip();
        // Index 3 is the rear right wheel, the last one added.
        if (wheelsComponent.Count == 4) onPenaltySurface = wheelsComponent[3].wheelOnPenaltySurface;
        if (rigid is not null) currentSpeed = Motorbike_Controller.RoundSpeed(rigid.Velocity.Length() * UnitFactor);
    }

    /// <summary>Each visual wheel sits where its collider's wheel is, steered and spinning.</summary>
    void PlaceVisualWheels()
    {
        PlaceVisualWheel(FL_Wheel, FL_WheelCollider);
        PlaceVisualWheel(FR_Wheel, FR_WheelCollider);
        PlaceVisualWheel(RL_Wheel, RL_WheelCollider);
        PlaceVisualWheel(RR_Wheel, RR_WheelCollider);
    }

    static void PlaceVisualWheel(Transform? visual, WheelCollider? collider)
    {
        if (visual is null || collider is null) return;
        collider.GetWorldPose(out var position, out var rotation);
        visual.SetPositionAndRotation(position, rotation);
    }

    void ReadWheelSlip()
    {
        for (var i = 0; i < wheelcolliderList.Count && i < wheelsComponent.Count; i++)
        {
            wheelcolliderList[i].GetGroundHit(out var hit);
            wheelsComponent[i].shouldEmit = MathF.Abs(hit.ForwardSlip) >= forwardSlipLimit || MathF.Abs(hit.SidewaysSlip) >= sidewaySlipLimit;
        }
        // The default hit stays when there is no rear left collider, giving zero slip and no
        // drift.
        var rearLeft = default(WheelHit);
        RL_WheelCollider?.GetGroundHit(out rearLeft);
        Drifting = MathF.Abs(rearLeft.SidewaysSlip) > sidewaySlipLimit;
    }

    /// <summary>The steering lock: the full lock at rest, falling linearly to half of it at twice the top speed.</summary>
    public static float SteerLock(float maxSteer, float speed, float topSpeed)
    {
        // With a lock of 30 and a top speed of 150, speed 0 gives 30 degrees, 150 gives 22.5, and
        // 300 or more gives 15. A top speed of zero or less avoids the division and gives half
        // lock.
        var t = topSpeed > 0f ? Mathx.Clamp01(speed / (2f * topSpeed)) : 1f;
        return maxSteer + (0.5f * maxSteer - maxSteer) * t;
    }

    protected override void OnCollision(Collision collision) => VehicleEffects.PlayCrashSounds(collision, crashSounds, currentSpeed);
}
