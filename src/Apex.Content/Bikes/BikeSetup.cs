using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Bikes;

/// <summary>
/// The physical make of a bike template: its mass and balance, where its wheels sit and how far they travel,
/// and the tuning numbers it sets over the controller's defaults. Lengths in metres in the bike's own axes.
/// </summary>
public sealed record BikeSetup
{
    /// <summary>Bike and rider together; heavy enough that the brakes take about 4 s from 100 MPH.</summary>
    public float Mass { get; init; } = 550f;

    /// <summary>Low and central, so braking and landings do not pitch the bike over.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.35f, 0f);

    public float FrontWheelRadius { get; init; } = 0.32f;
    public float RearWheelRadius { get; init; } = 0.33f;

    /// <summary>Tops of the suspension: the wheel hangs below by the travel and its radius.</summary>
    public Vector3 FrontWheelMount { get; init; } = new(0f, 0.42f, 0.72f);
    public Vector3 RearWheelMount { get; init; } = new(0f, 0.43f, -0.68f);

    public float SuspensionDistance { get; init; } = 0.2f;

    /// <summary>
    /// The player's steering lock, degrees. Keys steer all or nothing, and the full 30 degrees (still 26 at
    /// 100 MPH) turns a tap into a swerve; computer riders steer finely and keep the controller's lock.
    /// </summary>
    public float PlayerSteerLock { get; init; } = 18f;

    public float BrakeForce { get; init; } = 5000f;

    /// <summary>Enough to lock the rear wheel under a full brake, so hard stops leave marks.</summary>
    public float BrakeTorque { get; init; } = 3000f;

    public Color Paint { get; init; } = Color.FromHex(0xC1121F);
    public Color Trim { get; init; } = Color.FromHex(0xF4F4F4);
    public Color RimColor { get; init; } = Color.FromHex(0xB8BCC4);
    public Color RiderSuit { get; init; } = Color.FromHex(0x1D2A44);

    public static readonly BikeSetup Default = new();
}
