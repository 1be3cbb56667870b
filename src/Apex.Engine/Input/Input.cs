using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Input by name, read by game code: axes and buttons of the axis table, keys by code, the mouse, touches
/// and the accelerometer. Positions are window pixels from the top-left corner (+y down), as the cameras'
/// screen points are; the "Mouse Y" axis is positive upwards, as players expect. Without an installed
/// device everything reads as idle.
/// </summary>
public static class Input
{
    /// <summary>Starts reading a device every frame, before anything else of the frame; replaces an earlier one.</summary>
    public static InputSystem Install(IInputDevice device, IEnumerable<InputAxis>? axes = null)
    {
        if (System is { } old) Runtime.RemoveSystem(old);
        var system = new InputSystem(device, axes ?? InputAxis.Defaults());
        Runtime.AddSystem(system, first: true);
        return system;
    }

    public static InputSystem? System => Runtime.GetSystem<InputSystem>();

    public static float GetAxis(string name) => System?.Axis(name, raw: false) ?? 0f;

    /// <summary>The axis without smoothing: -1, 0 or +1 for keys.</summary>
    public static float GetAxisRaw(string name) => System?.Axis(name, raw: true) ?? 0f;

    public static bool GetButton(string name) => System?.Button(name, ButtonEdge.Held) ?? false;

    public static bool GetButtonDown(string name) => System?.Button(name, ButtonEdge.Down) ?? false;

    public static bool GetButtonUp(string name) => System?.Button(name, ButtonEdge.Up) ?? false;

    public static bool GetKey(KeyCode key) => System?.Key(key, ButtonEdge.Held) ?? false;

    public static bool GetKeyDown(KeyCode key) => System?.Key(key, ButtonEdge.Down) ?? false;

    public static bool GetKeyUp(KeyCode key) => System?.Key(key, ButtonEdge.Up) ?? false;

    /// <summary>A key, mouse button or pad button went down this frame.</summary>
    public static bool AnyKeyDown => System?.AnyKeyDown ?? false;

    public static bool GetMouseButton(int button) => GetKey(KeyCodes.MouseButton(button));

    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCodes.MouseButton(button));

    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCodes.MouseButton(button));

    public static Vector2 MousePosition => System?.MousePosition ?? Vector2.Zero;

    /// <summary>Scroll-wheel notches this frame.</summary>
    public static float MouseScrollDelta => System?.State.ScrollWheel ?? 0f;

    public static int TouchCount => System?.TouchCount ?? 0;

    public static Touch GetTouch(int index) =>
        System is { } s && index >= 0 && index < s.TouchCount ? s.Touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public static Vector3 Acceleration => System?.State.Acceleration ?? Vector3.Zero;

    /// <summary>The characters typed this frame, in order (empty most frames).</summary>
    public static string InputString => System?.InputString ?? string.Empty;

    public static bool PadConnected => System?.State.PadConnected ?? false;
}

public enum ButtonEdge { Held, Down, Up }

/// <summary>Polls the device first thing every frame and keeps the axis values and key edges.</summary>
public sealed class InputSystem : IRuntimeSystem
{
    readonly IInputDevice device;
    readonly Dictionary<string, InputAxis> axes = [];
    readonly bool[] previous = new bool[KeyCodes.Count];
    readonly HashSet<string> reportedMissing = [];
    readonly Touch[] touches = new Touch[DeviceState.MaxTouches * 2];
    readonly Touch[] lastTouches = new Touch[DeviceState.MaxTouches * 2];
    int lastTouchCount;
    Vector2 lastMouse;
    bool polled;
    string inputString = string.Empty;

    internal InputSystem(IInputDevice device, IEnumerable<InputAxis> axisTable)
    {
        this.device = device;
        foreach (var axis in axisTable) axes[axis.Name] = axis;
    }

    public DeviceState State { get; } = new();

    public Vector2 MousePosition { get; private set; }

    /// <summary>The pointer's movement this frame in pixels, +y down.</summary>
    public Vector2 MouseDelta { get; private set; }

