using Apex.Engine;

namespace Apex.Content.Garage;

/// <summary>
/// The bikes' textures, made from pixels at run time and kept once made: a body texture for every bike in its
/// own paint and in every colour on offer, a rim texture for every bike and rim, and a rider's suit per bike.
/// Each bike's textures carry its own livery, so one colour looks different on two bikes.
/// </summary>
public static class GarageTextures
{
    const int Size = 32;

    static readonly Dictionary<(int Bike, int Offer), Texture> bodies = [];
    static readonly Dictionary<(int Bike, int Offer), Texture> rims = [];
    static readonly Dictionary<int, Texture> suits = [];

    /// <summary>Offers go by their place in <see cref="PaintOffers"/>' lists (not their ID); this place is the bike's own factory finish.</summary>
    public const int FactoryPaint = -1;

    /// <summary>The bike's body in the colour at place <paramref name="offer"/> of the offers, or in its own paint for <see cref="FactoryPaint"/>.</summary>
    public static Texture Body(int bike, int offer)
    {
        var entry = BikeCatalogue.At(bike);
        if (bodies.TryGetValue((bike, offer), out var made)) return made;
        var paint = offer == FactoryPaint ? entry.Setup.Paint : Offer(PaintOffers.BodyColors, offer).Color;
        var name = offer == FactoryPaint ? "factory" : PaintOffers.BodyColors[offer].Name;
        return bodies[(bike, offer)] = Livery(entry, paint, $"{entry.ResourceName} body {name}");
    }

    public static Texture Rim(int bike, int offer)
    {
        var entry = BikeCatalogue.At(bike);
        if (rims.TryGetValue((bike, offer), out var made)) return made;
        var colour = offer == FactoryPaint ? entry.Setup.RimColor : Offer(PaintOffers.Rims, offer).Color;
        // A polished band across the rim, wider on the dearer bikes' machined wheels, and grooves spaced by the bike.
        var band = 2 + bike / 3;
        var groove = 5 + bike % 3;
        var texture = Texture.Generate(Size, Size, (x, y) =>
        {
            var shine = Math.Abs(y - Size / 2) < band ? 1.25f : x % groove == 0 ? 0.8f : 0.9f;
            return Shade(colour, shine);
        });
        texture.Name = $"{entry.ResourceName} rim {(offer == FactoryPaint ? "factory" : PaintOffers.Rims[offer].Name)}";
        return rims[(bike, offer)] = texture;
    }

    /// <summary>The rider's suit for a bike: the suit colour with racing stripes down limbs and body in the bike's paint, edged in its trim.</summary>
    public static Texture RiderSuit(int bike)
    {
        var entry = BikeCatalogue.At(bike);
        if (suits.TryGetValue(bike, out var made)) return made;
        var (suit, paint, trim) = (entry.Setup.RiderSuit, entry.Setup.Paint, entry.Setup.Trim);
        var texture = Texture.Generate(Size, Size, (x, y) =>
        {
            // Round a limb u runs across and v along it, so stripes in u run the length of arms, legs and body.
            var across = (x + bike * 2) % (Size / 2);
            if (across < 3) return paint;
            if (across == 3) return trim;
            return Shade(suit, 0.95f + 0.05f * ((x * 7 + y * 3) % 5) / 4f);
        });
        texture.Name = $"{entry.ResourceName} rider";
        return suits[bike] = texture;
    }

    static PaintOffer Offer(IReadOnlyList<PaintOffer> offers, int offer) =>
        offer >= 0 && offer < offers.Count
            ? offers[offer]
            : throw new ArgumentOutOfRangeException(nameof(offer), offer, $"the garage offers {offers.Count} of these, 0 to {offers.Count - 1}");

    /// <summary>
    /// Paint with a little metallic flake, and the bike's pinstripes in its trim: one thin stripe on the small
    /// bikes, two broader ones on the big ones. The stripes sit where the bike's number puts them.
    /// </summary>
    static Texture Livery(GarageBike bike, Color paint, string name)
    {
        var stripes = 1 + bike.Index / 6;
        var at = 4 + bike.Index * 5 % 20;
        var width = 1 + bike.Index / 4;
        var texture = Texture.Generate(Size, Size, (x, y) =>
        {
            for (var s = 0; s < stripes; s++)
            {
                var from = (at + s * (width + 3)) % Size;
                if (y >= from && y < from + width) return bike.Setup.Trim;
            }
            var flake = ((x * 73 + y * 151 + bike.Index * 37) % 17) / 16f;
            return Shade(paint, 0.94f + 0.1f * flake - 0.06f * y / Size);
        });
        texture.Name = name;
        return texture;
    }

    static Color32 Shade(Color c, float factor) =>
        new Color(Math.Clamp(c.R * factor, 0f, 1f), Math.Clamp(c.G * factor, 0f, 1f), Math.Clamp(c.B * factor, 0f, 1f), c.A);
}
