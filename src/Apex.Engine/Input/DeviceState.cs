using System.Numerics;
using System.Text;

namespace Apex.Engine;

/// <summary>The game pad's analogue axes: sticks in [-1, 1] with up and right positive, triggers in [0, 1].</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// What an input device reports for one frame. Positions are window pixels from the top-left corner, as
/// windows, scripts and the cameras' screen points have them.
/// </summary>
public sealed class DeviceState
{
    public const int MaxTouches = 10;

    public readonly bool[] Keys = new bool[KeyCodes.Count];
    public readonly float[] PadAxes = new float[6];
    public readonly TouchPoint[] TouchPoints = new TouchPoint[MaxTouches];
    public readonly StringBuilder Typed = new();

    public int TouchCount;
    public Vector2 MousePosition;
    public float ScrollWheel;
    public bool PadConnected;

    /// <summary>In units of g; zero on a desktop.</summary>
    public Vector3 Acceleration;

    public bool this[KeyCode key]
    {
        get => Keys[(int)key];
        set => Keys[(int)key] = value;
    }

    public float this[PadAxis axis]
    {
        get => PadAxes[(int)axis];
        set => PadAxes[(int)axis] = value;
    }

    /// <summary>Sets a pad button both as the first pad's and as any pad's.</summary>
    public void SetPadButton(int index, bool held)
    {
        Keys[(int)KeyCode.Joystick1Button0 + index] = held;
        Keys[(int)KeyCode.JoystickButton0 + index] = held;
    }

    public void AddTouch(int id, Vector2 position)
    {
        if (TouchCount < MaxTouches) TouchPoints[TouchCount++] = new TouchPoint(id, position);
    }

    /// <summary>Clears what lasts one frame only: scroll, typed text and the touch list (devices report touches afresh).</summary>
    public void BeginFrame()
    {
        ScrollWheel = 0f;
        Typed.Clear();
        TouchCount = 0;
    }
}

public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>A source of input: the window's keyboard, mouse and pad, or a script.</summary>
public interface IInputDevice
{
    /// <summary>Writes this frame's state; keys, pointer and axes keep their values until the device changes them.</summary>
    void Poll(DeviceState state);
}
