/*
 * Drives the engine's input layer with short text scripts on a frame-stepped host and checks what
 * game code would read back. A script line is a time in seconds, a verb and its arguments. A test
 * installs the script as the input device, steps frames of 1/60 s unless it asks for another
 * length, and then queries the static Engine.Input. Frame n has reached n/60 s, so an event at
 * 0.05 s is seen in frame 3, which explains the frame counts before the assertions. The last class
 * also checks the script parser directly, down to its error texts.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Input;

public class AxisTests
{
    /// <summary>
    /// Builds the host first and installs the device after it. No frame has run when this returns,
    /// so a test must step at least once before it can see an event scripted at time 0.
    /// </summary>
    static HeadlessHost Host(string script)
    {
        var host = new HeadlessHost();
        Engine.Input.Install(new ScriptedInputDevice(script));
        return host;
    }

    // The steering keys ramp at 1.5 per second, fall back at 6 per second and snap to 0 on a reversal.
    [Theory]
    [InlineData("0 down Right", 10, 0.25f)]         // 10 frames of 1/60 s
    [InlineData("0 down D", 10, 0.25f)]             // WASD works as well as the arrows
    [InlineData("0 down Right", 24, 0.6f)]          // a 0.4 s press is a partial lock, not a full one
    [InlineData("0 down Right", 45, 1f)]            // full after two thirds of a second, then held
    [InlineData("0 down Left", 6, -0.15f)]
    [InlineData("0 down Right\n0 down Left", 10, 0f)]
    [InlineData("0 down Right\n0.25 up Right", 16, 0.15f)]             // 14 frames up to 0.35, 2 frames back down
    [InlineData("0 down Right\n0.25 up Right", 20, 0f)]                // and back at rest within 0.06 s
    [InlineData("0 down Right\n0.25 up Right\n0.25 down Left", 18, -0.1f)] // snap: the reversal starts at 0
    public void Horizontal_axis_follows_the_keys_with_smoothing(string script, int frames, float expected)
    {
        var host = Host(script);
        // A release at 0.25 s lands in frame 15, so the key counts as held for frames 1 to 14. In
        // the reversal case frames 15 to 18 then run the other way from 0: 4 x 1.5/60 = 0.1 to the
        // left.
        host.Step(frames);
        Assert.Equal(expected, Engine.Input.GetAxis("Horizontal"), 3);
    }

    /// <summary>
    /// Compared without a tolerance, because the raw axis skips the ramp and reaches a whole number
    /// in one frame. Opposite keys held together cancel to 0.
    /// </summary>
    [Theory]
    [InlineData("0 down Up", 1f)]
    [InlineData("0 down S", -1f)]
    [InlineData("0 down W\n0 down Down", 0f)]
    [InlineData("", 0f)]
    public void Raw_vertical_axis_is_minus_one_zero_or_one(string script, float expected)
    {
        var host = Host(script);
        host.Step();
        Assert.Equal(expected, Engine.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Smoothing_runs_on_unscaled_time_so_menus_work_while_paused()
    {
        var host = Host("0 down Up");
        // At scale 0 scaled time stands still, so an axis that ramped on it would stay at 0. The
        // expected 0.5 also fixes the vertical rate at 3 per second: 10/60 x 3.
        GameTime.Scale = 0f;
        host.Step(10);
        Assert.Equal(0.5f, Engine.Input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void Jump_is_full_at_once_and_released_at_once()
    {
        var host = Host("0 down Space\n0.1 up Space");
        host.Step();
        Assert.Equal(1f, Engine.Input.GetAxis("Jump"));
        // The release at 0.1 s falls in frame 6 and this runs to frame 7. An axis falling at the
        // steering keys' 6 per second would still read 0.8 here.
        host.Step(6);
        Assert.Equal(0f, Engine.Input.GetAxis("Jump"));
    }

    /// <summary>
    /// Past the dead zone a value is rescaled as (v - 0.19) / (1 - 0.19), so full deflection still
    /// gives 1. For 0.5 that is 0.31 / 0.81 = 0.383, and for 0.6 it is 0.41 / 0.81 = 0.506.
    /// Triggers is the right trigger minus the left, so both pulled together cancel out.
    /// </summary>
    [Theory]
    [InlineData("RT", "0 pad RightTrigger 1", 1f)]
    [InlineData("LT", "0 pad LeftTrigger 0.5", 0.383f)]       // rescaled past the 0.19 dead zone
    [InlineData("LeftAnalogHorizontal", "0 pad LeftX 0.1", 0f)] // inside the dead zone
    [InlineData("LeftAnalogVertical", "0 pad LeftY -1", -1f)]
    [InlineData("Triggers", "0 pad RightTrigger 1\n0 pad LeftTrigger 1", 0f)]
    [InlineData("Triggers", "0 pad LeftTrigger 1", -1f)]
    [InlineData("RightAnalogHorizontal", "0 pad RightX 0.6", 0.506f)]
    public void Pad_axes_read_the_stick_through_a_dead_zone(string axis, string script, float expected)
    {
        var host = Host(script);
        host.Step();
        Assert.Equal(expected, Engine.Input.GetAxis(axis), 3);
        // Holds even for the stick value inside the dead zone: a pad counts as connected although
        // its axis reads 0.
        Assert.True(Engine.Input.PadConnected);
    }

    [Theory]
    [InlineData("A", 0)]
    [InlineData("B", 1)]
    [InlineData("Y", 3)]
    [InlineData("LB", 4)]
    [InlineData("RB", 5)]
    [InlineData("Back", 6)]
    [InlineData("Start", 7)]
    [InlineData("RightAnalogueClick", 9)]
    public void Pad_buttons_answer_by_name_and_by_key_code(string name, int index)
    {
        var host = Host($"0 pad-down {index}\n0.05 pad-up {index}");
        host.Step();
        Assert.True(Engine.Input.GetButtonDown(name));
        // The name and the numeric code must reach the same button. Codes start at 350 for index
        // 0, so LB at index 4 is 354.
        Assert.True(Engine.Input.GetKey((KeyCode)(350 + index)));
        // Frame 2 lies between press and release, so the button is held but its down edge is gone.
        // Frame 3 reaches 0.05 s and carries the up edge.
        host.Step();
        Assert.True(Engine.Input.GetButton(name));
        Assert.False(Engine.Input.GetButtonDown(name));
        host.Step();
        Assert.True(Engine.Input.GetButtonUp(name));
        Assert.False(Engine.Input.GetButton(name));
    }

    [Fact]
    public void Mouse_axes_give_movement_up_positive_and_scroll_notches()
    {
        var host = Host("0 move 100 100\n0.05 move 150 80\n0.05 scroll 2");
        host.Step();
        // The pointer's first position is a starting point and not a move, so the jump to 100, 100
        // gives no movement.
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse X"));
        // Both events at 0.05 s share frame 3. A pixel counts 0.1 and so does a scroll notch: 50
        // px give 5, 20 px give 2 and two notches give 0.2. The Y axis is flipped against the
        // screen, while MousePosition keeps the script's own coordinates.
        host.Step(2);
        Assert.Equal(5f, Engine.Input.GetAxis("Mouse X"), 3);
        Assert.Equal(2f, Engine.Input.GetAxis("Mouse Y"), 3);   // 20 px up on the screen
        Assert.Equal(0.2f, Engine.Input.GetAxis("Mouse ScrollWheel"), 3);
        Assert.Equal(new Vector2(150, 80), Engine.Input.MousePosition);
        // Scroll lasts for the frame it arrived in; without the reset one notch would go on
        // scrolling.
        host.Step();
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void Fire_buttons_follow_the_mouse_buttons_and_keys()
    {
        // A click is played as a press in one frame and the release in the next, which is why
        // Fire1 goes up in frame 2.
        var host = Host("0 click 10 10\n0.1 down Alt");
        host.Step();
        Assert.True(Engine.Input.GetButtonDown("Fire1"));
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        host.Step();
        Assert.True(Engine.Input.GetButtonUp("Fire1"));
        // Alt goes down in frame 6 and this runs to frame 8. The down edge has passed by then, so
        // the held state is asked for.
        host.Step(6);
        Assert.True(Engine.Input.GetButton("Fire2"));
    }

    [Fact]
    public void An_unknown_axis_reads_idle_and_is_reported_once()
    {
        // Up is held so that a lookup which fell back to the real vertical axis would not read 0.
        var host = Host("0 down Up");
        using var log = Log.Record();
        host.Step();
        Assert.Equal(0f, Engine.Input.GetAxis("Vertcal"));
        Assert.False(Engine.Input.GetButton("Vertcal"));
        // The axis query and the button query both miss the same name, yet they must share a
        // single report.
        Assert.Single(log.Lines, l => l.Message == "Input axis \"Vertcal\" is not set up");
    }

    [Fact]
    public void Without_a_device_everything_is_idle()
    {
        // No device is installed, so the queries have nothing to read and must answer with neutral
        // values instead of throwing.
        var host = new HeadlessHost();
        host.Step();
        Assert.Equal(0f, Engine.Input.GetAxis("Horizontal"));
        Assert.False(Engine.Input.AnyKeyDown);
        Assert.Equal(Vector3.Zero, Engine.Input.Acceleration);
        Assert.Equal(0, Engine.Input.TouchCount);
    }
}

public class KeyAndTouchTests
{
    /// <summary>
    /// Key bindings are saved as these integers, so renumbering the enum would make saved bindings
    /// point at other keys. The pad buttons must also stay consecutive from 350 to 369, because a
    /// button's code is found by adding its index to 350.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.LeftShift, 304)]
    [InlineData(KeyCode.Return, 13)]
    [InlineData(KeyCode.Escape, 27)]
    [InlineData(KeyCode.V, 118)]
    [InlineData(KeyCode.Q, 113)]
    [InlineData(KeyCode.E, 101)]
    [InlineData(KeyCode.C, 99)]
    [InlineData(KeyCode.Joystick1Button0, 350)]
    [InlineData(KeyCode.Joystick1Button19, 369)]
    public void Key_codes_keep_the_stored_numbers(KeyCode key, int number) => Assert.Equal(number, (int)key);

    [Fact]
    public void Key_edges_last_one_frame_and_any_key_sees_them()
    {
        var host = new HeadlessHost();
        // A tap is a press followed by a release one frame later. The lower-case q shows that key
        // names ignore case; it goes down in frame 6 and is still held in frame 7, where the test
        // ends.
        Engine.Input.Install(new ScriptedInputDevice("0 tap Esc\n0.1 down q"));
        host.Step();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Engine.Input.AnyKeyDown);
        host.Step();
        Assert.True(Engine.Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Engine.Input.AnyKeyDown);
        host.Step(5);
        Assert.True(Engine.Input.GetKey(KeyCode.Q));
    }

    [Fact]
    public void Touches_begin_move_stay_and_end()
    {
        var host = new HeadlessHost();
        // Frame 1 sees only the first touch. Frame 2 passes 0.02 s and gets both the move of
        // finger 1 and the start of finger 2. Nothing happens in frame 3, and frame 4 passes 0.06
        // s and lifts finger 1.
        Engine.Input.Install(new ScriptedInputDevice("0 touch 1 100 700\n0.02 touch 1 110 690\n0.02 touch 2 500 20\n0.06 lift 1"));
        host.Step();
        var began = Engine.Input.GetTouch(0);
        Assert.Equal((1, TouchPhase.Began, new Vector2(100, 700)), (began.FingerId, began.Phase, began.Position));
        host.Step();
        Assert.Equal(2, Engine.Input.TouchCount);
        Assert.Equal((TouchPhase.Moved, new Vector2(10, -10)), (Engine.Input.GetTouch(0).Phase, Engine.Input.GetTouch(0).DeltaPosition));
        Assert.Equal(TouchPhase.Began, Engine.Input.GetTouch(1).Phase);
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Engine.Input.GetTouch(0).Phase);
        host.Step();
        // An ended touch stays listed for one frame, behind the finger still down. The index of a
        // finger can therefore change between frames, and FingerId is what identifies it.
        Assert.Equal([(2, TouchPhase.Stationary), (1, TouchPhase.Ended)],
            [(Engine.Input.GetTouch(0).FingerId, Engine.Input.GetTouch(0).Phase), (Engine.Input.GetTouch(1).FingerId, Engine.Input.GetTouch(1).Phase)]);
        host.Step();
        Assert.Equal(1, Engine.Input.TouchCount);
    }

    [Fact]
    public void Typed_text_and_tilt_arrive_in_their_frame()
    {
        var host = new HeadlessHost();
        Engine.Input.Install(new ScriptedInputDevice("0.05 type Ada Lovelace\n0.05 tilt 0.25 0 -1"));
        host.Step();
        Assert.Equal("", Engine.Input.InputString);
        // Frame 3 reaches 0.05 s. The text runs to the end of the line, spaces included, and
        // arrives whole in that one frame; the next frame must start empty or it would be typed
        // again.
        host.Step(2);
        Assert.Equal("Ada Lovelace", Engine.Input.InputString);
        Assert.Equal(new Vector3(0.25f, 0, -1), Engine.Input.Acceleration);
        host.Step();
        Assert.Equal("", Engine.Input.InputString);
    }
}

public class InputScriptTests
{
    /// <summary>
    /// Comment lines and blank lines count towards the reported line number. Equal times are
    /// allowed but going back is not. A key's number is refused as a name, so 304 does not stand
    /// for Left Shift, whereas a single digit names its digit key.
    /// </summary>
    [Theory]
    [InlineData("1.0 down Up\nbanana down Up", 2, "time 'banana' is not a number")]
    [InlineData("# comment\n\n2.0 hover 3 4", 3, "unknown verb 'hover'")]
    [InlineData("2.0 down Up\n1.0 up Up", 2, "time 1.0 goes back before 2")]
    [InlineData("0 down Hyperspace", 1, "unknown key 'Hyperspace'")]
    [InlineData("0 click 640", 1, "'click' wants 2 arguments, got 1")]
    [InlineData("0 type", 1, "'type' wants some text")]
    [InlineData("5", 1, "wants SECONDS VERB ...")]
    [InlineData("0 pad Wheel 1", 1, "unknown pad axis 'Wheel' (one of LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger)")]
    [InlineData("-1 down Up", 1, "time must not be negative")]
    [InlineData("0 down 304", 1, "unknown key '304'")]
    public void A_malformed_line_is_reported_with_its_number(string script, int line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(script, "drive.txt"));
        Assert.Equal(line, e.Line);
        Assert.Equal($"drive.txt:{line}: {problem}", e.Message);
    }

    /// <summary>
    /// Pairs a script with the problem text it must give. The limit counts whole characters and not
    /// UTF-16 units: an emoji takes two units, yet 80 of them are kept and no pair is cut in half.
    /// Each control character becomes one question mark, while the printable characters around it
    /// stay.
    /// </summary>
    public static TheoryData<string, string> HostileTokens => new()
    {
        { "0 " + new string('v', 200) + " 1", "unknown verb '" + new string('v', 80) + "...'" },
        { "0 \u001b[2J\u0007 1", "unknown verb '?[2J?'" },
        { "0 down " + string.Concat(Enumerable.Repeat("🏍", 100)), "unknown key '" + string.Concat(Enumerable.Repeat("🏍", 80)) + "...'" },
    };

    [Theory]
    [MemberData(nameof(HostileTokens))]
    public void An_error_line_shows_at_most_80_characters_of_the_token_and_no_control_characters(string script, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(script, "drive.txt"));
        Assert.Equal("drive.txt:1: " + problem, e.Message);
    }

    [Fact]
    public void A_slow_frame_plays_later_moments_one_per_frame()
    {
        // One 0.25 s frame passes all three moments; they still arrive in order, one frame each.
        var host = new HeadlessHost(frameTime: 0.25f);
        // The first frame already passes 0.05 s, so the whole script is due at once. Entries with
        // the same time share a frame, which puts Space and Up together in frame 1; the release,
        // the text and the click then follow in frames 2, 3 and 4. Played all at once, Space would
        // go down and up within one frame.
        Engine.Input.Install(new ScriptedInputDevice("0.01 down Space\n0.01 down Up\n0.02 up Space\n0.03 type go\n0.04 click 5 5\n0.05 press 5 5"));
        host.Step();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Space) && Engine.Input.GetKey(KeyCode.UpArrow));
        host.Step();
        Assert.True(Engine.Input.GetKeyUp(KeyCode.Space));
        Assert.Equal("", Engine.Input.InputString);
        host.Step();
        Assert.Equal("go", Engine.Input.InputString);
        // A click's release and the next press land in separate frames.
        host.Step();
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        host.Step();
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        host.Step();
        Assert.True(Engine.Input.GetMouseButtonDown(0));
    }

    /// <summary>
    /// Names resolve without regard to case, and short forms such as Up or enter map to the longer
    /// enum names.
    /// </summary>
    [Theory]
    [InlineData("Up", KeyCode.UpArrow)]
    [InlineData("enter", KeyCode.Return)]
    [InlineData("LeftShift", KeyCode.LeftShift)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData("v", KeyCode.V)]
    public void Key_names_resolve(string name, KeyCode key) => Assert.Equal(key, InputScript.ParseKey(name));
}
