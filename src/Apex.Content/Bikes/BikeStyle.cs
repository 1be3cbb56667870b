using Apex.Engine;

namespace Apex.Content.Bikes;

public enum FairingShape { Naked, Half, Full }

public enum ExhaustShape { Low, Side, Underseat, Twin }

public enum HeadlightShape { Round, Twin, Slit }

/// <summary>
/// How a bike looks, over the physical make in <see cref="BikeSetup"/>: the proportions of tank, seat and
/// tail, the fairing, exhaust, lights and bars, the rim's spokes and how far the rider leans over the tank.
/// The wheels stay where the setup puts them, so every style rides the same way.
/// </summary>
public sealed record BikeStyle
{
    public FairingShape Fairing { get; init; } = FairingShape.Full;
    public ExhaustShape Exhaust { get; init; } = ExhaustShape.Side;
    public HeadlightShape Headlight { get; init; } = HeadlightShape.Round;

    /// <summary>Tank length and height as factors of the middleweight's.</summary>
    public float TankLength { get; init; } = 1f;
    public float TankHeight { get; init; } = 1f;

    /// <summary>Metres the seat sits above (or below) the middleweight's.</summary>
    public float SeatRise { get; init; }

    /// <summary>How far the tail climbs towards its end, in metres: flat on a commuter, high on a superbike.</summary>
    public float TailKick { get; init; } = 0.06f;

    /// <summary>Bar height over the middleweight's clip-ons; wide upright bars on the small bikes.</summary>
    public float BarRise { get; init; }
    public float BarWidth { get; init; } = 0.62f;

    /// <summary>Degrees the rider's torso leans forward from upright.</summary>
    public float RiderLean { get; init; } = 55f;

    public int Spokes { get; init; } = 5;

    /// <summary>Frame and engine colour; the paint, trim, rims and suit come from the setup.</summary>
    public Color FrameColor { get; init; } = Color.FromHex(0x2B2D33);

    /// <summary>
    /// Materials to draw the body, the rims and the rider's suit with, shared so that a garage texture or the
    /// race's rider texture put on one shows on every copy; by default each model makes its own.
    /// </summary>
    public Material? Body { get; init; }
    public Material? Rims { get; init; }
    public Material? Suit { get; init; }

    public static readonly BikeStyle Default = new();
}
