using Apex.Engine;

namespace Apex;

/// <summary>
/// The pause key and the pad's pause button for the times the player's own desktop controls are not reading
/// them: the computer rides the player's bike, or the touch or tilt layout drives it. A desktop always has
/// its keyboard, so the race pauses from it whatever rides the bike.
/// </summary>
public class PauseKeys : Component
{
    PlayerControl? player;

    protected override void EveryFrame()
    {
        if (InputManager.instance is not { } manager || RaceManager.instance is not { } race) return;
        if (player is null && race.mainplayer is { } bike) player = bike.GetComponent<PlayerControl>();
        // The desktop path of the player's controls reads the pause itself; reading it twice would undo it.
        if (player is { Enabled: true, inputType: PlayerControl.InputTypes.Desktop }) return;
        if (OptionsPanel.HoldsKeys) return;
        if (Engine.Input.GetKeyDown(manager.keyboardInput.pauseKey) || Engine.Input.GetButtonDown(manager.xboxControllerInput.pauseButton))
            race.PauseRace();
    }
}
