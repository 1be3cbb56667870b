using System.Numerics;
using Apex.Engine;

namespace Apex;

// The physics step: drive, brakes, steering, the speed limiter, downforce and the anti-roll bars.
public partial class Car_Controller
{
    const float StoppedSpeed = 0.01f;
    const float HandbrakeTakesOver = 0.1f;
    const float YawTorque = 5000f;

    protected override void EveryPhysicsStep()
    {
        if (rigid is null || wheelcolliderList.Count < 4) return;
        var dt = GameTime.FixedDelta;

        Drive(dt);
        LimitSpeed();
        rigid.AddForce(-Transform.Up * downforce * rigid.Velocity.Length());
        AntiRoll(FL_WheelCollider!, FR_WheelCollider!);
        AntiRoll(RL_WheelCollider!, RR_WheelCollider!);
        if (RL_WheelCollider!.IsGrounded && currentSpeed > 5f)
            rigid.AddTorque(Transform.Up * (steerInput * motorInput * YawTorque));
        velocityDir = Transform.InverseTransformDirection(rigid.Velocity);
    }

    WheelCollider DrivenLeft => _propulsion == Propulsion.FWD ? FL_WheelCollider! : RL_WheelCollider!;

    WheelCollider DrivenRight => _propulsion == Propulsion.FWD ? FR_WheelCollider! : RR_WheelCollider!;

    void Drive(float dt)
    {
        if (!controllable)
        {
            // A car nobody drives (on the grid, past the line, in a replay) keeps no engine torque on its wheels.
            SetDrive(0f);
            return;
        }

        if (currentSpeed <= speedLimit) SetDrive(reversing ? -engineTorque * brakeInput : engineTorque * motorInput);

        Brake();
        SteerHelper();
        Traction();

        currentSteerAngle = SteerLock(maxSteerAngle, currentSpeed, topSpeed);
        var steer = Math.Clamp(steerInput * currentSteerAngle, -maxSteerAngle, maxSteerAngle);
        FL_WheelCollider!.SteerAngle = steer;
        FR_WheelCollider!.SteerAngle = steer;

        reversing = brakeInput > 0f && velocityDir.Z <= StoppedSpeed;
        speedLimit = reversing ? maxReverseSpeed : topSpeed;

        if (steeringWheel is not null)
        {
            var target = Rotation.Combine(Transform.WorldRotation, Rotation.Euler(10f, 0f, -2f * FL_WheelCollider.SteerAngle));
            steeringWheel.WorldRotation = Quaternion.Lerp(steeringWheel.WorldRotation, target, Mathx.Clamp01(dt * 5f));
        }

        if (currentSpeed < speedLimit && motorInput > 0f) rigid!.AddForce(Transform.Forward * boost);

        if (enableSlipstream && currentSpeed > 40f && motorInput > 0f
            && VehicleEffects.RacerAhead(rigid!, Transform.Position + Vector3.UnitY * slipstreamRayHeight, Transform.Forward, slipstreamRayLength))
            rigid!.AddForce(Transform.Forward * slipstreamStrength, ForceMode.Acceleration);
        if (enableNitro) Nitro(dt);
    }

    void SetDrive(float torque)
    {
        DrivenLeft.MotorTorque = torque;
        DrivenRight.MotorTorque = torque;
    }

    void Brake()
    {
        if (!reversing && brakeInput > 0f && handbrakeInput < HandbrakeTakesOver)
        {
            rigid!.AddForce(-Transform.Forward * brakeForce);
            DrivenLeft.BrakeTorque = DrivenRight.BrakeTorque = brakeInput * brakeTorque;
            SetDrive(0f);
        }
        else
        {
            foreach (var wheel in wheelcolliderList) wheel.BrakeTorque = 0f;
        }

        // The handbrake comes last so that it alone holds the rear pair.
        if (handbrakeInput > 0f) RL_WheelCollider!.BrakeTorque = RR_WheelCollider!.BrakeTorque = handbrakeInput * handbrakeTourque;

        // Coasting: a light pull against the motion along the car.
        if (motorInput == 0f && brakeInput == 0f && rigid!.Velocity.Length() > 1f)
            rigid.AddForce(Transform.Forward * (velocityDir.Z < StoppedSpeed ? 250f : -250f));

        brakelightGroup?.SetActive(brakeInput > 0.3f);
    }

