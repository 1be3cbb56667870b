using Apex.Content.Cars;
using Apex.Content.Garage;
using Apex.Engine;

namespace Apex.Content;

/// <summary>
/// The cars of a car race: the player's coupe in race red and rivals in every other garage colour.
/// Templates stay inactive; the race copies them onto the grid.
/// </summary>
static class RaceCars
{
    public const string ModelName = "Apex GT";

    /// <summary>
    /// The sideways pull a driver trusts the car's tyres with in a bend, m/s²: a car corners at about two
    /// thirds of a bike's pace (80 MPH round a 60 m bend against the bike's 95).
    /// </summary>
    const float BendGrip = 22f;

    /// <summary>
    /// The race picks the player's template by the garage bike chosen last; in a car race each of those places
    /// holds the one car, so whichever bike the menu left behind, the player drives it.
    /// </summary>
    internal static List<SceneObject> Players(SceneObject parent, bool autopilot)
    {
        var car = RaceBikes.Racer(CarTemplate.Build(CarSetup.Default, player: true, name: ModelName), parent, ModelName);
        if (autopilot)
        {
            RaceBikes.HandToComputer(car);
            car.GetComponent<OpponentControl>()!.bendGrip = BendGrip;
        }
        return [.. Enumerable.Repeat(car, RaceBikes.GarageBikes)];
    }

    internal static List<SceneObject> Opponents(SceneObject parent)
    {
        var list = new List<SceneObject>();
        foreach (var colour in PaintOffers.BodyColors)
        {
            if (colour.Color == CarSetup.Default.Paint) continue;
            var setup = CarSetup.Default with { Paint = colour.Color, Trim = StripeFor(colour.Color) };
            var name = $"{ModelName} {colour.Name}";
            var car = RaceBikes.Racer(CarTemplate.Build(setup, player: false, name: name), parent, name);
            RaceBikes.AddDriver(car);
            car.GetComponent<OpponentControl>()!.bendGrip = BendGrip;
            list.Add(car);
        }
        return list;
    }

    /// <summary>White stripes on a dark or bright paint, dark ones on a pale paint, so they always show.</summary>
    static Color StripeFor(Color paint) =>
        0.3f * paint.R + 0.59f * paint.G + 0.11f * paint.B > 0.7f ? Color.FromHex(0x202226) : Color.FromHex(0xF4F4F4);
}
