using Apex.Engine;

namespace Apex;

/// <summary>
/// The player's options beyond the race settings: music and effects volumes, window, speed unit, chase camera
/// distance and the pad's dead zone. Each reads its stored key; a stored value out of its range is passed
/// over with a warning and the default serves, so a damaged setting never breaks a start.
/// </summary>
public static class PlayerOptions
{
    public enum CameraDistances { Near = 0, Normal = 1, Far = 2 }

    /// <summary>Window sizes offered in the settings; any stored size within the window's limits is kept too.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    public const float DefaultDeadZone = 0.19f, MinDeadZone = 0.05f, MaxDeadZone = 0.5f;

    /// <summary>Goes up with every change, so a reader can keep what it read until the player changes something.</summary>
    public static int Version { get; private set; }

    public static float MusicVolume
    {
        get => Stored(StoredKeys.MusicVolume, 1f, 0f, 1f);
        set => Changed(() => KeyValueStore.SetFloat(StoredKeys.MusicVolume, Mathx.Clamp01(value)));
    }

    public static float EffectsVolume
    {
        get => Stored(StoredKeys.EffectsVolume, 1f, 0f, 1f);
        set => Changed(() => KeyValueStore.SetFloat(StoredKeys.EffectsVolume, Mathx.Clamp01(value)));
    }

    public static bool Fullscreen
    {
        get => Stored(StoredKeys.Fullscreen, 0, 0, 1) == 1;
        set => Changed(() => KeyValueStore.SetInt(StoredKeys.Fullscreen, value ? 1 : 0));
    }

    /// <summary>The stored window size, or null when none is stored (or it is out of the window's limits).</summary>
    public static (int Width, int Height)? WindowSize
    {
        get
        {
            if (!KeyValueStore.HasKey(StoredKeys.WindowWidth) || !KeyValueStore.HasKey(StoredKeys.WindowHeight)) return null;
            var width = Stored(StoredKeys.WindowWidth, 0, 320, 16384);
            var height = Stored(StoredKeys.WindowHeight, 0, 240, 16384);
            return width > 0 && height > 0 ? (width, height) : null;
        }
        set
        {
            if (value is not { } size) return;
            using var both = KeyValueStore.Group();
            KeyValueStore.SetInt(StoredKeys.WindowWidth, size.Width);
            KeyValueStore.SetInt(StoredKeys.WindowHeight, size.Height);
            Version++;
        }
    }

    /// <summary>The unit the player chose, or null before they chose one (the vehicle's own unit is shown then).</summary>
    public static Motorbike_Controller.SpeedUnit? ChosenSpeedUnit => KeyValueStore.HasKey(StoredKeys.SpeedUnit) ? SpeedUnit : null;

    public static Motorbike_Controller.SpeedUnit SpeedUnit
    {
        get => (Motorbike_Controller.SpeedUnit)Stored(StoredKeys.SpeedUnit, 0, 0, 1);
        set => Changed(() => KeyValueStore.SetInt(StoredKeys.SpeedUnit, (int)value));
    }

    public static CameraDistances CameraDistance
    {
        get => (CameraDistances)Stored(StoredKeys.CameraDistance, 1, 0, 2);
        set => Changed(() => KeyValueStore.SetInt(StoredKeys.CameraDistance, (int)value));
    }

    /// <summary>A speed in <paramref name="from"/> as the player's chosen unit shows it.</summary>
    public static float Shown(float speed, Motorbike_Controller.SpeedUnit from, Motorbike_Controller.SpeedUnit to) =>
        from == to ? speed : to == Motorbike_Controller.SpeedUnit.KPH ? speed * (3.6f / 2.237f) : speed * (2.237f / 3.6f);

    /// <summary>"mph" or "kph".</summary>
    public static string UnitName(Motorbike_Controller.SpeedUnit unit) => unit == Motorbike_Controller.SpeedUnit.KPH ? "kph" : "mph";

    /// <summary>How much farther (above 1) or nearer the chase camera rides than its designed distance.</summary>
    public static float CameraDistanceScale => CameraDistance switch
    {
        CameraDistances.Near => 0.75f,
        CameraDistances.Far => 1.35f,
        _ => 1f,
    };

    public static float PadDeadZone
    {
        get => Stored(StoredKeys.PadDeadZone, DefaultDeadZone, MinDeadZone, MaxDeadZone);
        set => Changed(() => KeyValueStore.SetFloat(StoredKeys.PadDeadZone, Math.Clamp(value, MinDeadZone, MaxDeadZone)));
    }

    /// <summary>The volumes and the pad's dead zone take effect at once; the others when the window or the race starts.</summary>
    public static void ApplyNow()
    {
        AudioListener.MusicVolume = MusicVolume;
        AudioListener.EffectsVolume = EffectsVolume;
        Input.System?.SetPadDeadZone(PadDeadZone);
    }

    static void Changed(Action write)
    {
        write();
        Version++;
    }

    static float Stored(string key, float fallback, float min, float max)
    {
        if (!KeyValueStore.HasKey(key)) return fallback;
        var value = KeyValueStore.GetFloat(key, fallback);
        if (value >= min && value <= max) return value;
        Log.Warning($"Stored {key} {value} is outside {min} to {max}; {fallback} is used");
        return fallback;
    }

    static int Stored(string key, int fallback, int min, int max)
    {
        if (!KeyValueStore.HasKey(key)) return fallback;
        var value = KeyValueStore.GetInt(key, fallback);
        if (value >= min && value <= max) return value;
        Log.Warning($"Stored {key} {value} is outside {min} to {max}; {fallback} is used");
        return fallback;
    }
}
