using Apex.Content.Bikes;
using Apex.Engine;

namespace Apex.Content.Garage;

/// <summary>
/// The twelve bikes in menu order, from the Sparrow 125 commuter to the Kestrel R superbike. Prices and top
/// speeds are the designer's; the stat bars rise with the price, and the looks grow from a naked bike with
/// upright bars and a low pipe to a full fairing, clip-ons and the exhaust under a high tail.
/// </summary>
public static class BikeCatalogue
{
    // Built on first use, after the table below is in place.
    static IReadOnlyList<GarageBike>? bikes;

    public static IReadOnlyList<GarageBike> Bikes => bikes ??= Build();

    public static int Count => Bikes.Count;

    /// <summary>The bike at a 0-based menu index, with a clear error for one the garage does not have.</summary>
    public static GarageBike At(int index) =>
        index >= 0 && index < Bikes.Count
            ? Bikes[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"the garage has bikes 0 to {Bikes.Count - 1}");

    // name, price, top speed (MPH), paint, trim, suit, look
    static readonly (string Name, int Price, int Mph, int Paint, int Trim, int Suit, BikeStyle Style)[] Table =
    [
        ("Sparrow 125", 0, 135, 0x2E9C8F, 0xF1E9D2, 0x3B3F46, new BikeStyle
        {
            Fairing = FairingShape.Naked, Exhaust = ExhaustShape.Low, Headlight = HeadlightShape.Round,
            TankLength = 0.8f, TankHeight = 0.85f, TailKick = 0f, BarRise = 0.22f, BarWidth = 0.76f, RiderLean = 14f, Spokes = 16,
            FrameColor = Color.FromHex(0xA7ACB3),
        }),
        ("Kite 250", 1500, 145, 0xF2B705, 0x22252B, 0x2B3340, new BikeStyle
        {
            Fairing = FairingShape.Naked, Exhaust = ExhaustShape.Low, Headlight = HeadlightShape.Round,
            TankLength = 0.85f, TankHeight = 0.9f, TailKick = 0.02f, BarRise = 0.18f, BarWidth = 0.74f, RiderLean = 20f, Spokes = 12,
        }),
        ("Falcon 400", 3000, 152, 0x4CAF50, 0x111111, 0x1E2A1E, new BikeStyle
        {
            Fairing = FairingShape.Naked, Exhaust = ExhaustShape.Side, Headlight = HeadlightShape.Twin,
            TankLength = 0.95f, TankHeight = 1.1f, TailKick = 0.06f, BarRise = 0.12f, BarWidth = 0.72f, RiderLean = 30f, Spokes = 6,
        }),
        ("Merlin 500", 5000, 160, 0xE86A17, 0x2A2A2A, 0x2A2A2A, new BikeStyle
        {
            Fairing = FairingShape.Half, Exhaust = ExhaustShape.Side, Headlight = HeadlightShape.Round,
            TankLength = 1f, TankHeight = 1f, TailKick = 0.04f, BarRise = 0.1f, BarWidth = 0.68f, RiderLean = 35f, Spokes = 5,
        }),
        ("Harrier 600", 7500, 168, 0x1F5FBF, 0xE8E8E8, 0x14203A, new BikeStyle
        {
            Fairing = FairingShape.Half, Exhaust = ExhaustShape.Side, Headlight = HeadlightShape.Twin,
            TankLength = 1.02f, TankHeight = 1.02f, TailKick = 0.07f, BarRise = 0.07f, BarWidth = 0.66f, RiderLean = 40f, Spokes = 5,
        }),
        ("Goshawk 650", 10000, 178, 0x6A3FA0, 0xD4AF37, 0x231733, new BikeStyle
        {
            Fairing = FairingShape.Half, Exhaust = ExhaustShape.Twin, Headlight = HeadlightShape.Twin,
            TankLength = 1.05f, TankHeight = 1.05f, TailKick = 0.08f, BarRise = 0.05f, BarWidth = 0.64f, RiderLean = 44f, Spokes = 6,
            FrameColor = Color.FromHex(0x1B1B1F),
        }),
        ("Peregrine 750", 14000, 192, 0xF4F4F4, 0xC1121F, 0xC1121F, new BikeStyle
        {
            Fairing = FairingShape.Full, Exhaust = ExhaustShape.Side, Headlight = HeadlightShape.Twin,
            TankLength = 1.05f, TankHeight = 1f, TailKick = 0.09f, BarRise = 0.02f, BarWidth = 0.62f, RiderLean = 48f, Spokes = 3,
        }),
        ("Gyrfalcon 800", 18000, 206, 0x1A1A1E, 0xD4AF37, 0x101012, new BikeStyle
        {
            Fairing = FairingShape.Full, Exhaust = ExhaustShape.Side, Headlight = HeadlightShape.Slit,
            TankLength = 1.08f, TankHeight = 1f, TailKick = 0.1f, BarRise = 0f, BarWidth = 0.62f, RiderLean = 50f, Spokes = 5,
            FrameColor = Color.FromHex(0x3A3A40),
        }),
        ("Osprey 900", 23000, 220, 0x0E8C9C, 0xF4F4F4, 0x0B3D45, new BikeStyle
        {
            Fairing = FairingShape.Full, Exhaust = ExhaustShape.Twin, Headlight = HeadlightShape.Twin,
            TankLength = 1.1f, TankHeight = 1.02f, TailKick = 0.11f, BarRise = 0f, BarWidth = 0.6f, RiderLean = 52f, Spokes = 6,
        }),
        ("Condor 1000", 28000, 236, 0x3C4048, 0xFF7A00, 0x1C1E22, new BikeStyle
        {
            Fairing = FairingShape.Full, Exhaust = ExhaustShape.Underseat, Headlight = HeadlightShape.Slit,
            TankLength = 1.12f, TankHeight = 1.05f, TailKick = 0.12f, BarRise = -0.02f, BarWidth = 0.6f, RiderLean = 55f, Spokes = 3,
            FrameColor = Color.FromHex(0xFF7A00),
        }),
        ("Eagle 1100", 34000, 250, 0xFFD000, 0x111111, 0x111111, new BikeStyle
        {
            Fairing = FairingShape.Full, Exhaust = ExhaustShape.Underseat, Headlight = HeadlightShape.Twin,
            TankLength = 1.14f, TankHeight = 1.08f, TailKick = 0.13f, BarRise = -0.03f, BarWidth = 0.58f, RiderLean = 57f, Spokes = 5,
            FrameColor = Color.FromHex(0x111111),
        }),
        ("Kestrel R", 40000, 265, 0xC1121F, 0xF4F4F4, 0x1D2A44, new BikeStyle
        {
            Fairing = FairingShape.Full, Exhaust = ExhaustShape.Underseat, Headlight = HeadlightShape.Slit,
            TankLength = 1.16f, TankHeight = 1.1f, SeatRise = 0.03f, TailKick = 0.15f, BarRise = -0.04f, BarWidth = 0.56f, RiderLean = 60f, Spokes = 3,
        }),
    ];

