using Apex.Content.Garage;
using Apex.Engine;

namespace Apex.Content;

/// <summary>
/// The bikes of the race scene: one player template per garage bike, in garage order, and computer riders
/// in the garage's colours. Templates stay inactive; the race copies them onto the grid.
/// </summary>
static class RaceBikes
{
    public static int GarageBikes => BikeCatalogue.Count;

    /// <summary>Sensors at the height of the bike's body, so the rays look over the road and not into it.</summary>
    const float SensorHeight = 0.9f;

    internal static List<SceneObject> Players(SceneObject parent, bool autopilot)
    {
        var list = new List<SceneObject>();
        var controls = PlayerControls();
        for (var k = 0; k < GarageBikes; k++)
        {
            var bike = Racer(GarageTemplates.Player(k), parent, BikeCatalogue.At(k).Name);
            bike.GetComponent<PlayerControl>()!.inputType = controls;
            if (autopilot) HandToComputer(bike);
            list.Add(bike);
        }
        return list;
    }

    /// <summary>
    /// The keys and pad, or the on-screen controls when the settings chose them: touch buttons anywhere (the mouse
    /// is the first finger), tilting only where the machine can be tilted.
    /// </summary>
    static PlayerControl.InputTypes PlayerControls()
    {
        // A machine that can be tilted starts on tilt steering, as the race's control panel stores it.
        var type = KeyValueStore.GetString(StoredKeys.MobileControlType, SystemInfo.SupportsAccelerometer ? StoredKeys.TiltControl : string.Empty);
        var onScreen = type == StoredKeys.TouchControl || type == StoredKeys.TiltControl && SystemInfo.SupportsAccelerometer;
        return onScreen ? PlayerControl.InputTypes.Mobile : PlayerControl.InputTypes.Desktop;
    }

    /// <summary>The computer drives the player's vehicle from the start; the player's controls stay off.</summary>
    internal static void HandToComputer(SceneObject player)
    {
        player.GetComponent<PlayerControl>()!.Enabled = false;
        AddDriver(player);
    }

    /// <summary>Rivals in every garage colour on bikes near the level's own (1-based), so a commuter race is not full of superbikes.</summary>
    internal static List<SceneObject> Opponents(SceneObject parent, int requiredBike)
    {
        var list = GarageTemplates.Opponents(requiredBike - 1);
        foreach (var bike in list)
        {
            // An opponent template is named after its bike and colour.
            Racer(bike, parent, bike.Name);
            AddDriver(bike);
        }
        return list;
    }

    internal static SceneObject Racer(SceneObject bike, SceneObject parent, string vehicleName)
    {
        bike.Transform.SetParent(parent.Transform, keepWorld: false);
        bike.AddComponent<Statistics>().racerDetails.vehicleName = vehicleName;
        bike.AddComponent<ProgressTracker>();
        return bike;
    }

    // Added after the bike's controller, the driver sets its difficulty after the bike has cached its top speed:
    // the top speed then follows the race's difficulty, the rest of the tuning the driver's own.
    internal static void AddDriver(SceneObject bike) => bike.AddComponent<OpponentControl>().sensorHeight = SensorHeight;
}
