/*
 * Chooses between touch and tilt steering from the stored control type and connects the on-screen
 * buttons to the game. UpdateControls shows the matching panel, sets the steer type on the
 * player's control, keeps that control and then binds the buttons. Driving buttons are handed to
 * the InputManager's mobileInput, while respawn, pause and camera buttons get click listeners.
 */
using Apex.Engine;

namespace Apex;

/// <summary>Shows the touch or the tilt layout by the stored control type and binds its on-screen buttons.</summary>
public class MobileControlManager : Component
{
    public static MobileControlManager? instance;

    PlayerControl? playerControl;
    public SceneObject? touchPanel, tiltPanel;

    protected override void OnCreated()
    {
        instance = this;
        // Only a machine that can be tilted starts on tilt steering; elsewhere the setting stays the player's own choice.
        if (SystemInfo.SupportsAccelerometer && !KeyValueStore.HasKey(StoredKeys.MobileControlType))
            KeyValueStore.SetString(StoredKeys.MobileControlType, StoredKeys.TiltControl);
    }

    protected override void OnDestroyed()
    {
        // A manager created later may already have taken the static reference, so only the current
        // holder clears it.
        if (instance == this) instance = null;
    }

    public void UpdateControls(PlayerControl control)
    {
        // A stored value that is neither touch nor tilt leaves both panels and the steer type as
        // they were; the buttons are still bound.
        var type = KeyValueStore.GetString(StoredKeys.MobileControlType, string.Empty);
        if (type == StoredKeys.TouchControl)
        {
            touchPanel?.SetActive(true);
            tiltPanel?.SetActive(false);
            control.mobileSteerType = PlayerControl.MobileSteerType.TouchSteer;
        }
        else if (type == StoredKeys.TiltControl)
        {
            touchPanel?.SetActive(false);
            tiltPanel?.SetActive(true);
            control.mobileSteerType = PlayerControl.MobileSteerType.TiltToSteer;
        }
        // Binding comes after the panel switch because it takes only active buttons.
        playerControl = control;
        SetMobileUiButtons();
    }

    /// <summary>Binds every active on-screen button below this object; a later button with the same action wins.</summary>
    public void SetMobileUiButtons()
    {
        // Without an InputManager nothing is bound, not even respawn, pause or camera.
        if (InputManager.instance is not { } manager) return;
        var buttons = manager.mobileInput;
        foreach (var button in GetComponentsInChildren<UIButton>())
        {
            switch (button.buttonAction)
            {
                case UIButton.ButtonAction.Accelerate: buttons.accelerate = button; break;
                case UIButton.ButtonAction.Brake: buttons.brake = button; break;
                case UIButton.ButtonAction.Handbrake: buttons.handBrake = button; break;
                case UIButton.ButtonAction.SteerLeft: buttons.steerLeft = button; break;
                case UIButton.ButtonAction.SteerRight: buttons.steerRight = button; break;
                case UIButton.ButtonAction.Nitro: buttons.nitro = button; break;
                case UIButton.ButtonAction.Respawn:
                    // The field is read at the click, so respawn acts on the control last passed
                    // to UpdateControls.
                    button.GetComponent<Button>()?.onClick.AddListener(() => playerControl?.Respawn());
                    break;
                case UIButton.ButtonAction.Pause:
                    if (RaceUI.instance is not null) button.GetComponent<Button>()?.onClick.AddListener(() => RaceUI.instance?.PauseResume());
                    break;
                case UIButton.ButtonAction.SwitchCamera:
                    // The camera is looked up once, here, and the listener stays tied to it.
                    if (SceneObject.FindComponent<PlayerCamera>() is { } camera)
                        button.GetComponent<Button>()?.onClick.AddListener(camera.SwitchCameras);
                    break;
            }
        }
    }
}