    public bool AnyKeyDown { get; private set; }

    public int TouchCount { get; private set; }

    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, TouchCount);

    public string InputString => inputString;

    public IEnumerable<InputAxis> Axes => axes.Values;

    public void FrameStarted()
    {
        Array.Copy(State.Keys, previous, previous.Length);
        State.BeginFrame();
        device.Poll(State);

        var mouse = State.MousePosition;
        MouseDelta = polled ? mouse - lastMouse : Vector2.Zero;
        MousePosition = lastMouse = mouse;
        polled = true;

        AnyKeyDown = false;
        for (var i = 0; i < previous.Length; i++)
            if (State.Keys[i] && !previous[i]) { AnyKeyDown = true; break; }

        var dt = GameTime.UnscaledDelta;
        foreach (var axis in axes.Values)
            if (axis.Source == AxisSource.Keys) axis.Smooth(State, dt);

        inputString = State.Typed.Length == 0 ? string.Empty : State.Typed.ToString();
        UpdateTouches();
    }

    void UpdateTouches()
    {
        Array.Copy(touches, lastTouches, TouchCount);
        lastTouchCount = TouchCount;
        var count = 0;
        for (var i = 0; i < State.TouchCount; i++)
        {
            var point = State.TouchPoints[i];
            var position = point.Position;
            var phase = TouchPhase.Began;
            var delta = Vector2.Zero;
            for (var j = 0; j < lastTouchCount; j++)
            {
                var before = lastTouches[j];
                if (before.FingerId != point.Id || before.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                delta = position - before.Position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                break;
            }
            touches[count++] = new Touch(point.Id, position, delta, phase);
        }
        // A finger that left reports Ended for one frame.
        for (var j = 0; j < lastTouchCount && count < touches.Length; j++)
        {
            var before = lastTouches[j];
            if (before.Phase is TouchPhase.Ended or TouchPhase.Canceled || StillDown(before.FingerId)) continue;
            touches[count++] = before with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Ended };
        }
        TouchCount = count;
    }

    bool StillDown(int id)
    {
        for (var i = 0; i < State.TouchCount; i++)
            if (State.TouchPoints[i].Id == id) return true;
        return false;
    }

    /// <summary>New keys for a key axis or button; an axis the table lacks is reported once and left alone.</summary>
    public void SetKeys(string name, KeyCode positive, KeyCode negative, KeyCode altPositive, KeyCode altNegative)
    {
        if (Find(name) is not { } axis) return;
        axis.Positive = positive;
        axis.Negative = negative;
        axis.AltPositive = altPositive;
        axis.AltNegative = altNegative;
    }

    /// <summary>One dead zone for every stick and trigger of the pad.</summary>
    public void SetPadDeadZone(float deadZone)
    {
        foreach (var axis in axes.Values)
            if (axis.Source == AxisSource.Pad) axis.DeadZone = Math.Clamp(deadZone, 0f, 0.95f);
    }

    internal float Axis(string name, bool raw)
    {
        var axis = Find(name);
        if (axis is null) return 0f;
        return raw ? axis.Raw(State, MouseDelta) : axis.Value(State, MouseDelta);
    }

    internal bool Button(string name, ButtonEdge edge)
    {
        var axis = Find(name);
        if (axis is null) return false;
        return Key(axis.Positive, edge) || Key(axis.AltPositive, edge);
    }

    internal bool Key(KeyCode key, ButtonEdge edge)
    {
        if (key == KeyCode.None) return false;
        var now = State[key];
        var before = previous[(int)key];
        return edge switch
        {
            ButtonEdge.Held => now,
            ButtonEdge.Down => now && !before,
            _ => !now && before,
        };
    }

    InputAxis? Find(string name)
    {
        if (axes.TryGetValue(name, out var axis)) return axis;
        // A misspelt axis is a mistake in the game's code: say so once and read it as idle.
        if (reportedMissing.Add(name)) Log.Error($"Input axis \"{name}\" is not set up");
        return null;
    }
}
