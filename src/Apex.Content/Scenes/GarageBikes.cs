using Apex.Engine;

namespace Apex.Content;

/// <summary>One bike of the range: what the garage sells and how it looks; the race's bike list follows the same order.</summary>
public sealed record GarageBike(int Number, string Name, string ResourceName, int Price, int TopSpeedMph, Color Paint, Color Trim, Color Suit)
{
    /// <summary>Owned from the first start.</summary>
    public bool OwnedFromStart => Price == 0;
}

/// <summary>The twelve bikes, cheapest first; stat bars rise with the price and the top speed.</summary>
public static class GarageBikes
{
    public static readonly IReadOnlyList<GarageBike> All =
    [
        new(1, "Sparrow 125", "Sparrow125", 0, 135, Color.FromHex(0xC1121F), Color.FromHex(0xF4F4F4), Color.FromHex(0x1D2A44)),
        new(2, "Kite 250", "Kite250", 1500, 145, Color.FromHex(0x1F6FD1), Color.FromHex(0xF4F4F4), Color.FromHex(0x202020)),
        new(3, "Falcon 400", "Falcon400", 3000, 152, Color.FromHex(0x2E9E4A), Color.FromHex(0x101010), Color.FromHex(0x2B3A2B)),
        new(4, "Merlin 500", "Merlin500", 5000, 160, Color.FromHex(0xF2C230), Color.FromHex(0x151515), Color.FromHex(0x3A2E10)),
        new(5, "Harrier 600", "Harrier600", 7500, 168, Color.FromHex(0xEDEDED), Color.FromHex(0xC1121F), Color.FromHex(0x5A1010)),
        new(6, "Goshawk 650", "Goshawk650", 10000, 178, Color.FromHex(0x6B2FB3), Color.FromHex(0xE0E0E0), Color.FromHex(0x24143A)),
        new(7, "Peregrine 750", "Peregrine750", 14000, 192, Color.FromHex(0xFF7A1A), Color.FromHex(0x1A1A1A), Color.FromHex(0x1A1A1A)),
        new(8, "Gyrfalcon 800", "Gyrfalcon800", 18000, 206, Color.FromHex(0x15A3A3), Color.FromHex(0xF4F4F4), Color.FromHex(0x0E3434)),
        new(9, "Osprey 900", "Osprey900", 23000, 220, Color.FromHex(0x24262B), Color.FromHex(0xFF7A1A), Color.FromHex(0x402010)),
        new(10, "Condor 1000", "Condor1000", 28000, 236, Color.FromHex(0x8C1C2E), Color.FromHex(0xD9B45A), Color.FromHex(0x2A1A10)),
        new(11, "Eagle 1100", "Eagle1100", 34000, 250, Color.FromHex(0x2849A8), Color.FromHex(0xF2C230), Color.FromHex(0x10183A)),
        new(12, "Kestrel R", "KestrelR", 40000, 265, Color.FromHex(0xE8E8EC), Color.FromHex(0x1F6FD1), Color.FromHex(0x1F6FD1)),
    ];

    static readonly int TopPrice = All[^1].Price;
    static readonly int MinSpeed = All[0].TopSpeedMph, MaxSpeed = All[^1].TopSpeedMph;

    public static float SpeedStat(GarageBike b) => 0.3f + 0.7f * (b.TopSpeedMph - MinSpeed) / (MaxSpeed - MinSpeed);

    public static float AccelerationStat(GarageBike b) => 0.25f + 0.75f * MathF.Sqrt((float)b.Price / TopPrice);

    public static float HandlingStat(GarageBike b) => 0.4f + 0.55f * b.Price / TopPrice;

    public static float BrakingStat(GarageBike b) => 0.35f + 0.6f * MathF.Pow((float)b.Price / TopPrice, 0.7f);
}
