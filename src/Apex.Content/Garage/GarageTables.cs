using Apex.Engine;

namespace Apex.Content.Garage;

/// <summary>Fills the menu's garage tables from the catalogue, the offers and the generated textures.</summary>
public static class GarageTables
{
    /// <summary>
    /// Sets <c>menuVehicles</c> (with the showroom models given, one per bike, or none), <c>bodyColors</c>,
    /// <c>rims</c>, <c>PersonMaterial</c> and <c>BikeMaxSpeed</c>. Each bike's body and rim materials are the
    /// shared ones its player template draws with.
    /// </summary>
    public static void Fill(MenuManager menu, IReadOnlyList<Transform?>? showroom = null)
    {
        var bikes = BikeCatalogue.Bikes;
        if (showroom is not null && showroom.Count != bikes.Count)
            throw new ArgumentException($"one showroom model per bike: {bikes.Count} wanted, {showroom.Count} given", nameof(showroom));
        menu.menuVehicles = [.. bikes.Select(b => new MenuManager.MenuVehicle
        {
            name = b.Name,
            resourceName = b.ResourceName,
            vehicle = showroom?[b.Index],
            price = b.Price,
            unlocked = b.Unlocked,
            vehicleBody = GarageMaterials.Body(b.Index),
            VehicleRims = GarageMaterials.Rims(b.Index),
            speed = b.Stats.Speed,
            acceleration = b.Stats.Acceleration,
            handling = b.Stats.Handling,
            braking = b.Stats.Braking,
        })];
        menu.bodyColors = [.. PaintOffers.BodyColors.Select((o, i) => Upgrade(o, i, GarageTextures.Body))];
        menu.rims = [.. PaintOffers.Rims.Select((o, i) => Upgrade(o, i, GarageTextures.Rim))];
        menu.PersonMaterial = [.. bikes.Select(b => (Texture?)GarageTextures.RiderSuit(b.Index))];
        menu.BikeMaxSpeed = [.. bikes.Select(b => b.BikeMaxSpeed)];
    }

    static MenuManager.VisualUpgrade Upgrade(PaintOffer offer, int place, Func<int, int, Texture> texture) => new()
    {
        name = offer.Name,
        ID = offer.ID,
        price = offer.Price,
        visualUpgrade = [.. BikeCatalogue.Bikes.Select(b => (MenuManager.BodyColorAndRims?)new MenuManager.BodyColorAndRims
        {
            vehicle_name = b.Name,
            texture = texture(b.Index, place),
        })],
    };
}
