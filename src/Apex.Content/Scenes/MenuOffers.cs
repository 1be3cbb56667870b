/*
 * Turns two price tables into the garage's offer arrays. BodyColors and Rims each pass their table
 * through Offers, which makes one VisualUpgrade per row and, inside it, one solid texture entry
 * for each bike in GarageBikes.All.
 */
using Apex.Engine;

namespace Apex.Content;

/// <summary>The paint and rims on sale in the garage; each offer gives every bike the same finish.</summary>
static class MenuOffers
{
    public static readonly Color FactoryRim = Color.FromHex(0xB8BCC4);

    /// <summary>
    /// Row order sets the ID: Race Red gets 1 and Gold Rush 8. Inserting a row in the middle
    /// renumbers those after it.
    /// </summary>
    static readonly (string Name, int Price, int Rgb)[] Paints =
    [
        ("Race Red", 500, 0xD0141F),
        ("Deep Blue", 500, 0x1C4FB8),
        ("Acid Lime", 750, 0x8DDC1E),
        ("Sunburst", 750, 0xFF8A1F),
        ("Pearl", 1000, 0xF1F1F4),
        ("Stealth", 1000, 0x1B1C20),
        ("Royal Purple", 1250, 0x6A2DB8),
        ("Gold Rush", 2000, 0xD4AF37),
    ];

    /// <summary>
    /// Silver costs 0 and repeats FactoryRim's colour value, so changing one alone makes them
    /// differ.
    /// </summary>
    static readonly (string Name, int Price, int Rgb)[] RimFinishes =
    [
        ("Silver", 0, 0xB8BCC4),
        ("Black", 300, 0x18191C),
        ("Bronze", 500, 0xA8703A),
        ("Red", 500, 0xC8101C),
        ("Gold", 900, 0xE0B43A),
    ];

    public static MenuManager.VisualUpgrade[] BodyColors() => Offers(Paints);

    public static MenuManager.VisualUpgrade[] Rims() => Offers(RimFinishes);

    /// <summary>IDs start at 1, as the swatch buttons pass them.</summary>
    static MenuManager.VisualUpgrade[] Offers((string Name, int Price, int Rgb)[] table) =>
    [
        .. table.Select((o, i) => new MenuManager.VisualUpgrade
        {
            name = o.Name,
            ID = i + 1,
            price = o.Price,
            visualUpgrade = [.. GarageBikes.All.Select(b => new MenuManager.BodyColorAndRims { vehicle_name = b.Name, texture = MenuArt.Solid(Color.FromHex(o.Rgb)) })],
        }),
    ];
}
