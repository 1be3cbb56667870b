using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Cars;

/// <summary>
/// The physical make of the car template: mass and balance, where its wheels sit and how far they travel, and
/// the tuning it sets over the controller's defaults. Lengths in metres in the car's own axes, the ground at y = 0.
/// </summary>
public sealed record CarSetup
{
    /// <summary>A light sports coupe with its driver.</summary>
    public float Mass { get; init; } = 1150f;

    /// <summary>
    /// Between the axles and lower than a real car's, as a racing game's cars are: the car slides long before it
    /// could tip, and a knock from a rival or a kerb does not roll it.
    /// </summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.1f, -0.05f);

    public float WheelRadius { get; init; } = 0.34f;

    /// <summary>Half the distance between the left and right wheels.</summary>
    public float HalfTrack { get; init; } = 0.8f;

    /// <summary>Front and rear axles, along the car.</summary>
    public float FrontAxle { get; init; } = 1.3f;
    public float RearAxle { get; init; } = -1.3f;

    /// <summary>Height of the tops of the suspension: the wheels hang below by the travel and their radius.</summary>
    public float MountHeight { get; init; } = 0.64f;

    public float SuspensionDistance { get; init; } = 0.45f;

    /// <summary>Where the spring rests in its travel (0 extended); low, so the car's weight does not bottom it out.</summary>
    public float SpringRest { get; init; } = 0.1f;

    /// <summary>Torque per rear wheel at full throttle.</summary>
    public float EngineTorque { get; init; } = 1100f;

    /// <summary>The pull below the speed limit that takes the car from rest to 100 MPH in about six and a half seconds.</summary>
    public float Boost { get; init; } = 3800f;

    /// <summary>The straight-line pull of the brakes: from 100 MPH to rest in about three seconds.</summary>
    public float BrakeForce { get; init; } = 10000f;

    /// <summary>Grip of the tyres along their rolling direction over the wheel's default curve: sports tyres.</summary>
    public float ForwardGrip { get; init; } = 1.5f;

    public Color Paint { get; init; } = Color.FromHex(0xD0141F);
    public Color Trim { get; init; } = Color.FromHex(0xF4F4F4);
    public Color RimColor { get; init; } = Color.FromHex(0xB8BCC4);
    public Color DriverSuit { get; init; } = Color.FromHex(0x1D2A44);

    public static readonly CarSetup Default = new();

    public Vector3 WheelMount(bool front, bool left) => new(left ? -HalfTrack : HalfTrack, MountHeight, front ? FrontAxle : RearAxle);
}