    /// <summary>Turns part of each step's change of heading into the velocity while all four tyres touch the ground.</summary>
    void SteerHelper()
    {
        foreach (var wheel in wheelcolliderList)
        {
            wheel.GetGroundHit(out var hit);
            if (hit.Normal.LengthSquared() < 1e-10f) return;
        }

        var y = Transform.EulerAngles.Y;
        if (MathF.Abs(currentRotation - y) < 10f)
        {
            var turn = (y - currentRotation) * steerHelper * 0.5f;
            rigid!.Velocity = Vector3.Transform(rigid.Velocity, Rotation.AngleAxis(turn, Vector3.UnitY));
        }
        currentRotation = y;
    }

    void Traction()
    {
        if (_propulsion == Propulsion.RWD)
        {
            SetSideGrip(RL_WheelCollider!);
            SetSideGrip(RR_WheelCollider!);
        }
        SetSideGrip(FL_WheelCollider!);
        SetSideGrip(FR_WheelCollider!);
    }

    void SetSideGrip(WheelCollider wheel)
    {
        var sideways = wheel.SidewaysFriction;
        sideways.Stiffness = 1f + traction;
        wheel.SidewaysFriction = sideways;
    }

    void LimitSpeed()
    {
        if (currentSpeed <= speedLimit) return;
        var velocity = rigid!.Velocity;
        var length = velocity.Length();
        rigid.Velocity = length > 1e-5f ? velocity / length * (speedLimit / UnitFactor) : Vector3.Zero;
        SetDrive(0f);
    }

    /// <summary>
    /// An anti-roll bar: the more one wheel of the pair is extended than the other, the harder it is pulled down
    /// and the other pushed up, so the body leans less in a bend.
    /// </summary>
    void AntiRoll(WheelCollider left, WheelCollider right)
    {
        var force = AntiRollForce(Travel(left), Travel(right), antiRollAmount);
        if (left.IsGrounded) rigid!.AddForceAtPosition(left.Transform.Up * -force, left.Transform.Position);
        if (right.IsGrounded) rigid!.AddForceAtPosition(right.Transform.Up * force, right.Transform.Position);
    }

    /// <summary>How far a wheel hangs out of its suspension: 0 fully pushed in, 1 fully extended (and in the air).</summary>
    static float Travel(WheelCollider wheel)
    {
        if (!wheel.GetGroundHit(out var hit) || wheel.SuspensionDistance <= 0f) return 1f;
        var y = wheel.Transform.InverseTransformPoint(hit.Point).Y;
        return (-y - wheel.Radius) / wheel.SuspensionDistance;
    }

    /// <summary>The bar's force: positive pulls the left wheel down and pushes the right one up.</summary>
    public static float AntiRollForce(float leftTravel, float rightTravel, float amount) => (leftTravel - rightTravel) * amount;

    void Nitro(float dt)
    {
        if (usingNitro && nitroCapacity > 0f && motorInput > 0f)
        {
            topSpeed = nitroTopSpeed;
            nitroCapacity = Mathx.MoveTowards(nitroCapacity, 0f, nitroDepletionRate * dt);
            rigid!.AddForce(Transform.Forward * nitroStrength, ForceMode.Acceleration);
            VehicleEffects.NitroBurning(nitroAudioSource, nitroGroup, dt);
            return;
        }

        VehicleEffects.NitroQuiet(nitroAudioSource, dt);
        topSpeed = topspeedCache;
        if (!usingNitro && nitroRegenerationRate > 0f)
            nitroCapacity = Mathx.MoveTowards(nitroCapacity, 1f, nitroRegenerationRate * dt);
    }
}
