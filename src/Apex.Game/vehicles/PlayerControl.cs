/*
 * Turns keyboard, pad or on-screen input into one set of five values for the vehicle controller on
 * the same object. EveryFrame picks DesktopControl or MobileControl by inputType, and both finish
 * reading by calling SendInputs, which shapes the values through VehicleInputs and stores them in
 * the controller's public fields. The controllers are looked up in OnCreated, so SendInputs has
 * nothing to write to before that. Pause and respawn bypass the vehicle and go to RaceManager.
 */
using Apex.Engine;

namespace Apex;

/// <summary>
/// Reads the player's active device every frame and writes throttle, brake, steering, handbrake and nitro into
/// the vehicle's controller, a car's or a motorbike's; also pause and respawn.
/// </summary>
public class PlayerControl : Component
{
    /// <summary>
    /// Only Desktop is tested for in this class, so Automatic takes the same branches as Mobile
    /// while the field holds it.
    /// </summary>
    public enum InputTypes { Desktop = 0, Mobile = 1, Automatic = 2 }

    public enum MobileSteerType { TiltToSteer = 0, TouchSteer = 1 }

    public InputTypes inputType = InputTypes.Automatic;
    Car_Controller? car_controller;
    Motorbike_Controller? bike_controller;
    public MobileSteerType mobileSteerType = MobileSteerType.TiltToSteer;
    public bool autoAcceleration;

    protected override void OnCreated()
    {
        car_controller = GetComponent<Car_Controller>();
        bike_controller = GetComponent<Motorbike_Controller>();
    }

    protected override void BeforeFirstFrame()
    {
        if (InputManager.instance is null)
        {
            Log.Error("No Input Manager Found! Please Create an Input Manager by going to Window/ApexToolbox/RaceComponents");
            Enabled = false;
            return;
        }
        // The stored setting replaces whatever the field held. This class reads it only here, so a
        // later change in the store does not show by itself.
        autoAcceleration = KeyValueStore.GetString(StoredKeys.AutoAcceleration, string.Empty) == StoredKeys.AutoAccelerationOn;
        if (inputType != InputTypes.Desktop) MobileControlManager.instance?.UpdateControls(this);
    }

    protected override void EveryFrame()
    {
        // Without a manager the frame ends before SendInputs, leaving the vehicle's input fields
        // as they were last written.
        if (InputManager.instance is not { } manager) return;
        if (inputType == InputTypes.Desktop) DesktopControl(manager);
        else MobileControl(manager);
    }

    void DesktopControl(InputManager manager)
    {
        float accel, brake, steer, handbrake;
        bool nitro, pause, respawn;
        if (manager.inputDevice == InputManager.InputDevice.Keyboard)
        {
            var keys = manager.keyboardInput;
            var vertical = Engine.Input.GetAxis(keys.verticalAxis);
            accel = autoAcceleration ? 1f : Math.Clamp(vertical, 0f, 1f);
            // One axis serves both pedals: at -0.6 the throttle clamps to 0 and the brake is 0.6.
            // With auto acceleration the throttle stays 1 while the brake still reads 0.6.
            brake = Math.Clamp(-vertical, 0f, 1f);
            steer = Math.Clamp(Engine.Input.GetAxis(keys.horizontalAxis), -1f, 1f);
            handbrake = Math.Clamp(Engine.Input.GetAxis(keys.handbrakeAxis), 0f, 1f);
            nitro = Engine.Input.GetKey(keys.nitroKey);
            pause = Engine.Input.GetKeyDown(keys.pauseKey);
            respawn = Engine.Input.GetKeyDown(keys.respawnKey);
        }
        else
        {
            var pad = manager.xboxControllerInput;
            accel = autoAcceleration ? 1f : Math.Clamp(Engine.Input.GetAxis(pad.verticalAxis), 0f, 1f);
            // The pad brakes on an axis of its own, so throttle and brake can both be above zero.
            brake = Math.Clamp(Engine.Input.GetAxis(pad.negativeVerticalAxis), 0f, 1f);
            steer = Math.Clamp(Engine.Input.GetAxis(pad.horizontalAxis), -1f, 1f);
            handbrake = Engine.Input.GetButton(pad.handbrakeButton) ? 1f : 0f;
            nitro = Engine.Input.GetButton(pad.nitroButton);
            pause = Engine.Input.GetButtonDown(pad.pauseButton);
            respawn = Engine.Input.GetButton(pad.respawnButton);
        }

        SendInputs(accel, brake, steer, handbrake, nitro);
        if (pause && !OptionsPanel.HoldsKeys) RaceManager.instance?.PauseRace();
        if (respawn) Respawn();
    }

    void MobileControl(InputManager manager)
    {
        var buttons = manager.mobileInput;
        float steer;
        // Each button ramps between 0 and 1, so the difference stays within -1 to 1: right 0.75
        // and left 0.25 steer 0.5. If either button is missing, steering is 0.
        if (mobileSteerType == MobileSteerType.TouchSteer)
            steer = buttons.steerRight is { } right && buttons.steerLeft is { } left ? right.inputValue - left.inputValue : 0f;
        else steer = Engine.Input.Acceleration.X;

        // The throttle needs the button held, so it drops to 0 at once on release, whereas the
        // brake and handbrake below follow inputValue as it ramps down.
        var accel = autoAcceleration ? 1f : buttons.accelerate is { buttonPressed: true } pedal ? pedal.inputValue : 0f;
        var brake = buttons.brake?.inputValue ?? 0f;
        var handbrake = buttons.handBrake?.inputValue ?? 0f;
        var nitro = buttons.nitro?.buttonPressed ?? false;
        SendInputs(accel, brake, steer, handbrake, nitro);
        // A keyboard or pad beside the screen still pauses, as the on-screen pause button does.
        if (Engine.Input.GetKeyDown(manager.keyboardInput.pauseKey) || Engine.Input.GetButtonDown(manager.xboxControllerInput.pauseButton))
            RaceManager.instance?.PauseRace();
    }

    /// <summary>The single path from the devices to the vehicle.</summary>
    public void SendInputs(float accel, float brake, float steer, float handbrake, bool nitro)
    {
        if (car_controller is { } car)
        {
            var carInputs = VehicleInputs.ForCar(accel, brake, steer, handbrake, nitro);
            car.motorInput = carInputs.Motor;
            car.brakeInput = carInputs.Brake;
            car.steerInput = carInputs.Steer;
            car.handbrakeInput = carInputs.Handbrake;
            car.usingNitro = carInputs.Nitro;
        }
        if (bike_controller is null) return;
        // A bike gets no handbrake, and its conversion also depends on the shared
        // RaceUI.Backmoving flag.
        var inputs = VehicleInputs.ForBike(accel, brake, steer, nitro, RaceUI.Backmoving);
        bike_controller.motorInput = inputs.Motor;
        bike_controller.brakeInput = inputs.Brake;
        bike_controller.steerInput = inputs.Steer;
        bike_controller.usingNitro = inputs.Nitro;
    }

    /// <summary>Asks the race to put this racer back on the route at its last node, ignoring collisions for 3 s.</summary>
    public void Respawn()
    {
        if (RaceManager.instance is not { } race) return;
        // Nothing happens for a racer without Statistics or without a passed node, since there is
        // no place to return to.
        if (GetComponent<Statistics>()?.lastPassedNode is { } node) race.RespawnRacer(Transform, node, 3f);
    }
}
