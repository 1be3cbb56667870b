using Apex.Content.Bikes;
using Apex.Engine;

namespace Apex.Content;

/// <summary>
/// The bikes of the race scene: one player template per garage bike, in the garage's order, and computer riders
/// in their own colours. Templates stay inactive; the race copies them onto the grid.
/// </summary>
static class RaceBikes
{
    static readonly (int Paint, int Suit)[] RiderColours =
    [
        (0x2B2D42, 0xEF233C), (0xFFB703, 0x023047), (0x06D6A0, 0x073B4C), (0xF72585, 0x3A0CA3),
        (0x8338EC, 0xFFBE0B), (0xE76F51, 0x264653), (0x90BE6D, 0x577590), (0xADB5BD, 0x212529),
    ];

    /// <summary>Sensors at the height of the bike's body, so the rays look over the road and not into it.</summary>
    const float SensorHeight = 0.9f;

    internal static List<SceneObject> Players(SceneObject parent, bool autopilot)
    {
        var list = new List<SceneObject>();
        foreach (var garage in GarageBikes.All)
        {
            var setup = BikeSetup.Default with { Paint = garage.Paint, Trim = garage.Trim, RiderSuit = garage.Suit };
            var bike = Racer(BikeTemplate.Build(setup, player: true, name: garage.Name), parent, garage.Name);
            if (autopilot)
            {
                // The computer rides the player's bike from the start; the player's controls stay off.
                bike.GetComponent<PlayerControl>()!.Enabled = false;
                AddDriver(bike);
            }
            list.Add(bike);
        }
        return list;
    }

    internal static List<SceneObject> Opponents(SceneObject parent)
    {
        var list = new List<SceneObject>();
        for (var k = 0; k < RiderColours.Length; k++)
        {
            var (paint, suit) = RiderColours[k];
            var setup = BikeSetup.Default with { Paint = Color.FromHex(paint), RiderSuit = Color.FromHex(suit) };
            var model = GarageBikes.All[k % GarageBikes.All.Count].Name;
            var bike = Racer(BikeTemplate.Build(setup, player: false, name: $"Rider {k + 1}"), parent, model);
            AddDriver(bike);
            list.Add(bike);
        }
        return list;
    }

    static SceneObject Racer(SceneObject bike, SceneObject parent, string vehicleName)
    {
        bike.Transform.SetParent(parent.Transform, keepWorld: false);
        bike.AddComponent<Statistics>().racerDetails.vehicleName = vehicleName;
        bike.AddComponent<ProgressTracker>();
        return bike;
    }

    // Added after the bike's controller, the driver sets its difficulty after the bike has cached its top speed:
    // the top speed then follows the race's difficulty, the rest of the tuning the driver's own.
    static void AddDriver(SceneObject bike) => bike.AddComponent<OpponentControl>().sensorHeight = SensorHeight;
}
