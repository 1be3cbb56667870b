/*
 * Follows the player's input from the device to the vehicle. First come the mapping rules that
 * turn raw throttle and brake into what a bike or a car receives, then the whole chain: a scripted
 * keyboard, pad or pointer feeds the input manager, the player control reads it and the bike's
 * input fields show the result. Stored settings have to be written before the control starts,
 * which is why the helpers do it in the scene callback. The touch tests add on-screen buttons
 * whose values ramp over time, and a manager that shows the panel for the stored control type.
 */
using Apex;
using Apex.Engine;

namespace Apex.Tests.Vehicles;

public class InputMappingTests
{
    /// <summary>
    /// An open throttle lets the brake through unchanged; a closed one replaces it with 0.1,
    /// whether the device sends 0 or 1. Steering and nitro pass as they are, and the handbrake
    /// field of a bike is 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]       // automatic throttle with the brake held: both go through
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, 0f, 0f, 0.1f)]     // throttle closed: a light constant brake...
    [InlineData(0f, 1f, 0f, 0.1f)]     // ...whatever the device's brake says
    public void Bike_gets_the_brake_only_with_the_throttle_open(float accel, float brake, float motor, float bikeBrake)
    {
        var inputs = VehicleInputs.ForBike(accel, brake, -0.4f, nitro: true, backMoving: false);
        Assert.Equal(new VehicleInputs(motor, bikeBrake, -0.4f, 0f, true), inputs);
    }

    /// <summary>
    /// The same closed throttle and full brake would give 0.1 if the bike were not moving
    /// backwards.
    /// </summary>
    [Fact]
    public void Bike_rider_moving_backwards_releases_the_light_brake() =>
        Assert.Equal(0f, VehicleInputs.ForBike(0f, 1f, 0f, false, backMoving: true).Brake);

    /// <summary>
    /// The throttle is closed completely and not reduced by the brake: 0.3 with a brake of 0.2
    /// gives 0, not 0.1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f)]    // throttle and brake together: the brake wins
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.3f, 0.2f, 0f)]
    public void Car_closes_the_throttle_while_braking(float accel, float brake, float motor)
    {
        var inputs = VehicleInputs.ForCar(accel, brake, 0.7f, 0.5f, nitro: false);
        Assert.Equal(new VehicleInputs(motor, brake, 0.7f, 0.5f, false), inputs);
    }
}

public class PlayerControlTests
{
    /// <summary>
    /// Builds a player's bike whose inputs come from the script. The setting is stored only when
    /// one is given, so null tests the behaviour without a stored value.
    /// </summary>
    static BikeFixture Player(string script, string? autoAcceleration = null) =>
        new(player: true, input: script, scene: () =>
        {
            if (autoAcceleration is not null) KeyValueStore.SetString(StoredKeys.AutoAcceleration, autoAcceleration);
            BikeFixture.Make<InputManager>("Input");
        });

    /// <summary>
    /// Automatic throttle counts as an accelerator held at 1, which is why the brake key then
    /// arrives as a full 1: the throttle is open. Without it the same key gives only the light 0.1.
    /// </summary>
    [Theory]
    [InlineData("", null, 0f, 0.1f)]
    [InlineData("0 down Down", null, 0f, 0.1f)]       // the brake key alone still sends the light brake
    [InlineData("0 down Up", null, 1f, 0f)]
    [InlineData("0 down Down", "True", 1f, 1f)]
    [InlineData("0 down Up", "true", 1f, 0f)]         // only exactly "True" turns automatic throttle on
    [InlineData("", "False", 0f, 0.1f)]
    public void Keyboard_drives_the_bike(string script, string? autoAcceleration, float motor, float brake)
    {
        var f = Player(script, autoAcceleration);
        f.Host.Step(30);
        Assert.Equal(motor, f.Bike.motorInput, 3);
        Assert.Equal(brake, f.Bike.brakeInput, 3);
    }

    /// <summary>
    /// Nothing selects the pad here; touching its controls is enough to make it the active device
    /// within the half second.
    /// </summary>
    [Fact]
    public void Pad_drives_the_bike_by_its_triggers_stick_and_buttons()
    {
        var f = Player("0 pad RightTrigger 1\n0 pad LeftX -0.5\n0 pad-down 0");
        f.Host.Step(30);
        Assert.Equal(InputManager.InputDevice.XboxController, InputManager.instance!.inputDevice);
        Assert.Equal(1f, f.Bike.motorInput, 2);
        Assert.True(f.Bike.steerInput < -0.3f);
        Assert.True(f.Bike.usingNitro);
    }

    [Fact]
    public void Steering_and_nitro_come_from_their_keys()
    {
        var f = Player("0 down Left\n0 down LeftShift");
        f.Host.Step(30);
        Assert.Equal(-1f, f.Bike.steerInput, 3);
        Assert.True(f.Bike.usingNitro);
    }

