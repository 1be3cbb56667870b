using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// One recorded physics step of one racer. A struct, so that a track of them is one flat array and
/// recording a step allocates nothing once the track's capacity is reserved.
/// </summary>
public struct VehicleState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public float Throttle;
    public float Brake;
    // Bikes have no handbrake and record 0: the layout stays the same for every kind of vehicle.
    public float Handbrake;
    public float Steer;

    /// <summary>The racer's pose, its body's velocities and the bike's inputs at this step.</summary>
    public static VehicleState Of(Transform racer, RigidBody? body, Motorbike_Controller bike) =>
        Of(racer, body, bike.motorInput, bike.brakeInput, 0f, bike.steerInput);

    /// <summary>The racer's pose, its body's velocities and the car's inputs at this step.</summary>
    public static VehicleState Of(Transform racer, RigidBody? body, Car_Controller car) =>
        Of(racer, body, car.motorInput, car.brakeInput, car.handbrakeInput, car.steerInput);

    static VehicleState Of(Transform racer, RigidBody? body, float throttle, float brake, float handbrake, float steer) => new()
    {
        Position = racer.Position,
        Rotation = racer.WorldRotation,
        Velocity = body?.Velocity ?? Vector3.Zero,
        AngularVelocity = body?.AngularVelocity ?? Vector3.Zero,
        Throttle = throttle,
        Brake = brake,
        Handbrake = handbrake,
        Steer = steer,
    };

    /// <summary>
    /// Puts a body where this frame was. At normal speed the body stays dynamic and is moved there by physics,
    /// so it flows on between frames; at any other speed it is frozen (kinematic) and placed there outright.
    /// </summary>
    public readonly void ApplyTo(RigidBody body, bool normalSpeed)
    {
        body.IsKinematic = !normalSpeed;
        if (normalSpeed)
        {
            body.MovePosition(Position);
            body.MoveRotation(Rotation);
        }
        else body.Transform.SetPositionAndRotation(Position, Quaternion.Normalize(Rotation));
        // Set after the kinematic switch, which clears the velocities.
        body.Velocity = Velocity;
        body.AngularVelocity = AngularVelocity;
    }

    /// <summary>The recorded inputs, so the bike's wheels, rider and sounds follow the recorded ride.</summary>
    public readonly void ApplyInputs(Motorbike_Controller bike)
    {
        bike.motorInput = Throttle;
        bike.brakeInput = Brake;
        bike.steerInput = Steer;
    }

    /// <summary>The recorded inputs, so the car's wheels, lights and sounds follow the recorded drive.</summary>
    public readonly void ApplyInputs(Car_Controller car)
    {
        car.motorInput = Throttle;
        car.brakeInput = Brake;
        car.handbrakeInput = Handbrake;
        car.steerInput = Steer;
    }
}

/// <summary>One recorded step of a bike's leaning chassis: its local rotation.</summary>
public struct MotorbikeChassisState
{
    public Quaternion chassisRot;

    public MotorbikeChassisState(Quaternion rotation) => chassisRot = rotation;
}

/// <summary>One recorded step of the rider's animation: the state it was in and its playback speed.</summary>
public readonly struct RiderPoseState(string? state, float speed)
{
    public readonly string? State = state;
    public readonly float Speed = speed;

    /// <summary>Enters the recorded state when the rider is in another, so a held lean keeps playing.</summary>
    public void ApplyTo(Animator rider)
    {
        if (State is not null && rider.CurrentState != State) rider.Play(State);
        rider.Speed = Speed;
    }
}
