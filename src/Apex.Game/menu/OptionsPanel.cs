using Apex.Engine;

namespace Apex;

/// <summary>
/// The options page, in the menu's settings and the race's pause panel alike: music and effects volumes,
/// full screen and window size, speed unit, chase camera distance, the pad's dead zone and the keys. A key
/// button waits for the next key pressed ("Esc" gives up) and binds it, or says why it cannot.
/// </summary>
public class OptionsPanel : Component
{
    [Serializable]
    public class KeyButton
    {
        public KeyBindings.PlayerAction action;
        public int slot;
        public Text? label;
    }

    public Slider? musicVolume, effectsVolume, padDeadZone;
    public Toggle? fullscreen;
    public Dropdown? windowSize, speedUnit, cameraDistance;
    public List<KeyButton> keyButtons = [];
    public Text? message;

    static readonly KeyCode[] Keyboard = [.. Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && !KeyCodes.IsPadButton(k) && k is < KeyCode.Mouse0 or > KeyCode.Mouse6)];

    KeyButton? listening;
    static long keysTakenOnFrame = -1;

    /// <summary>
    /// A key button is waiting for a key, or took one this frame: the pause and back keys must not act on
    /// the same press.
    /// </summary>
    public static bool HoldsKeys { get; private set; }

    static bool TookKeyThisFrame => keysTakenOnFrame == GameTime.FrameCount;

    public static string[] WindowSizeNames => [.. PlayerOptions.WindowSizes.Select(s => $"{s.Width} x {s.Height}")];

    protected override void OnEnabled()
    {
        listening = null;
        if (message is not null) message.text = "";
        Refresh();
    }

    /// <summary>Every widget shows the stored option, without acting on it.</summary>
    public void Refresh()
    {
        musicVolume?.SetValueWithoutNotify(PlayerOptions.MusicVolume);
        effectsVolume?.SetValueWithoutNotify(PlayerOptions.EffectsVolume);
        padDeadZone?.SetValueWithoutNotify(PlayerOptions.PadDeadZone);
        fullscreen?.SetIsOnWithoutNotify(PlayerOptions.Fullscreen);
        var size = PlayerOptions.WindowSize ?? (Screen.Width, Screen.Height);
        windowSize?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(PlayerOptions.WindowSizes, size)));
        speedUnit?.SetValueWithoutNotify((int)PlayerOptions.SpeedUnit);
        cameraDistance?.SetValueWithoutNotify((int)PlayerOptions.CameraDistance);
        foreach (var button in keyButtons)
            if (button.label is not null) button.label.text = KeyBindings.KeyName(KeyBindings.Get(button.action, button.slot));
    }

    public void SetMusicVolume(float value)
    {
        PlayerOptions.MusicVolume = value;
        PlayerOptions.ApplyNow();
    }

    public void SetEffectsVolume(float value)
    {
        PlayerOptions.EffectsVolume = value;
        PlayerOptions.ApplyNow();
    }

    public void SetPadDeadZone(float value)
    {
        PlayerOptions.PadDeadZone = value;
        PlayerOptions.ApplyNow();
    }

    public void SetFullscreen(bool on)
    {
        PlayerOptions.Fullscreen = on;
        var (width, height) = PlayerOptions.WindowSize ?? (Screen.Width, Screen.Height);
        Screen.SetMode(width, height, on);
    }

    public void SetWindowSize(int index)
    {
        if (index < 0 || index >= PlayerOptions.WindowSizes.Length) return;
        var (width, height) = PlayerOptions.WindowSizes[index];
        PlayerOptions.WindowSize = (width, height);
        Screen.SetMode(width, height, PlayerOptions.Fullscreen);
    }

    public void SetSpeedUnit(int index) => PlayerOptions.SpeedUnit = (Motorbike_Controller.SpeedUnit)Math.Clamp(index, 0, 1);

    public void SetCameraDistance(int index) => PlayerOptions.CameraDistance = (PlayerOptions.CameraDistances)Math.Clamp(index, 0, 2);

    /// <summary>The key button at <paramref name="index"/> waits for a key.</summary>
    public void Listen(int index)
    {
        if (index < 0 || index >= keyButtons.Count) return;
        listening = keyButtons[index];
        HoldsKeys = true;
        if (listening.label is not null) listening.label.text = "...";
        Say($"Press a key for {KeyBindings.Label(listening.action)} (Esc to keep it)");
    }

    public void ResetKeys()
    {
        KeyBindings.ResetToDefaults();
        Apply();
        listening = null;
        Refresh();
        Say("Keys back to their defaults");
    }

    protected override void OnDisabled()
    {
        listening = null;
        HoldsKeys = false;
    }

    protected override void EveryFrame()
    {
        HoldsKeys = listening is not null || TookKeyThisFrame;
        if (listening is null) return;
        var pressed = PressedKey();
        if (pressed == KeyCode.None) return;
        var button = listening;
        listening = null;
        keysTakenOnFrame = GameTime.FrameCount;
        if (pressed == KeyCode.Escape && KeyBindings.Get(button.action, button.slot) != KeyCode.Escape)
        {
            Say("");
        }
        else if (KeyBindings.TryBind(button.action, button.slot, pressed) is { } refusal)
        {
            Say(refusal);
        }
        else
        {
            Apply();
            Say($"{KeyBindings.Label(button.action)}: {KeyBindings.Describe(button.action)}");
        }
        Refresh();
    }

    static void Apply() => KeyBindings.ApplyTo(Engine.Input.System, InputManager.instance);

    static KeyCode PressedKey()
    {
        if (!Engine.Input.AnyKeyDown) return KeyCode.None;
        foreach (var key in Keyboard)
            if (Engine.Input.GetKeyDown(key)) return key;
        return KeyCode.None;
    }

    void Say(string text)
    {
        if (message is not null) message.text = text;
    }
}