    /// <summary>
    /// The recording is opened before the fixture, because the control reports the missing manager
    /// while it starts.
    /// </summary>
    [Fact]
    public void Without_an_input_manager_the_control_reports_and_switches_off()
    {
        using var log = Log.Record();
        var f = new BikeFixture(player: true);
        Assert.True(log.Contains("No Input Manager Found! Please Create an Input Manager by going to Window/ApexToolbox/RaceComponents"));
        Assert.False(f.Root.GetComponent<PlayerControl>()!.Enabled);
    }

    [Fact]
    public void Device_switches_to_the_pad_when_it_is_touched_and_back_on_a_key()
    {
        // No vehicle is needed: the manager alone watches the devices. The log is opened after it
        // is made, so the final comparison covers just the two switches.
        var host = new HeadlessHost();
        Engine.Input.Install(new ScriptedInputDevice("0.1 pad-down 3\n0.3 pad-up 3\n0.5 down Space"));
        var manager = BikeFixture.Make<InputManager>("Input");
        using var log = Log.Record();

        // The checks fall at 0.2, 0.4 and 0.6 s, a tenth of a second after the press at 0.1, the
        // release at 0.3 and the key at 0.5.
        host.RunSeconds(0.2f);
        Assert.Equal(InputManager.InputDevice.XboxController, manager.inputDevice);
        host.RunSeconds(0.2f);
        Assert.Equal(InputManager.InputDevice.XboxController, manager.inputDevice); // an idle pad alone does not switch back
        host.RunSeconds(0.2f);
        Assert.Equal(InputManager.InputDevice.Keyboard, manager.inputDevice);
        Assert.Equal(["Switched to Controller input", "Switched to Keyboard input"], log.Lines.Select(l => l.Message));
    }
}

public class TouchControlTests
{
    /// <summary>
    /// The parent matters: a button under a hidden panel is not bound to the mobile input.
    /// </summary>
    static UIButton Button(UIButton.ButtonAction action, Transform parent) =>
        BikeFixture.Make<UIButton>(action.ToString(), b => b.buttonAction = action, parent);

    /// <summary>
    /// The value rises by 1.5 a second: 20 frames are a third of a second and give 0.5, 40 reach 1,
    /// and 120 would give 3 without the clamp.
    /// </summary>
    [Theory]
    [InlineData(20, 0.5f)]
    [InlineData(40, 1f)]
    [InlineData(120, 1f)]
    public void Button_value_ramps_up_while_held(int frames, float value)
    {
        var host = new HeadlessHost();
        var button = BikeFixture.Make<UIButton>("Button");
        button.OnPointerDown(new PointerEventData());
        host.Step(frames);
        Assert.Equal(value, button.inputValue, 3);
    }

    [Fact]
    public void Button_value_ramps_back_down_when_released()
    {
        var host = new HeadlessHost();
        var button = BikeFixture.Make<UIButton>("Button");
        button.OnPointerDown(new PointerEventData());
        host.Step(40);
        button.OnPointerUp(new PointerEventData());
        // Falling goes at the same rate, from 1 to 0.5 in 20 frames. Thirty more would lead to
        // -0.25, so the exact 0 checks the lower end.
        host.Step(20);
        Assert.Equal(0.5f, button.inputValue, 3);
        host.Step(30);
        Assert.Equal(0f, button.inputValue);
    }

    /// <summary>A touch layout with both steering buttons and a pedal, the stored control type set before the race.</summary>
    static (BikeFixture Bike, InputManager.MobileInput Buttons, MobileControlManager Manager) Touch(string? controlType)
    {
        MobileControlManager manager = null!;
        var f = new BikeFixture(player: true, scene: () =>
        {
            if (controlType is not null) KeyValueStore.SetString(StoredKeys.MobileControlType, controlType);
            BikeFixture.Make<InputManager>("Input");
            manager = BikeFixture.Make<MobileControlManager>("Mobile controls", m =>
            {
                m.touchPanel = new SceneObject("Touch panel");
                m.tiltPanel = new SceneObject("Tilt panel");
                m.touchPanel.Transform.SetParent(m.Transform, keepWorld: false);
                m.tiltPanel.Transform.SetParent(m.Transform, keepWorld: false);
                // Both panels start hidden, so a visible one afterwards was shown by the manager.
                m.touchPanel.SetActive(false);
                m.tiltPanel.SetActive(false);
            });
            foreach (var action in new[] { UIButton.ButtonAction.SteerLeft, UIButton.ButtonAction.SteerRight, UIButton.ButtonAction.Accelerate, UIButton.ButtonAction.Brake })
                Button(action, manager.touchPanel!.Transform);
        }, tune: b => b.SceneObject.GetComponent<PlayerControl>()!.inputType = PlayerControl.InputTypes.Mobile);
        // The control manager is filled in by the scene callback and the input manager registers
        // itself as the instance, so both exist once the fixture is built.
        return (f, InputManager.instance!.mobileInput, manager);
    }

