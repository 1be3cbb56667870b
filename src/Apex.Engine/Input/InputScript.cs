using System.Globalization;
using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Timed input for tests and for driving the real game: one event per line, "SECONDS VERB ARGS", times in
/// unscaled seconds and never going back. Pointer positions are window pixels from the top-left corner.
/// <code>
/// 2.0 down Up          # hold a key (KeyCode names, or Up, Down, Left, Right, Enter, Esc, Shift, Ctrl, Alt)
/// 4.5 up Up            # release it
/// 5.0 tap Return       # down this frame, up the next
/// 6.0 click 640 360    # move the pointer there and click the left button
/// 6.5 press 100 200    # move and hold the left button; "drag X Y" moves while held; "release X Y" lets go
/// 7.0 type Ada         # type the rest of the line after one space (a '#' starts a comment even there)
/// 8.0 scroll -1        # scroll-wheel notches
/// 8.5 pad RightTrigger 1   # move a pad axis (connects the pad); "pad-down 0" / "pad-up 0" for pad buttons
/// 9.0 touch 1 300 400  # finger 1 touches or moves there; "lift 1" takes it away
/// 9.5 tilt 0.3 0 -1    # accelerometer in g
/// </code>
/// Blank lines and text after '#' are ignored.
/// </summary>
public sealed class InputScript
{
    public sealed record Event(double Time, int Line, Action<ScriptedInputDevice, DeviceState> Apply);

    public IReadOnlyList<Event> Events { get; }

    InputScript(List<Event> events) => Events = events;

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads a script; a malformed line raises <see cref="InputScriptException"/> with its number.</summary>
    public static InputScript Parse(string text, string source = "script")
    {
        var events = new List<Event>();
        var lastTime = 0.0;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNumber = i + 1;
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            try
            {
                var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (words.Length < 2) throw new FormatException("wants SECONDS VERB ...");
                var time = Number(words[0], "time");
                if (time < 0) throw new FormatException("time must not be negative");
                if (time < lastTime) throw new FormatException($"time {Shown(words[0])} goes back before {lastTime.ToString(CultureInfo.InvariantCulture)}");
                lastTime = time;
                events.Add(new Event(time, lineNumber, Verb(words, line)));
            }
            catch (FormatException e)
            {
                throw new InputScriptException(source, lineNumber, e.Message);
            }
        }
        return new InputScript(events);
    }

    static Action<ScriptedInputDevice, DeviceState> Verb(string[] w, string line)
    {
        var verb = w[1].ToLowerInvariant();
        switch (verb)
        {
            case "down": case "up": case "tap":
            {
                Count(w, 1);
                var key = ParseKey(w[2]);
                return verb switch
                {
                    "down" => (_, s) => s[key] = true,
                    "up" => (_, s) => s[key] = false,
                    _ => (d, s) => { s[key] = true; d.ReleaseNextFrame(key); },
                };
            }
            case "move": case "drag": case "press": case "release": case "click":
            {
                Count(w, 2);
                var at = new Vector2((float)Number(w[2], "x"), (float)Number(w[3], "y"));
                return verb switch
                {
                    "move" or "drag" => (_, s) => s.MousePosition = at,
                    "press" => (_, s) => { s.MousePosition = at; s[KeyCode.Mouse0] = true; },
                    "release" => (_, s) => { s.MousePosition = at; s[KeyCode.Mouse0] = false; },
                    _ => (d, s) => { s.MousePosition = at; s[KeyCode.Mouse0] = true; d.ReleaseNextFrame(KeyCode.Mouse0); },
                };
            }
            case "type":
            {
                // Everything after the verb, spaces inside included.
                // Everything after the one space that follows the verb, further spaces included.
                var text = System.Text.RegularExpressions.Regex.Match(line, @"^\S+\s+\S+\s(.*)$").Groups[1].Value;
                if (text.Length == 0) throw new FormatException("'type' wants some text");
                return (_, s) => s.Typed.Append(text);
            }
            case "scroll":
            {
                Count(w, 1);
                var notches = (float)Number(w[2], "notches");
                return (d, _) => d.Scroll(notches);
            }
            case "pad":
            {
                Count(w, 2);
                if (!Enum.TryParse<PadAxis>(w[2], true, out var axis) || !Enum.IsDefined(axis))
                    throw new FormatException($"unknown pad axis '{Shown(w[2])}' (one of {string.Join(", ", Enum.GetNames<PadAxis>())})");
                var value = (float)Number(w[3], "value");
                return (_, s) => { s.PadConnected = true; s[axis] = value; };
            }
            case "pad-down": case "pad-up":
            {
                Count(w, 1);
                var index = (int)Number(w[2], "button");
                if (index is < 0 or > 19) throw new FormatException("pad buttons are 0 to 19");
                var held = verb == "pad-down";
                return (_, s) => { s.PadConnected = true; s.SetPadButton(index, held); };
            }
            case "touch":
            {
                Count(w, 3);
                var id = (int)Number(w[2], "finger");
                var at = new Vector2((float)Number(w[3], "x"), (float)Number(w[4], "y"));
                return (d, _) => d.SetTouch(id, at);
            }
            case "lift":
            {
                Count(w, 1);
                var id = (int)Number(w[2], "finger");
                return (d, _) => d.Lift(id);
            }
            case "tilt":
            {
                Count(w, 3);
                var g = new Vector3((float)Number(w[2], "x"), (float)Number(w[3], "y"), (float)Number(w[4], "z"));
                return (_, s) => s.Acceleration = g;
            }
            default:
                throw new FormatException($"unknown verb '{Shown(w[1])}'");
        }
    }

    /// <summary>A bad token as an error line shows it: a script may hold anything, the terminal should not get it all.</summary>
    static string Shown(string token) => TextElements.ForMessage(token, 80);

    static void Count(string[] w, int arguments)
    {
        if (w.Length - 2 != arguments)
            throw new FormatException($"'{Shown(w[1])}' wants {arguments} argument{(arguments == 1 ? "" : "s")}, got {w.Length - 2}");
    }

    static double Number(string text, string what) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            ? v
            : throw new FormatException($"{what} '{Shown(text)}' is not a number");

    static readonly Dictionary<string, KeyCode> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow, ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow,
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape, ["Shift"] = KeyCode.LeftShift,
        ["Ctrl"] = KeyCode.LeftControl, ["Alt"] = KeyCode.LeftAlt,
    };

    public static KeyCode ParseKey(string name)
    {
        if (Aliases.TryGetValue(name, out var alias)) return alias;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return KeyCode.Alpha0 + (name[0] - '0');
        if (!char.IsAsciiDigit(name[0]) && Enum.TryParse<KeyCode>(name, true, out var key) && Enum.IsDefined(key) && key != KeyCode.None)
            return key;
        throw new FormatException($"unknown key '{Shown(name)}'");
    }
}

