using Apex.Engine;

namespace Apex;

/// <summary>
/// The player's keyboard keys for each action of the controls, two per action, kept in the store between
/// launches. A key serves one action only: binding one that another action holds is refused with a message
/// that says which. <see cref="ApplyTo"/> hands the keys to the input layer and the input manager.
/// </summary>
public static class KeyBindings
{
    public enum PlayerAction { Throttle, Brake, SteerLeft, SteerRight, Nitro, Handbrake, Respawn, CameraView, LookLeft, LookRight, LookBack, Pause }

    /// <summary>The most keys an action can have.</summary>
    public const int Slots = 2;

    /// <summary>Riding and steering take a second key (arrows and WASD); the other actions one.</summary>
    public static int SlotsOf(PlayerAction action) => action <= PlayerAction.Handbrake && action != PlayerAction.Nitro ? 2 : 1;

    static readonly (PlayerAction PlayerAction, string Label, KeyCode First, KeyCode Second)[] Defaults =
    [
        (PlayerAction.Throttle, "Throttle", KeyCode.UpArrow, KeyCode.W),
        (PlayerAction.Brake, "Brake / reverse", KeyCode.DownArrow, KeyCode.S),
        (PlayerAction.SteerLeft, "Steer left", KeyCode.LeftArrow, KeyCode.A),
        (PlayerAction.SteerRight, "Steer right", KeyCode.RightArrow, KeyCode.D),
        (PlayerAction.Nitro, "Nitro", KeyCode.LeftShift, KeyCode.None),
        (PlayerAction.Handbrake, "Handbrake", KeyCode.Space, KeyCode.None),
        (PlayerAction.Respawn, "Back on the road", KeyCode.Return, KeyCode.None),
        (PlayerAction.CameraView, "Camera view", KeyCode.V, KeyCode.None),
        (PlayerAction.LookLeft, "Look left", KeyCode.Q, KeyCode.None),
        (PlayerAction.LookRight, "Look right", KeyCode.E, KeyCode.None),
        (PlayerAction.LookBack, "Look back", KeyCode.C, KeyCode.None),
        (PlayerAction.Pause, "Pause", KeyCode.Escape, KeyCode.None),
    ];

    static readonly KeyCode[,] Keys = new KeyCode[Defaults.Length, Slots];

    static KeyBindings() => ResetToDefaults(store: false);

    public static IReadOnlyList<PlayerAction> Actions { get; } = [.. Defaults.Select(d => d.PlayerAction)];

    public static string Label(PlayerAction action) => Defaults[(int)action].Label;

    public static KeyCode Get(PlayerAction action, int slot) => Keys[(int)action, slot];

    /// <summary>The action's keys as the help page shows them: "Up / W", "Left Shift".</summary>
    public static string Describe(PlayerAction action)
    {
        var first = Get(action, 0);
        var second = Get(action, 1);
        return second == KeyCode.None ? KeyName(first) : first == KeyCode.None ? KeyName(second) : KeyName(first) + " / " + KeyName(second);
    }

