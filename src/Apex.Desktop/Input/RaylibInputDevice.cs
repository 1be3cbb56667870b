/*
 * Copies the current state of keyboard, mouse and game pad 0 from Raylib into the engine's
 * DeviceState on each Poll. Static tables pair the game's codes with Raylib's, and Poll walks
 * them, writing held or not held for each entry. The pad comes last because Poll returns early
 * when none is connected. Values are converted on the way so that the game sees its own
 * conventions for stick direction and trigger range.
 */
using Apex.Engine;
using Raylib_cs;

namespace Apex.Desktop;

/// <summary>The window's keyboard, mouse and first game pad through Raylib. Desktop windows have no touches or tilt.</summary>
sealed class RaylibInputDevice : IInputDevice
{
    /// <summary>
    /// Built once, so polling only walks an array.
    /// </summary>
    static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeyTable();

    /// <summary>
    /// Index is the game's number for the button, so changing it remaps the controls. The analogue
    /// triggers are not listed here, as Poll reads them as axes.
    /// </summary>
    static readonly (int Index, GamepadButton Button)[] PadButtons =
    [
        (0, GamepadButton.RightFaceDown), (1, GamepadButton.RightFaceRight), (2, GamepadButton.RightFaceLeft),
        (3, GamepadButton.RightFaceUp), (4, GamepadButton.LeftTrigger1), (5, GamepadButton.RightTrigger1),
        (6, GamepadButton.MiddleLeft), (7, GamepadButton.MiddleRight), (8, GamepadButton.LeftThumb),
        (9, GamepadButton.RightThumb), (10, GamepadButton.LeftFaceUp), (11, GamepadButton.LeftFaceDown),
        (12, GamepadButton.LeftFaceLeft), (13, GamepadButton.LeftFaceRight), (14, GamepadButton.Middle),
    ];

    /// <summary>
    /// The position in this array is the game's mouse button number, so the order matters.
    /// </summary>
    static readonly MouseButton[] MouseButtons =
        [MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra, MouseButton.Forward, MouseButton.Back];

    public void Poll(DeviceState state)
    {
        // Writing false as well as true is what releases a key that is no longer down.
        foreach (var (code, key) in Keys) state[code] = Raylib.IsKeyDown(key);
        for (var i = 0; i < MouseButtons.Length; i++) state[KeyCodes.MouseButton(i)] = Raylib.IsMouseButtonDown(MouseButtons[i]);
        state.MousePosition = Raylib.GetMousePosition();
        state.ScrollWheel = Raylib.GetMouseWheelMove();
        // Raylib queues typed characters and returns 0 once the queue is empty, so the loop takes
        // all that arrived since the last poll. Code points from 0x10000 up don't fit in one char
        // and are dropped: 0xE9 is appended, 0x1F600 is not.
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c < 0x10000) state.Typed.Append((char)c);

        // Must be read before the next line overwrites it; the old and new values together reveal
        // the poll in which the pad disappeared.
        var wasConnected = state.PadConnected;
        state.PadConnected = Raylib.IsGamepadAvailable(0);
        if (!state.PadConnected)
        {
            // A pad pulled out mid-press must not leave its buttons or sticks held.
            if (wasConnected) ReleasePad(state);
            return;
        }
        foreach (var (index, button) in PadButtons) state.SetPadButton(index, Raylib.IsGamepadButtonDown(0, button));
        state[PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        // Raylib's sticks point down for positive y; the game's point up.
        state[PadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        state[PadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
        state[PadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
        // Triggers rest at -1 in Raylib; the game reads them from 0 to 1.
        state[PadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        // A resting -1 becomes 0, the midpoint 0 becomes 0.5 and a full pull of 1 stays 1.
        state[PadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
    }

    static void ReleasePad(DeviceState state)
    {
        // Clears indices 0 to 19, which covers the 15 that Poll sets.
        for (var i = 0; i < 20; i++) state.SetPadButton(i, false);
        // Zero means a centred stick and, after the conversion in Poll, a released trigger.
        Array.Clear(state.PadAxes);
    }

    static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        // Keys without a regular run of codes are paired by hand, since the two enums name some
        // differently, such as Return and Enter.
        var table = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Pause, KeyboardKey.Pause), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Numlock, KeyboardKey.NumLock), (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.ScrollLock, KeyboardKey.ScrollLock),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        // Relies on both enums numbering the letters consecutively: i = 2 pairs C with C. The
        // loops below need the same of their digits and function keys.
        for (var i = 0; i < 26; i++) table.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 10; i++) table.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        // Ends at F12, with i = 11.
        for (var i = 0; i < 12; i++) table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return [.. table];
    }
}
