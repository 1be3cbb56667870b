namespace Apex.Engine;

public enum AxisSource { Keys, MouseX, MouseY, ScrollWheel, Pad }

/// <summary>
/// A named axis or button. Key axes ramp towards the held direction at <see cref="Sensitivity"/> per second
/// and fall back to rest at <see cref="Gravity"/> per second; with <see cref="Snap"/> a reversal starts from 0.
/// Pad axes read the stick with a dead zone; mouse axes give the pointer's movement times the sensitivity.
/// </summary>
public sealed class InputAxis
{
    public required string Name { get; init; }
    public AxisSource Source { get; init; } = AxisSource.Keys;
    // The keys may change while the game runs: the player rebinds them in the settings.
    public KeyCode Positive { get; set; }
    public KeyCode Negative { get; set; }
    public KeyCode AltPositive { get; set; }
    public KeyCode AltNegative { get; set; }
    public float Gravity { get; init; } = 1000f;
    public float Sensitivity { get; init; } = 1000f;
    public float DeadZone { get; set; } = 0.001f;
    public bool Snap { get; init; }
    public bool Invert { get; init; }

    /// <summary>For pad axes: the axis read, and an optional second one subtracted from it.</summary>
    public PadAxis PadAxis { get; init; }
    public PadAxis? NegativePadAxis { get; init; }

    /// <summary>The smoothed value of key axes, carried from frame to frame.</summary>
    internal float smoothed;

    internal bool PositiveHeld(DeviceState s) => Held(s, Positive) || Held(s, AltPositive);

    internal bool NegativeHeld(DeviceState s) => Held(s, Negative) || Held(s, AltNegative);

    static bool Held(DeviceState s, KeyCode key) => key != KeyCode.None && s[key];

    /// <summary>-1, 0 or +1 for key axes; the dead-zoned stick for pad axes; the movement for mouse axes.</summary>
    internal float Raw(DeviceState s, System.Numerics.Vector2 mouseDelta)
    {
        var v = Source switch
        {
            AxisSource.Keys => (PositiveHeld(s) ? 1f : 0f) - (NegativeHeld(s) ? 1f : 0f),
            AxisSource.MouseX => mouseDelta.X * Sensitivity,
            // Screen y grows downwards; moving the mouse up reads positive.
            AxisSource.MouseY => -mouseDelta.Y * Sensitivity,
            AxisSource.ScrollWheel => s.ScrollWheel * Sensitivity,
            _ => ApplyDeadZone(s[PadAxis] - (NegativePadAxis is { } n ? s[n] : 0f)) * Sensitivity,
        };
        return Invert ? -v : v;
    }

    float ApplyDeadZone(float v)
    {
        var magnitude = MathF.Abs(v);
        if (magnitude <= DeadZone) return 0f;
        // Rescaled so the value still starts at 0 just outside the dead zone and reaches 1 at full tilt.
        return MathF.Sign(v) * MathF.Min(1f, (magnitude - DeadZone) / (1f - DeadZone));
    }

    internal void Smooth(DeviceState s, float dt)
    {
        var target = (PositiveHeld(s) ? 1f : 0f) - (NegativeHeld(s) ? 1f : 0f);
        if (target == 0f)
        {
            smoothed = Mathx.MoveTowards(smoothed, 0f, Gravity * dt);
            return;
        }
        if (Snap && smoothed != 0f && MathF.Sign(smoothed) != MathF.Sign(target)) smoothed = 0f;
        smoothed = Mathx.MoveTowards(smoothed, target, Sensitivity * dt);
    }

    internal float Value(DeviceState s, System.Numerics.Vector2 mouseDelta)
    {
        if (Source != AxisSource.Keys) return Raw(s, mouseDelta);
        var v = MathF.Abs(smoothed) < DeadZone ? 0f : smoothed;
        return Invert ? -v : v;
    }

    /// <summary>The axes and buttons the game reads by name: keyboard and mouse, then the first game pad.</summary>
    public static List<InputAxis> Defaults() =>
    [
        // Steering keys are all or nothing: the axis builds up over two thirds of a second, so a short tap is a
        // small correction, and lets go within a sixth of a second.
        KeyAxis("Horizontal", KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.D, KeyCode.A, gravity: 6f, sensitivity: 1.5f),
        KeyAxis("Vertical", KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.W, KeyCode.S),
        Button("Jump", KeyCode.Space),
        Button("Fire1", KeyCode.LeftControl, KeyCode.Mouse0),
        Button("Fire2", KeyCode.LeftAlt, KeyCode.Mouse1),
        new() { Name = "Mouse X", Source = AxisSource.MouseX, Sensitivity = 0.1f, DeadZone = 0f },
        new() { Name = "Mouse Y", Source = AxisSource.MouseY, Sensitivity = 0.1f, DeadZone = 0f },
        new() { Name = "Mouse ScrollWheel", Source = AxisSource.ScrollWheel, Sensitivity = 0.1f, DeadZone = 0f },
        Pad("RT", PadAxis.RightTrigger),
        Pad("LT", PadAxis.LeftTrigger),
        // Both triggers on one axis: right pulls towards +1, left towards -1.
        Pad("Triggers", PadAxis.RightTrigger, PadAxis.LeftTrigger),
        Pad("LeftAnalogHorizontal", PadAxis.LeftX),
        Pad("LeftAnalogVertical", PadAxis.LeftY),
        Pad("RightAnalogHorizontal", PadAxis.RightX),
        Pad("RightAnalogVertical", PadAxis.RightY),
        Button("A", KeyCodes.PadButton(0)),
        Button("B", KeyCodes.PadButton(1)),
        Button("X", KeyCodes.PadButton(2)),
        Button("Y", KeyCodes.PadButton(3)),
        Button("LB", KeyCodes.PadButton(4)),
        Button("RB", KeyCodes.PadButton(5)),
        Button("Back", KeyCodes.PadButton(6)),
        Button("Start", KeyCodes.PadButton(7)),
        Button("LeftAnalogueClick", KeyCodes.PadButton(8)),
        Button("RightAnalogueClick", KeyCodes.PadButton(9)),
    ];

    static InputAxis KeyAxis(string name, KeyCode positive, KeyCode negative, KeyCode altPositive, KeyCode altNegative,
        float gravity = 3f, float sensitivity = 3f) => new()
    {
        Name = name, Positive = positive, Negative = negative, AltPositive = altPositive, AltNegative = altNegative,
        Gravity = gravity, Sensitivity = sensitivity, Snap = true,
    };

    static InputAxis Button(string name, KeyCode key, KeyCode alt = KeyCode.None) => new() { Name = name, Positive = key, AltPositive = alt };

    static InputAxis Pad(string name, PadAxis axis, PadAxis? negative = null) => new()
    {
        Name = name, Source = AxisSource.Pad, PadAxis = axis, NegativePadAxis = negative, Sensitivity = 1f, DeadZone = 0.19f,
    };
}
