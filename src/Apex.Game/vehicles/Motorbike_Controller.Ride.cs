using System.Numerics;
using Apex.Engine;

namespace Apex;

// The physics step: torques, steering, forces, the speed limiter, lean and nitro.
public partial class Motorbike_Controller
{
    const float StoppedSpeed = 0.01f;

    protected override void EveryPhysicsStep()
    {
        if (rigid is null || frontWheelCollider is null || rearWheelCollider is null) return;
        var dt = GameTime.FixedDelta;

        Ride(dt);
        LimitSpeed();
        UpdateWheelVisuals(dt);
        rigid.AddForce(-Transform.Up * downforce * rigid.Velocity.Length());
        Lean(dt);
        velocityDir = Transform.InverseTransformDirection(rigid.Velocity);
    }

    void Ride(float dt)
    {
        if (!controllable) return;
        var rear = rearWheelCollider!;

        if (currentSpeed <= speedLimit)
            rear.MotorTorque = reversing ? -engineTorque * brakeInput : engineTorque * motorInput;

        currentSteerAngle = SteerLock(maxSteerAngle, currentSpeed, topSpeed);
        frontWheelCollider!.SteerAngle = Math.Clamp(steerInput * currentSteerAngle, -maxSteerAngle, maxSteerAngle);

        Brake();
        SteerHelper();
        var sideways = rear.SidewaysFriction;
        sideways.Stiffness = 1f + traction;
        rear.SidewaysFriction = sideways;

        if (brakeInput > 0f && velocityDir.Z <= StoppedSpeed)
        {
            reversing = true;
            speedLimit = 10f;
        }
        else
        {
            reversing = false;
            speedLimit = topSpeed;
        }

        if (currentSpeed < speedLimit && motorInput > 0f) rigid!.AddForce(Transform.Forward * boost);

        if (IsAi) AnimateAiRider();
        else
        {
            maxLeanAngle = PlayerLeanLimit(currentSpeed);
            if (velocityDir.Z >= 1f) MovingDirection = 1f;
            else if (velocityDir.Z <= -1f) MovingDirection = -1f;
        }

        if (enableSlipstream) Slipstream();
        if (enableNitro) Nitro(dt);
    }

    void Brake()
    {
        var rear = rearWheelCollider!;
        if (!reversing && brakeInput > 0f)
        {
            rigid!.AddForce(-Transform.Forward * brakeForce);
            rear.BrakeTorque = brakeInput * brakeTorque;
            rear.MotorTorque = 0f;
        }
        else
        {
            rear.BrakeTorque = 0f;
            frontWheelCollider!.BrakeTorque = 0f;
        }

        // Coasting: a light pull against the motion along the bike.
        if (motorInput == 0f && brakeInput == 0f && rigid!.Velocity.Length() > 1f)
            rigid.AddForce(Transform.Forward * (velocityDir.Z < StoppedSpeed ? 250f : -250f));

        brakelightGroup?.SetActive(motorInput < 0f);
    }

    /// <summary>Turns part of each step's change of heading into the velocity, so the bike carves instead of sliding wide.</summary>
    void SteerHelper()
    {
        frontWheelCollider!.GetGroundHit(out var front);
        rearWheelCollider!.GetGroundHit(out var rear);
        if (front.Normal.LengthSquared() < 1e-10f || rear.Normal.LengthSquared() < 1e-10f) return;

        var y = Transform.EulerAngles.Y;
        TempEulerY = y;
        if (MathF.Abs(currentRotation - y) < 10f)
        {
            turnadjust = (y - currentRotation) * steerHelper;
            rigid!.Velocity = Vector3.Transform(rigid.Velocity, Rotation.AngleAxis(turnadjust, Vector3.UnitY));
        }
        currentRotation = y;
    }

    void LimitSpeed()
    {
        if (currentSpeed <= speedLimit) return;
        var velocity = rigid!.Velocity;
        var length = velocity.Length();
        rigid.Velocity = length > 1e-5f ? velocity / length * (speedLimit / UnitFactor) : Vector3.Zero;
        rearWheelCollider!.MotorTorque = 0f;
    }

    void Lean(float dt)
    {
        // During playback the replay sets the chassis itself.
        if (chassis is not null && !(IsAi && !canlean) && ReplayManager.instance is not { replayState: ReplayManager.ReplayState.Playing })
        {
            var forward = Vector3.Dot(rigid!.Velocity, Transform.Forward);
            var s = forward > 0f ? -1f : 1f;
            var yawRate = Vector3.Dot(rigid.AngularVelocity, Transform.Up);
            lean += (leanAmount * s * yawRate - lean) * Mathx.Clamp01(dt * leanDamping);
            lean = Math.Clamp(lean, -maxLeanAngle, maxLeanAngle);
            targetAngle = Rotation.Euler(0f, chassis.Transform.LocalEulerAngles.Y, lean);
            chassis.Transform.LocalRotation = targetAngle;

            // The body itself never rolls: only the chassis above leans.
            var euler = Transform.EulerAngles;
            if (euler.Z != 0f) Transform.EulerAngles = new Vector3(euler.X, euler.Y, 0f);
        }
        rigid!.CenterOfMass = centerOfMass * Transform.LocalScale;
    }

