namespace Apex.Engine;

/// <summary>
/// An on/off switch; <see cref="graphic"/> (the check mark) shows only while it is on: its object is shown and
/// hidden, with whatever it holds, or the graphic alone when it sits on the toggle's own object.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();
    bool on;

    /// <summary>Setting a new value updates the look and tells the listeners.</summary>
    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        ShowGraphic();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        ShowGraphic();
    }

    void ShowGraphic()
    {
        if (graphic is null) return;
        if (graphic.SceneObject == SceneObject) graphic.Enabled = on;
        else graphic.SceneObject.SetActive(on);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (interactable && IsActiveAndEnabled) isOn = !isOn;
    }
}