public sealed class InputScriptException(string source, int line, string problem)
    : Exception($"{source}:{line}: {problem}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Plays an <see cref="InputScript"/> against the unscaled clock, its times counted from <paramref name="origin"/>
/// (seconds of unscaled time; 0 is the start of the run). Nothing is held until the script says so.
/// </summary>
public sealed class ScriptedInputDevice(InputScript script, double origin = 0) : IInputDevice
{
    readonly List<KeyCode> releaseNext = [];
    readonly List<TouchPoint> fingers = [];
    float pendingScroll;
    int next;

    public ScriptedInputDevice(string text, double origin = 0) : this(InputScript.Parse(text), origin) { }

    /// <summary>True once every line has been played.</summary>
    public bool Finished => next >= script.Events.Count && releaseNext.Count == 0;

    public void Poll(DeviceState state)
    {
        // A tap or click lets go in the frame after it; nothing else happens in that frame, so a press right
        // after it is seen as a new press. Lines of one moment arrive together; moments a slow frame has
        // already passed come one per frame, so a press, a drag and a release are never merged.
        var releasing = releaseNext.Count > 0;
        foreach (var key in releaseNext) state[key] = false;
        releaseNext.Clear();
        var now = GameTime.UnscaledElapsed - origin + 1e-6;
        if (!releasing && next < script.Events.Count && script.Events[next].Time <= now)
        {
            var moment = script.Events[next].Time;
            while (next < script.Events.Count && script.Events[next].Time == moment)
                script.Events[next++].Apply(this, state);
        }
        state.ScrollWheel = pendingScroll;
        pendingScroll = 0f;
        foreach (var f in fingers) state.AddTouch(f.Id, f.Position);
    }

    internal void ReleaseNextFrame(KeyCode key) => releaseNext.Add(key);

    internal void Scroll(float notches) => pendingScroll += notches;

    internal void SetTouch(int id, Vector2 at)
    {
        var i = fingers.FindIndex(f => f.Id == id);
        if (i >= 0) fingers[i] = new TouchPoint(id, at);
        else fingers.Add(new TouchPoint(id, at));
    }

    internal void Lift(int id) => fingers.RemoveAll(f => f.Id == id);
}
