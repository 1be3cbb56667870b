using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The physics driver of every motorbike, the player's and the computer's alike. A driver writes
/// <see cref="motorInput"/>, <see cref="brakeInput"/>, <see cref="steerInput"/> and <see cref="usingNitro"/>;
/// this turns them into wheel torques, steering and forces, keeps the bike upright by leaning only its
/// visual chassis, counts gears and drives the engine sound.
/// </summary>
public partial class Motorbike_Controller : Component
{
    public enum SpeedUnit { MPH = 0, KPH = 1 }

    public bool canlean = true;
    public SpeedUnit _speedUnit = SpeedUnit.MPH;
    public Transform? frontWheelTransform, rearWheelTransform;
    // The visual wheels' angles about their axles, degrees.
    float frontSpin, rearSpin;
    public List<Transform> wheeltransformList = [];
    public WheelCollider? frontWheelCollider, rearWheelCollider;
    List<WheelCollider> wheelcolliderList = [];
    List<Wheels> wheelsComponent = [];
    public float forwardSlipLimit = 0.4f;
    public float sidewaySlipLimit = 0.35f;
    public float engineTorque = 1000f;
    public float brakeTorque = 1000f;
    public float maxSteerAngle = 30f;
    public float topSpeed = 150f;
    public float boost = 2000f;
    public float currentSpeed;
    float currentSteerAngle;
    public float brakeForce = 8000f;
    public Animator? MyANim;
    public float ExactSpeed;
    public int numberOfGears = 6;
    public int currentGear;
    float[] gearSpeeds = [];
    RigidBody? rigid;
    public Vector3 centerOfMass;
    public float downforce = 100f;
    public float leanAmount = 60f;
    public float maxLeanAngle = 40f;
    public float leanDamping = 2.5f;
    public float steerHelper = 0.5f;
    public float traction = 0.5f;
    public float lean;
    public AudioSource? engineAudioSource, nitroAudioSource;
    public AudioClip? engineSound, nitroSound;
    public List<AudioClip> crashSounds = [];
    public bool IsAi = true;
    public bool controllable;
    public bool reversing;
    public bool enableSlipstream;
    public bool enableNitro;
    public bool usingNitro;
    public bool onPenaltySurface;
    public float MovingDirection;
    public SceneObject? chassis, handlebars, brakelightGroup;
    float speedLimit;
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
    public float nitroCapacity = 1f;
    public float nitroAddedSpeed = 20f;
    float nitroTopSpeed;
    public SceneObject? nitroGroup;
    public float motorInput, brakeInput, steerInput;
    /// <summary>The drift scorer on this bike, if any; it switches itself off on a motorbike, but still hears of every slide.</summary>
    DriftPointController? DPC;
    const float DriftSlip = 0.2f;
    bool Ronce = true;
    string PlayingAnim = string.Empty;
    public Quaternion targetAngle = new(0f, 0f, 0f, 0f);
    float TempEulerY, turnadjust;

    /// <summary>From metres per second to the display unit.</summary>
    public float UnitFactor => _speedUnit == SpeedUnit.KPH ? 3.6f : 2.237f;

    protected override void BeforeFirstFrame()
    {
        nitroCapacity = 0f;

        rigid = GetComponent<RigidBody>();
        if (rigid is not null)
        {
            rigid.CenterOfMass = centerOfMass;
            rigid.Constraints = RigidBodyConstraints.FreezeRotationZ;
            rigid.Drag = 0.01f;
            rigid.AngularDrag = 0f;
            rigid.MaxAngularVelocity = 2f;
        }
        else Log.Error($"{Name}: a motorbike needs a rigid body");

        wheelcolliderList.Clear();
        wheeltransformList.Clear();
        wheelsComponent.Clear();
        AddWheel(frontWheelTransform, frontWheelCollider);
        AddWheel(rearWheelTransform, rearWheelCollider);
        foreach (var w in wheelsComponent) w.SetupWheelCollider(150f, 60000f, 4500f);

        gearSpeeds = BuildGearTable(topSpeed, numberOfGears);
        currentGear = 1;

        VehicleEffects.SetUpLoop(engineAudioSource, engineSound);
        VehicleEffects.SetUpLoop(nitroAudioSource, nitroSound);

        topspeedCache = speedLimit = topSpeed;
        nitroTopSpeed = topSpeed + nitroAddedSpeed;
        brakelightGroup?.SetActive(false);
        VehicleEffects.PrepareNitroFlames(nitroGroup);
        if (controllable && RaceManager.instance is not null) controllable = false;
        DPC = GetComponent<DriftPointController>();
    }

