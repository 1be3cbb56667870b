using Apex.Engine;

namespace Apex.Content.Garage;

/// <summary>A paint or rim the garage sells for each bike: the number its button passes, a name, a price and the colour it gives.</summary>
public sealed record PaintOffer(int ID, string Name, int Price, Color Color);

/// <summary>The body colours and rims on offer in the garage, the same list for every bike.</summary>
public static class PaintOffers
{
    public static IReadOnlyList<PaintOffer> BodyColors { get; } =
    [
        new(0, "Racing Red", 500, Color.FromHex(0xC1121F)),
        new(1, "Ocean Blue", 500, Color.FromHex(0x1F5FBF)),
        new(2, "Lime Green", 600, Color.FromHex(0x7BC043)),
        new(3, "Sunburst Yellow", 600, Color.FromHex(0xFFC61A)),
        new(4, "Midnight Black", 750, Color.FromHex(0x17181C)),
        new(5, "Pearl White", 750, Color.FromHex(0xEEEEEA)),
        new(6, "Tangerine", 900, Color.FromHex(0xFF7A1A)),
        new(7, "Royal Purple", 1200, Color.FromHex(0x6A3FA0)),
    ];

    public static IReadOnlyList<PaintOffer> Rims { get; } =
    [
        new(0, "Silver", 300, Color.FromHex(0xB8BCC4)),
        new(1, "Gunmetal", 350, Color.FromHex(0x3A3D44)),
        new(2, "Gold", 600, Color.FromHex(0xD4AF37)),
        new(3, "Red", 450, Color.FromHex(0xD0202A)),
        new(4, "Electric Blue", 450, Color.FromHex(0x1E90FF)),
        new(5, "Bronze", 800, Color.FromHex(0xA0703A)),
    ];
}
