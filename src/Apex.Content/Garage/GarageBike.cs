using Apex.Engine;
using Apex.Content.Bikes;

namespace Apex.Content.Garage;

/// <summary>The four garage bars, each a fill fraction from 0 to 1.</summary>
public readonly record struct BikeStats(float Speed, float Acceleration, float Handling, float Braking);

/// <summary>
/// One bike of the garage: what the menu shows and sells (name, price, stat bars, whether it is owned from
/// the start), its identity in the store (<see cref="ResourceName"/>), its top speed in MPH, and how it looks
/// and sounds.
/// </summary>
public sealed record GarageBike(
    int Index,
    string Name,
    string ResourceName,
    int Price,
    int BikeMaxSpeed,
    bool Unlocked,
    BikeStats Stats,
    BikeSetup Setup,
    BikeStyle Style,
    EngineVoice Voice);

/// <summary>
/// The character of a bike's engine: how its cylinders fire, the firing note at idle (a single buzzes high, a
/// big four hums low), how rough the combustion sounds, and how bright the nitro's hiss is.
/// </summary>
public readonly record struct EngineVoice(float FiringHz, float Roughness, float NitroBrightness, FiringOrder Firing);
