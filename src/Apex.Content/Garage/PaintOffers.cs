using Apex.Engine;

namespace Apex.Content.Garage;

/// <summary>A paint or rim the garage sells for each bike: the number its button passes, a name, a price and the colour it gives.</summary>
public sealed record PaintOffer(int ID, string Name, int Price, Color Color);

/// <summary>The body colours and rims on offer in the garage, the same list for every bike.</summary>
public static class PaintOffers
{
    // IDs count from 1, as the swatch buttons pass them; the textures go by the offer's place in its list.
    public static IReadOnlyList<PaintOffer> BodyColors { get; } =
    [
        new(1, "Race Red", 500, Color.FromHex(0xD0141F)),
        new(2, "Deep Blue", 500, Color.FromHex(0x1C4FB8)),
        new(3, "Acid Lime", 750, Color.FromHex(0x8DDC1E)),
        new(4, "Sunburst", 750, Color.FromHex(0xFF8A1F)),
        new(5, "Pearl", 1000, Color.FromHex(0xF1F1F4)),
        new(6, "Stealth", 1000, Color.FromHex(0x1B1C20)),
        new(7, "Royal Purple", 1250, Color.FromHex(0x6A2DB8)),
        new(8, "Gold Rush", 2000, Color.FromHex(0xD4AF37)),
    ];

    public static IReadOnlyList<PaintOffer> Rims { get; } =
    [
        new(1, "Silver", 200, Color.FromHex(0xB8BCC4)),
        new(2, "Black", 300, Color.FromHex(0x18191C)),
        new(3, "Bronze", 500, Color.FromHex(0xA8703A)),
        new(4, "Red", 500, Color.FromHex(0xC8101C)),
        new(5, "Electric Blue", 600, Color.FromHex(0x1E90FF)),
        new(6, "Gold", 900, Color.FromHex(0xE0B43A)),
    ];
}