    static IReadOnlyList<GarageBike> Build()
    {
        var slowest = Table.Min(b => b.Mph);
        var fastest = Table.Max(b => b.Mph);
        var dearest = (float)Table.Max(b => b.Price);
        var bikes = new GarageBike[Table.Length];
        for (var i = 0; i < Table.Length; i++)
        {
            var (name, price, mph, paint, trim, suit, style) = Table[i];
            // Bars never start empty: even the commuter has some of everything.
            var value = price / dearest;
            var stats = new BikeStats(
                Speed: 0.3f + 0.7f * (mph - slowest) / (fastest - slowest),
                Acceleration: 0.25f + 0.75f * MathF.Pow(value, 0.8f),
                Handling: 0.4f + 0.55f * MathF.Sqrt(value),
                Braking: 0.35f + 0.6f * value);
            var setup = BikeSetup.Default with { Paint = Color.FromHex(paint), Trim = Color.FromHex(trim), RiderSuit = Color.FromHex(suit) };
            var t = i / (Table.Length - 1f);
            var voice = new EngineVoice(FiringHz: 64f - 34f * t, Roughness: 0.38f - 0.22f * t, NitroBrightness: 0.5f + 0.4f * t, FiringOf(style.Fairing));
            bikes[i] = new GarageBike(i, name, ResourceNameOf(name), price, mph, Unlocked: i == 0, stats, setup, style, voice);
        }
        return bikes;
    }

    /// <summary>Each class has its own engine: the naked bikes are singles, the half-faired ones V-twins, the sports bikes fours.</summary>
    static FiringOrder FiringOf(FairingShape fairing) => fairing switch
    {
        FairingShape.Naked => FiringOrder.Single,
        FairingShape.Half => FiringOrder.VTwin,
        _ => FiringOrder.InlineFour,
    };

    /// <summary>The store key of a bike: its name without spaces ("Sparrow125", "KestrelR").</summary>
    static string ResourceNameOf(string name) => name.Replace(" ", string.Empty);
}
