using Apex.Engine;

namespace Apex;

/// <summary>
/// Tells the garage camera whether the pointer is off the panels, the only place a drag turns the view. Read
/// while no drag runs, so a drag begun off the panels carries on across them.
/// </summary>
public class OrbitArea : Component
{
    public MenuCamera? menuCamera;

    protected override void EveryFrame()
    {
        if (menuCamera is null || Input.GetButton("Fire2") && !Input.GetButtonDown("Fire2")) return;
        menuCamera.MouseOverRectTransform(!UiSystem.IsPointerOverUi);
    }
}