    void Slipstream()
    {
        if (currentSpeed > 40f && motorInput > 0f
            && VehicleEffects.RacerAhead(rigid!, Transform.Position + Vector3.UnitY * slipstreamRayHeight, Transform.Forward, slipstreamRayLength))
            rigid!.AddForce(Transform.Forward * slipstreamStrength, ForceMode.Acceleration);
    }

    void Nitro(float dt)
    {
        if (usingNitro && nitroCapacity > 0f && motorInput > 0f)
        {
            topSpeed = nitroTopSpeed;
            nitroCapacity = Mathx.MoveTowards(nitroCapacity, 0f, nitroDepletionRate * dt);
            rigid!.AddForce(Transform.Forward * nitroStrength, ForceMode.Acceleration);
            if (IsAi) return;
            SpeedEffect(0.5f, air: ReplayPlaying ? null : true);
            VehicleEffects.NitroBurning(nitroAudioSource, nitroGroup, dt);
            return;
        }

        VehicleEffects.NitroQuiet(nitroAudioSource, dt);
        topSpeed = topspeedCache;
        if (!usingNitro && nitroRegenerationRate > 0f)
            nitroCapacity = Mathx.MoveTowards(nitroCapacity, 1f, nitroRegenerationRate * dt);
        if (IsAi) return;
        // From 100 the rushing air comes on, except under a replay or a playing ghost, which leave it as it is.
        var air = currentSpeed < 100f ? false : ReplayPlaying || GetComponent<GhostVehicle>() is { play: true } ? (bool?)null : true;
        SpeedEffect(SpeedBlur(currentSpeed), air);
    }

    static bool ReplayPlaying => ReplayManager.instance is { replayState: ReplayManager.ReplayState.Playing };

    /// <summary>The player's speed effect: the streaks' amount, and the rushing air on, off or (null) as it is.</summary>
    static void SpeedEffect(float blur, bool? air)
    {
        if (RaceUI.instance?.MotionObject is not { } effect) return;
        effect.blurAmount = blur;
        if (air is { } on && effect.Aireffect is { } rush && rush.ActiveSelf != on) rush.SetActive(on);
    }

    /// <summary>The player's speed effect without nitro: none below 70, a touch below 100, more from 100.</summary>
    public static float SpeedBlur(float speed) => speed < 70f ? 0f : speed < 100f ? 0.1f : 0.2f;

    /// <summary>Picks the computer rider's animation from its lean and speed.</summary>
    void AnimateAiRider()
    {
        var z = targetAngle.Z;
        var moving = currentSpeed != 0f;
        if (MovingDirection == -1f && moving) ChangeAiAnim("BackWardAnim", 1f);
        else if (z <= -0.1f && moving) ChangeAiAnim("leanrightAnim", 0.3f);
        else if (z >= 0.1f && moving) ChangeAiAnim("leanleftAnim", 0.3f);
        else if (currentSpeed <= 2f)
        {
            if (RaceManager.instance is { _raceState: RaceManager.RaceState.Racing }) ChangeAiAnim("OneLegControlAnim", 1f);
        }
        else if (currentSpeed is >= 3f and <= 4f) ChangeAiAnim("startfromzeroAnim", 1f);
        else if (currentSpeed >= 5f) ChangeAiAnim("driveloopanim", 0.5f);
    }

    /// <summary>Spins the visual wheels by their colliders' rpm, steers the front one and turns the handlebars.</summary>
    void UpdateWheelVisuals(float dt)
    {
        if (frontWheelCollider is null || rearWheelCollider is null) return;
        // Each wheel keeps its own angle about the axle and is set from it: turning the wheel by a step's rotation
        // and reading its angles back to steer it cost inverse trigonometry every step and every frame.
        frontSpin = Spin(frontSpin, frontWheelCollider, dt);
        rearSpin = Spin(rearSpin, rearWheelCollider, dt);
        var steer = frontWheelCollider.SteerAngle;
        if (frontWheelTransform is { } front) front.LocalRotation = Rotation.Euler(frontSpin, steer, 0f);
        if (rearWheelTransform is { } rear) rear.LocalRotation = Rotation.Euler(rearSpin, 0f, 0f);
        if (handlebars is not null)
            handlebars.Transform.WorldRotation = Rotation.Combine(frontWheelCollider.Transform.WorldRotation, Rotation.Euler(0f, steer, 0f));
    }

    static float Spin(float angle, WheelCollider collider, float dt) => Mathx.WrapAngle(angle + collider.Rpm / 60f * 360f * dt);
}