    [Fact]
    public void Touch_steering_follows_the_ramps_of_both_buttons()
    {
        var (f, buttons, _) = Touch(StoredKeys.TouchControl);
        buttons.steerRight!.OnPointerDown(new PointerEventData());
        // The rider reads the buttons once a frame, so the value may trail the button's own by a frame.
        f.Host.Step(20);
        // After 20 frames the button stands at 0.5; one frame behind it is 19 * 0.025 = 0.475, so
        // both fall in the range.
        Assert.InRange(f.Bike.steerInput, 0.47f, 0.51f);
        f.Host.Step(21);
        Assert.Equal(1f, f.Bike.steerInput, 2);
        buttons.steerLeft!.OnPointerDown(new PointerEventData());
        // Steering is the right value minus the left one. The right button is still held at 1, so
        // a fully ramped left one brings the sum to 0; the 41st frame covers the lag.
        f.Host.Step(41);
        Assert.Equal(0f, f.Bike.steerInput, 2);
    }

    [Fact]
    public void The_race_touch_layout_works_with_the_mouse()
    {
        var f = new BikeFixture(player: true, scene: () =>
        {
            KeyValueStore.SetString(StoredKeys.MobileControlType, StoredKeys.TouchControl);
            BikeFixture.Make<InputManager>("Input");
            Apex.Content.Hud.TouchControls.Build(Ui.Canvas().Transform);
        }, tune: b => b.SceneObject.GetComponent<PlayerControl>()!.inputType = PlayerControl.InputTypes.Mobile);
        var right = InputManager.instance!.mobileInput.steerRight!;

        var at = Apex.Tests.UI.UiFixture.At(right);
        // Script times count from the given start, so the current unscaled time makes 0 mean now
        // and not the start of the host.
        Engine.Input.Install(new ScriptedInputDevice($"0 press {at}\n0.5 release {at}", GameTime.UnscaledElapsed));
        f.Host.RunSeconds(0.4f);
        Assert.True(right.buttonPressed);
        // The press has lasted 0.4 s, which gives 0.4 * 1.5 = 0.6, less a little for frames of
        // delay.
        Assert.InRange(f.Bike.steerInput, 0.5f, 0.62f);
        f.Host.RunSeconds(0.5f);
        Assert.False(right.buttonPressed);
        // Worked out, the release at 0.5 s leaves 0.4 s of falling: 0.75 - 0.4 * 1.5 = 0.15.
        Assert.InRange(f.Bike.steerInput, 0.05f, 0.2f);   // up to 0.75 at the release, then down 1.5 a second
    }

    /// <summary>
    /// An unknown name also leaves the steering type at tilt, so that value alone does not show
    /// that a stored setting was recognised; the tilt panel does.
    /// </summary>
    [Theory]
    [InlineData("Touch", true, false, PlayerControl.MobileSteerType.TouchSteer)]
    [InlineData("Tilt", false, true, PlayerControl.MobileSteerType.TiltToSteer)]
    [InlineData("Joystick", false, false, PlayerControl.MobileSteerType.TiltToSteer)] // unknown: panels as the scene left them
    public void Stored_control_type_picks_the_panel(string controlType, bool touchShown, bool tiltShown, PlayerControl.MobileSteerType steer)
    {
        var (f, _, manager) = Touch(controlType);
        Assert.Equal(touchShown, manager.touchPanel!.ActiveSelf);
        Assert.Equal(tiltShown, manager.tiltPanel!.ActiveSelf);
        Assert.Equal(steer, f.Root.GetComponent<PlayerControl>()!.mobileSteerType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a desktop: the setting never ticks itself
    public void Without_a_stored_control_type_only_a_machine_that_tilts_stores_tilt(bool tiltSensor)
    {
        // This is a process-wide setting, so the finally block puts it back to false even if an
        // assertion fails; otherwise later tests would run as on a tilting machine.
        SystemInfo.SupportsAccelerometer = tiltSensor;
        try
        {
            var (f, buttons, manager) = Touch(null);
            Assert.Equal(tiltSensor, KeyValueStore.HasKey(StoredKeys.MobileControlType));
            Assert.Equal(tiltSensor ? StoredKeys.TiltControl : "", KeyValueStore.GetString(StoredKeys.MobileControlType));
            Assert.Equal(tiltSensor, manager.tiltPanel!.ActiveSelf);
            // The buttons of a hidden layout are not bound; the steering reads the tilt.
            Assert.Null(buttons.steerRight);
            // The tilt is read in both cases, even where no sensor was reported and nothing was
            // stored, because tilt is the steering type that remains when no setting picks
            // another.
            Engine.Input.Install(new ScriptedInputDevice("0 tilt 0.25 0 -1"));
            f.Host.Step(2);
            Assert.Equal(0.25f, f.Bike.steerInput, 3);
        }
        finally { SystemInfo.SupportsAccelerometer = false; }
    }

    [Fact]
    public void With_the_on_screen_controls_the_keyboard_still_pauses()
    {
        var (f, _, _) = Touch(StoredKeys.TouchControl);
        var race = RaceManager.instance!;
        // The race manager is switched on and put into the racing state by hand, so that the key
        // press has a running race to pause.
        race.Enabled = true;
        race._raceState = RaceManager.RaceState.Racing;
        Engine.Input.Install(new ScriptedInputDevice("0 tap Esc"));
        f.Host.Step(2);
        Assert.Equal(RaceManager.RaceState.Paused, race._raceState);
    }
}
