using System.Numerics;
using Apex.Content.Bikes;
using Apex.Engine;

namespace Apex.Content.Garage;

/// <summary>
/// The garage's bikes as scene objects: inactive player and opponent templates for the race to copy, and the
/// still showroom models the menu's turntable shows.
/// </summary>
public static class GarageTemplates
{
    /// <summary>
    /// The player's template of a bike: its model and voice, its top speed, the body and rim materials it shares
    /// with its showroom model, and the rider in <paramref name="riderSuit"/> (the race's rider material;
    /// <see cref="GarageMaterials.PlayerSuit"/> by default).
    /// </summary>
    public static SceneObject Player(int bike, Material? riderSuit = null)
    {
        var entry = BikeCatalogue.At(bike);
        var style = entry.Style with { Body = GarageMaterials.Body(bike), Rims = GarageMaterials.Rims(bike), Suit = riderSuit ?? GarageMaterials.PlayerSuit };
        var root = BikeTemplate.Build(entry.Setup, player: true, name: entry.Name, style: style);
        var controller = Voice(root, bike);
        controller.topSpeed = entry.BikeMaxSpeed;
        return root;
    }

    /// <summary>One player template per bike, in menu order, all riders in the one suit material.</summary>
    public static List<SceneObject> Players(Material? riderSuit = null) =>
        [.. Enumerable.Range(0, BikeCatalogue.Count).Select(i => Player(i, riderSuit))];

    /// <summary>
    /// Rivals in every body colour on offer, each on a bike near <paramref name="aroundBike"/> (the level's bike,
    /// so a commuter race is not full of superbikes), with its own paint and its bike's rider suit.
    /// </summary>
    public static List<SceneObject> Opponents(int aroundBike = 0)
    {
        BikeCatalogue.At(aroundBike);
        var opponents = new List<SceneObject>();
        for (var c = 0; c < PaintOffers.BodyColors.Count; c++)
        {
            var bike = Math.Clamp(aroundBike - 1 + c % 4, 0, BikeCatalogue.Count - 1);
            var entry = BikeCatalogue.At(bike);
            var colour = PaintOffers.BodyColors[c];
            var style = entry.Style with
            {
                Body = new Material(Shader.Standard) { Name = $"{colour.Name} {entry.Name}", MainTexture = GarageTextures.Body(bike, c) },
                Rims = GarageMaterials.Rims(bike),
                Suit = new Material(Shader.Standard) { Name = $"{entry.Name} rider", MainTexture = GarageTextures.RiderSuit(bike) },
            };
            var root = BikeTemplate.Build(entry.Setup, player: false, name: $"{entry.Name} {colour.Name}", style: style);
            Voice(root, bike);
            opponents.Add(root);
        }
        return opponents;
    }

    /// <summary>
    /// A still model of a bike for the turntable, active, with its rider sitting on it and one box collider the
    /// menu's pointer can hit; it shares its body and rim materials with the bike's player template.
    /// </summary>
    public static SceneObject Showroom(int bike)
    {
        var entry = BikeCatalogue.At(bike);
        var setup = entry.Setup;
        var style = entry.Style with
        {
            Body = GarageMaterials.Body(bike),
            Rims = GarageMaterials.Rims(bike),
            Suit = new Material(Shader.Standard) { Name = $"{entry.Name} rider", MainTexture = GarageTextures.RiderSuit(bike) },
        };
        var kit = new BikeModel(setup, style);
        var root = new SceneObject(entry.Name);
        BikeTemplate.Child(root, "Pointer target", new Vector3(0f, 0.8f, 0f)).AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.2f, 2.2f);
        var chassis = BikeTemplate.Child(root, BikeTemplate.ChassisName, Vector3.Zero);
        kit.Frame(chassis, setup);
        kit.Rider(chassis);
        kit.Wheel(chassis, "Front wheel", BikeTemplate.RestCentre(setup.FrontWheelMount, setup.SuspensionDistance), setup.FrontWheelRadius);
        kit.Wheel(chassis, "Rear wheel", BikeTemplate.RestCentre(setup.RearWheelMount, setup.SuspensionDistance), setup.RearWheelRadius);
        kit.Handlebars(chassis);
        kit.Lamp(chassis, "Brake lights", kit.TailLampPosition, Color.FromHex(0x8A1010));
        return root;
    }

    static Motorbike_Controller Voice(SceneObject root, int bike)
    {
        var controller = root.GetComponent<Motorbike_Controller>()!;
        controller.engineSound = BikeVoices.Engine(bike);
        controller.nitroSound = BikeVoices.Nitro(bike);
        return controller;
    }
}
