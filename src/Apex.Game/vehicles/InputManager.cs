using Apex.Engine;

namespace Apex;

/// <summary>
/// The names of the player's controls on the keyboard and the game pad, the on-screen buttons, and the
/// switch between keyboard and pad as the player touches one or the other.
/// </summary>
public class InputManager : Component
{
    public enum InputDevice { Keyboard = 0, XboxController = 1 }

    [Serializable]
    public class KeyboardInput
    {
        public string verticalAxis = "Vertical";
        public string horizontalAxis = "Horizontal";
        public string handbrakeAxis = "Jump";
        public KeyCode nitroKey = KeyCode.LeftShift;
        public KeyCode respawnKey = KeyCode.Return;
        public KeyCode pauseKey = KeyCode.Escape;
        public KeyCode switchCamera = KeyCode.V;
        public KeyCode cameraLookLEFT = KeyCode.Q;
        public KeyCode cameraLookRIGHT = KeyCode.E;
        public KeyCode cameraLookBACK = KeyCode.C;
        public string orbitYaxis = "Mouse Y";
        public string orbitXaxis = "Mouse X";
    }

    [Serializable]
    public class XboxControllerInput
    {
        public string verticalAxis = "RT";
        public string negativeVerticalAxis = "LT";
        public string horizontalAxis = "LeftAnalogHorizontal";
        public string handbrakeButton = "B";
        public string nitroButton = "A";
        public string respawnButton = "Y";
        public string pauseButton = "Start";
        public string switchCamera = "Back";
        public string cameraLookLEFT = "LB";
        public string cameraLookRIGHT = "RB";
        public string cameraLookBACK = "RightAnalogueClick";
        public string orbitYaxis = "RightAnalogVertical";
        public string orbitXaxis = "RightAnalogHorizontal";
    }

    /// <summary>The on-screen buttons of the touch layout, bound by the mobile control manager.</summary>
    [Serializable]
    public class MobileInput
    {
        public UIButton? accelerate, brake, handBrake, nitro, steerRight, steerLeft;
    }

    // The pad's sticks and triggers; any of them off centre counts as the player using the pad.
    static readonly string[] PadAxes = ["LeftAnalogHorizontal", "LeftAnalogVertical", "Triggers", "RightAnalogHorizontal", "RightAnalogVertical"];
    const int FirstPadButton = (int)KeyCode.Joystick1Button0, PadButtonCount = 20;

    public static InputManager? instance;

    public InputDevice inputDevice = InputDevice.Keyboard;
    public bool autoDetectInputDevice = true;
    public KeyboardInput keyboardInput = new();
    public XboxControllerInput xboxControllerInput = new();
    public MobileInput mobileInput = new();
    public bool dontDestroyOnLoad;

    protected override void OnCreated()
    {
        instance = this;
        if (dontDestroyOnLoad) SceneObject.KeepAcrossLoads();
        // The player's own keys from the settings, over the defaults above.
        KeyBindings.Load();
        KeyBindings.ApplyTo(Engine.Input.System, this);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void EveryFrame()
    {
        if (!autoDetectInputDevice) return;
        var pad = PadActive();
        if (inputDevice != InputDevice.XboxController && pad)
        {
            inputDevice = InputDevice.XboxController;
            Log.Info("Switched to Controller input");
        }
        if (inputDevice != InputDevice.Keyboard && !pad && Engine.Input.AnyKeyDown)
        {
            inputDevice = InputDevice.Keyboard;
            Log.Info("Switched to Keyboard input");
        }
    }

    static bool PadActive()
    {
        for (var i = 0; i < PadButtonCount; i++)
            if (Engine.Input.GetKey((KeyCode)(FirstPadButton + i))) return true;
        foreach (var axis in PadAxes)
            if (Engine.Input.GetAxis(axis) != 0f) return true;
        return false;
    }
}
