namespace Apex.Engine;

/// <summary>A push button: a click (pointer down and up on it) runs <see cref="onClick"/> while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (interactable && IsActiveAndEnabled) onClick.Invoke();
    }
}