    void AddWheel(Transform? visual, WheelCollider? collider)
    {
        if (visual is not null) wheeltransformList.Add(visual);
        if (collider is null)
        {
            Log.Error($"{Name}: a motorbike needs a front and a rear wheel collider");
            return;
        }
        wheelcolliderList.Add(collider);
        if (collider.GetComponent<Wheels>() is { } wheels) wheelsComponent.Add(wheels);
        else Log.Error($"{collider.Name}: a wheel collider of a motorbike needs a Wheels component");
    }

    protected override void EveryFrame()
    {
        if (RaceManager.instance is not { } race) return;

        if (race.StartEnigneSound && Ronce)
        {
            Ronce = false;
            engineAudioSource?.Play();
        }

        currentGear = NextGear(currentGear, currentSpeed, gearSpeeds, rearWheelCollider?.Rpm ?? 0f);
        if (engineAudioSource is { } engine)
        {
            engine.Pitch = Mathx.MoveTowards(engine.Pitch, currentSpeed / gearSpeeds[currentGear] + 1f, 0.05f);
            engine.Volume = Math.Clamp(Mathx.MoveTowards(engine.Volume, MathF.Abs(motorInput) + 0.2f, 0.05f), 0.1f, 0.6f);
        }

        ReadWheelSlip();
        UpdateWheelVisuals(GameTime.Delta);
        UpdateSpeed();
    }

    void ReadWheelSlip()
    {
        for (var i = 0; i < wheelcolliderList.Count && i < wheelsComponent.Count; i++)
        {
            wheelcolliderList[i].GetGroundHit(out var hit);
            wheelsComponent[i].shouldEmit = MathF.Abs(hit.ForwardSlip) >= forwardSlipLimit || MathF.Abs(hit.SidewaysSlip) >= sidewaySlipLimit;
            // Wheel by wheel, so the rear wheel has the last word.
            if (DPC is not null) DPC.drifting = MathF.Abs(hit.SidewaysSlip) >= DriftSlip;
        }
    }

    void UpdateSpeed()
    {
        if (rigid is null) return;
        ExactSpeed = rigid.Velocity.Length() * UnitFactor;
        currentSpeed = RoundSpeed(ExactSpeed);
    }

    /// <summary>The whole-number speed the bike shows: ties go to the even number (42.5 shows 42).</summary>
    public static float RoundSpeed(float exact) => MathF.Abs(MathF.Round(exact, MidpointRounding.ToEven));

    /// <summary>
    /// Upper speed of each gear: even steps of the top speed, the last one out of reach at top speed + 60.
    /// A table has at least two entries, so a bike set to fewer gears still has its first one.
    /// </summary>
    public static float[] BuildGearTable(float topSpeed, int gears)
    {
        var table = new float[Math.Max(gears, 2)];
        for (var i = 0; i < table.Length; i++) table[i] = topSpeed * i / table.Length;
        table[^1] = topSpeed + 60f;
        return table;
    }

    /// <summary>One gear change: up when past the gear's top with the rear wheel turning forward, then down when below the gear beneath.</summary>
    public static int NextGear(int gear, float speed, float[] table, float rearRpm)
    {
        if (table.Length < 2) return 1;
        gear = Math.Clamp(gear, 1, table.Length - 1);
        if (speed >= table[gear] && rearRpm > 0f && gear < table.Length - 1) gear++;
        if (speed < table[gear - 1]) gear--;
        return Math.Max(gear, 1);
    }

    /// <summary>The steering lock: the full lock at rest, falling linearly to half of it at three times the top speed.</summary>
    public static float SteerLock(float maxSteer, float speed, float topSpeed)
    {
        var t = topSpeed > 0f ? Mathx.Clamp01(speed / (3f * topSpeed)) : 1f;
        return maxSteer + (0.5f * maxSteer - maxSteer) * t;
    }

    /// <summary>How far the player's chassis may lean at a speed: a quarter of a degree per unit of speed, from 1 to 28 degrees.</summary>
    public static float PlayerLeanLimit(float speed) => Math.Clamp(speed * 0.25f, 1f, 28f);

    /// <summary>Sends an animator trigger when it changes and sets the playback speed on every call.</summary>
    public void ChangeAiAnim(string AnimToPlay, float SpeedAnim)
    {
        if (MyANim is null) return;
        if (AnimToPlay != PlayingAnim)
        {
            PlayingAnim = AnimToPlay;
            MyANim.SetTrigger(AnimToPlay);
        }
        MyANim.Speed = SpeedAnim;
    }

    protected override void OnCollision(Collision collision) => VehicleEffects.PlayCrashSounds(collision, crashSounds, currentSpeed);
}
