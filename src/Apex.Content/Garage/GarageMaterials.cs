using Apex.Engine;

namespace Apex.Content.Garage;

/// <summary>
/// One body and one rim material per bike, shared by its showroom model in the menu and its player template in
/// the race, so paint and rims chosen in the garage ride into the race; and the one suit material of the
/// player's rider, whose texture the race sets to the chosen bike's rider texture. Kept across scene loads.
/// </summary>
public static class GarageMaterials
{
    static readonly Dictionary<int, Material> bodies = [], rims = [];
    static Material? playerSuit;

    public static Material Body(int bike) => Get(bodies, bike, "body", GarageTextures.Body);

    public static Material Rims(int bike) => Get(rims, bike, "rims", GarageTextures.Rim);

    /// <summary>The player's rider material, in the first bike's suit until the race gives it another.</summary>
    public static Material PlayerSuit => playerSuit ??= new Material(Shader.Standard) { Name = "Player rider", MainTexture = GarageTextures.RiderSuit(0) };

    static Material Get(Dictionary<int, Material> made, int bike, string part, Func<int, int, Texture> texture)
    {
        if (made.TryGetValue(bike, out var material)) return material;
        var entry = BikeCatalogue.At(bike);
        return made[bike] = new Material(Shader.Standard)
        {
            Name = $"{entry.ResourceName} {part}",
            MainTexture = texture(bike, GarageTextures.FactoryPaint),
        };
    }
}