    /// <summary>A key's name for the player: "Left Shift", "Up", "7".</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (key - KeyCode.A))).ToString(),
        _ => SpaceOut(key.ToString()),
    };

    /// <summary>
    /// Binds <paramref name="key"/> to one slot of an action and stores it. Returns null when it is bound, or the
    /// message to show when the key cannot serve (held by another action, or not a keyboard key).
    /// </summary>
    public static string? TryBind(PlayerAction action, int slot, KeyCode key)
    {
        if (slot < 0 || slot >= SlotsOf(action)) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"{Label(action)} has {SlotsOf(action)} key(s)");
        if (!IsKeyboardKey(key)) return $"{KeyName(key)} is not a keyboard key";
        foreach (var other in Actions)
            for (var s = 0; s < Slots; s++)
                if (Get(other, s) == key && !(other == action && s == slot))
                    return other == action ? $"{KeyName(key)} is already used for {Label(action)}" : $"{KeyName(key)} is already used for {Label(other)}";
        Keys[(int)action, slot] = key;
        KeyValueStore.SetInt(StoredKey(action, slot), (int)key);
        return null;
    }

    /// <summary>Every action back to its first keys; the stored choices are removed (written as the defaults).</summary>
    public static void ResetToDefaults() => ResetToDefaults(store: true);

    static void ResetToDefaults(bool store)
    {
        using var all = store ? KeyValueStore.Group() : default;
        foreach (var (action, _, first, second) in Defaults)
        {
            Keys[(int)action, 0] = first;
            Keys[(int)action, 1] = second;
            if (!store) continue;
            KeyValueStore.SetInt(StoredKey(action, 0), (int)first);
            KeyValueStore.SetInt(StoredKey(action, 1), (int)second);
        }
    }

    /// <summary>
    /// The stored keys over the defaults. A stored value that is no keyboard key, or a key that an action read
    /// before already holds, is passed over with a warning, and the slot keeps its default.
    /// </summary>
    public static void Load()
    {
        ResetToDefaults(store: false);
        foreach (var action in Actions)
            for (var slot = 0; slot < SlotsOf(action); slot++)
            {
                var name = StoredKey(action, slot);
                if (!KeyValueStore.HasKey(name)) continue;
                var key = (KeyCode)KeyValueStore.GetInt(name, (int)KeyCode.None);
                if (key == Get(action, slot)) continue;
                if (key != KeyCode.None && (!IsKeyboardKey(key) || IsBound(key)))
                {
                    Log.Warning($"Stored key binding {name} = {(int)key} is not a free keyboard key; the default is kept");
                    continue;
                }
                Keys[(int)action, slot] = key;
            }
    }

    /// <summary>Hands the keys to the input layer's axes and to the input manager's keyboard fields.</summary>
    public static void ApplyTo(InputSystem? input, InputManager? manager)
    {
        if (input is not null)
        {
            input.SetKeys("Vertical", Get(PlayerAction.Throttle, 0), Get(PlayerAction.Brake, 0), Get(PlayerAction.Throttle, 1), Get(PlayerAction.Brake, 1));
            input.SetKeys("Horizontal", Get(PlayerAction.SteerRight, 0), Get(PlayerAction.SteerLeft, 0), Get(PlayerAction.SteerRight, 1), Get(PlayerAction.SteerLeft, 1));
            input.SetKeys("Jump", Get(PlayerAction.Handbrake, 0), KeyCode.None, Get(PlayerAction.Handbrake, 1), KeyCode.None);
        }
        if (manager is null) return;
        var keys = manager.keyboardInput;
        keys.nitroKey = Get(PlayerAction.Nitro, 0);
        keys.respawnKey = Get(PlayerAction.Respawn, 0);
        keys.pauseKey = Get(PlayerAction.Pause, 0);
        keys.switchCamera = Get(PlayerAction.CameraView, 0);
        keys.cameraLookLEFT = Get(PlayerAction.LookLeft, 0);
        keys.cameraLookRIGHT = Get(PlayerAction.LookRight, 0);
        keys.cameraLookBACK = Get(PlayerAction.LookBack, 0);
    }

    static bool IsBound(KeyCode key)
    {
        foreach (var action in Actions)
            for (var s = 0; s < Slots; s++)
                if (Get(action, s) == key) return true;
        return false;
    }

    static bool IsKeyboardKey(KeyCode key) =>
        key != KeyCode.None && Enum.IsDefined(key) && !KeyCodes.IsPadButton(key) && key is < KeyCode.Mouse0 or > KeyCode.Mouse6;

    static string StoredKey(PlayerAction action, int slot) => StoredKeys.KeyBinding(action.ToString(), slot + 1);

    static string SpaceOut(string name)
    {
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) text.Append(' ');
            text.Append(name[i]);
        }
        return text.ToString();
    }
}
