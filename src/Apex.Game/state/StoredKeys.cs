using System.Globalization;

namespace Apex;

/// <summary>
/// Every key the game keeps in the key-value store, and the fixed texts some of them hold. No other code spells
/// a key: it takes the constant or the builder from here. Built keys join their parts with no separator.
/// </summary>
public static class StoredKeys
{
    // ---- Garage and progress ----

    /// <summary>int: the coin balance, kept by <see cref="PlayerData"/>.</summary>
    public const string Currency = "Currency";

    /// <summary>int: index into the menu's bikes of the bike last chosen.</summary>
    public const string SelectedVehicle = "SelectedVehicle";

    /// <summary>int: 1 when the player owns the bike; the bike's resource name itself is the key.</summary>
    public static string VehicleOwned(string resourceName) => resourceName;

    /// <summary>int: 1 when body colour <paramref name="colorId"/> is owned for the bike.</summary>
    public static string BodyColor(int colorId, string resourceName) => Join("BodyColor", colorId, resourceName);

    /// <summary>int: 1 when rim <paramref name="rimId"/> is owned for the bike.</summary>
    public static string VehicleRim(int rimId, string resourceName) => Join("VehicleRim", rimId, resourceName);

    /// <summary>int: index of the body colour applied to the bike; absent, the bike keeps its designer texture.</summary>
    public static string CurrentBodyColor(string resourceName) => "CurrentBodyColor" + resourceName;

    /// <summary>int: index of the rim applied to the bike; absent, the bike keeps its designer rim.</summary>
    public static string CurrentRim(string resourceName) => "CurrentRim" + resourceName;

    /// <summary>string <see cref="SharedClaimed"/>: its presence alone means the share reward was claimed.</summary>
    public const string Shared = "shared";
    public const string SharedClaimed = "true";

    /// <summary>int: levels 1..N are open.</summary>
    public const string UnlockedLevels = "UnlockedLevels";

    /// <summary>int 0 / 1: per-level open flag, level index 0..19; "levelss0" marks the first start.</summary>
    public static string LevelFlag(int levelIndex) => Join("levelss", levelIndex, "");

    // ---- Race hand-off, written by the menu just before the race scene loads ----

    /// <summary>string: resource name of the chosen bike.</summary>
    public const string PlayerVehicle = "PlayerVehicle";

    /// <summary>int: index of the chosen bike.</summary>
    public const string MVehicleIndex = "MVehicleIndex";

    /// <summary>string: the race type's member name, e.g. "SpeedTrap".</summary>
    public const string RaceType = "RaceType";

    /// <summary>string: the opponent difficulty's member name, e.g. "Meduim".</summary>
    public const string AiDifficulty = "AiDifficulty";

    /// <summary>int: computer opponents; the race has this many + 1 racers.</summary>
    public const string Opponents = "Opponents";

    /// <summary>int: laps of the chosen level.</summary>
    public const string Laps = "Laps";

    // ---- Settings ----

    /// <summary>string: the player's name.</summary>
    public const string PlayerName = "PlayerName";

    /// <summary>float: master volume; <see cref="MasterVolumeWhenAbsent"/> only when the key is absent (0 is silence).</summary>
    public const string MasterVolume = "MasterVolume";
    public const float MasterVolumeWhenAbsent = 1f;

    /// <summary>float 0 to 1: the music's and the effects' own volumes under the master volume; 1 when absent.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>int 0 / 1: the window fills the screen; int: the window's size in pixels when it does not.</summary>
    public const string Fullscreen = "Fullscreen";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";

    /// <summary>int 0 MPH / 1 KPH: the unit of the player's speedometer.</summary>
    public const string SpeedUnit = "SpeedUnit";

    /// <summary>int 0 near / 1 normal / 2 far: how far behind the bike the chase camera rides.</summary>
    public const string CameraDistance = "CameraDistance";

    /// <summary>float 0.05 to 0.5: the game pad sticks' dead zone.</summary>
    public const string PadDeadZone = "PadDeadZone";

    /// <summary>int key code: the player's key in one slot (1 or 2) of an action ("KeyNitro1").</summary>
    public static string KeyBinding(string action, int slot) => "Key" + action + slot;
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>int 0, 1 or 2: quality level.</summary>
    public const string GraphicLevel = "GraphicLevel";

    /// <summary>
    /// string <see cref="TouchControl"/> or <see cref="TiltControl"/>: the on-screen controls of a race, steered by
    /// buttons or by tilting; <see cref="KeysControl"/> (a machine without a tilt sensor that turned touch off) for none.
    /// </summary>
    public const string MobileControlType = "MobileControlType";
    public const string TouchControl = "Touch";
    public const string TiltControl = "Tilt";
    public const string KeysControl = "Keys";

    /// <summary>string <see cref="AutoAccelerationOn"/> or <see cref="AutoAccelerationOff"/>: automatic throttle, on only for exactly "True".</summary>
    public const string AutoAcceleration = "AutoAcceleration";
    public const string AutoAccelerationOn = "True";
    public const string AutoAccelerationOff = "False";

    // ---- Best times and the advert glue ----

    /// <summary>string: the player's best lap on the scene, as formatted for display.</summary>
    public static string BestTime(string sceneName) => "BestTime" + sceneName;

    /// <summary>float: the player's best lap on the scene, in seconds.</summary>
    public static string BestTimeFloat(string sceneName) => "BestTimeFloat" + sceneName;

    /// <summary>string: the player's best lap on one level of the scene, as formatted for display; the scene's own key is shared by every level.</summary>
    public static string BestTime(string sceneName, int level) => BestTime(sceneName) + "_" + level;

    /// <summary>int 1 to 3: the best podium place won in a level's own race (level 1..20); absent before any.</summary>
    public static string BestPlace(int level) => "BestPlace" + level;

    /// <summary>float: the player's best lap on one level of the scene, in seconds.</summary>
    public static string BestTimeFloat(string sceneName, int level) => BestTimeFloat(sceneName) + "_" + level;

    /// <summary>int: number of application starts.</summary>
    public const string SessionCount = "sessioncount";

    /// <summary>int: 1 once the player has used the rate-us button.</summary>
    public const string RateClick = "Rateclick";

    static string Join(string prefix, int number, string name) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}{number}{name}");
}
