/*
 * Turns pointer events into a tint on one graphic. The handlers and the interactable switch only
 * change flags; CurrentState derives the look from them, and ApplyTint, run every frame, notices a
 * changed look and starts a fade. Enabling and disabling snap to the colour instead. A subclass
 * that overrides a handler must call the base version, or the flags stop following the pointer.
 */
namespace Apex.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// An interactive widget with the four looks of a finished UI: normal, hovered, pressed and disabled. The
/// look tints <see cref="targetGraphic"/> by the state's colour, fading over <see cref="fadeDuration"/>.
/// A press looks pressed only while the pointer stays on the widget, so a player sees a click can be abandoned.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(1.12f, 1.12f, 1.12f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
    public float fadeDuration = 0.08f;
    bool interactableValue = true;
    SelectionState shown;
    Color fadeFrom = Color.White;
    double fadeStart;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    public bool interactable
    {
        get => interactableValue;
        set
        {
            interactableValue = value;
            // A press does not survive being switched off, so switching on again under a held
            // pointer shows no press.
            if (!value) IsPressed = false;
        }
    }

    public SelectionState CurrentState =>
        !interactableValue ? SelectionState.Disabled
        : IsPressed && IsHovered ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void OnCreated() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnabled() => ApplyTint(instant: true);

    protected override void OnDisabled()
    {
        // UiSystem sends exit events only to active components, so a widget hidden under the
        // pointer would otherwise stay hovered.
        IsHovered = IsPressed = false;
        ApplyTint(instant: true);
    }

    protected override void EveryFrame() => ApplyTint(instant: false);

    void ApplyTint(bool instant)
    {
        if (targetGraphic is null) return;
        var state = CurrentState;
        if (state != shown)
        {
            shown = state;
            // Starting from the tint currently shown lets a fade interrupted halfway turn without
            // a jump.
            fadeFrom = targetGraphic.tint;
            fadeStart = GameTime.UnscaledElapsed;
        }
        var goal = state switch
        {
            SelectionState.Disabled => disabledColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Highlighted => highlightedColor,
            _ => normalColor,
        };
        // With the default duration, 0.02 s after the change gives t = 0.25. A duration of zero or
        // less jumps to the goal and avoids dividing by zero.
        var t = instant || fadeDuration <= 0f ? 1f : (float)((GameTime.UnscaledElapsed - fadeStart) / fadeDuration);
        targetGraphic.tint = Color.Lerp(fadeFrom, goal, t);
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (interactableValue) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
}
