using Apex.Engine;

namespace Apex;

/// <summary>An on-screen control whose value ramps up while it is held and back down when released.</summary>
public class UIButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum ButtonAction { Accelerate = 0, Brake = 1, Handbrake = 2, SteerLeft = 3, SteerRight = 4, Nitro = 5, SwitchCamera = 6, Respawn = 7, Pause = 8 }

    public ButtonAction buttonAction;
    public float inputValue;
    public float inputSensitivity = 1.5f;
    public bool buttonPressed;

    public void OnPointerDown(PointerEventData e) => buttonPressed = true;

    public void OnPointerUp(PointerEventData e) => buttonPressed = false;

    protected override void EveryFrame()
    {
        var change = GameTime.Delta * inputSensitivity;
        inputValue = Mathx.Clamp01(inputValue + (buttonPressed ? change : -change));
    }
}
