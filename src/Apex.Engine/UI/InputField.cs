namespace Apex.Engine;

/// <summary>
/// A one-line text entry. A click starts the edit; typed characters are added up to
/// <see cref="characterLimit"/> (0 means none; counted as the reader sees them), Backspace removes the last one, and Return, Escape or a
/// click elsewhere ends the edit and tells <see cref="onEndEdit"/>. <see cref="placeholder"/> shows while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IDeselectHandler
{
    public Text? textComponent;
    public Graphic? placeholder;
    public int characterLimit;
    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();
    string current = string.Empty;
    double backspaceNext;

    const double RepeatDelay = 0.45, RepeatInterval = 0.05;

    public bool isFocused { get; private set; }

    public string text
    {
        get => current;
        set
        {
            var clipped = Clip(value ?? string.Empty);
            if (clipped == current) return;
            current = clipped;
            Show();
            onValueChanged.Invoke(clipped);
        }
    }

    /// <summary>The limit counts what the player sees as characters, so an emoji is kept whole or left out.</summary>
    string Clip(string s) => characterLimit > 0 ? TextElements.Cut(s, characterLimit) : s;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Show();
    }

    protected override void OnDisabled()
    {
        // Hiding the field mid-edit ends the edit, so the typed name is not lost.
        if (isFocused) DeactivateInputField();
        base.OnDisabled();
    }

    public void ActivateInputField()
    {
        if (!interactable || isFocused) return;
        isFocused = true;
        UiSystem.Select(this);
        Show();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        UiSystem.Deselect(this);
        Show();
        onEndEdit.Invoke(current);
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    public void OnDeselect(PointerEventData? e) => DeactivateInputField();

    protected override void EveryFrame()
    {
        base.EveryFrame();
        if (!isFocused) return;
        if (BackspaceRepeats() && current.Length > 0) text = TextElements.WithoutLast(current);
        var typed = Input.InputString;
        if (typed.Length > 0) text = current + Printable(typed);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Escape))
            DeactivateInputField();
    }

    /// <summary>Backspace deletes once when pressed and then repeats while held, as text boxes do.</summary>
    bool BackspaceRepeats()
    {
        var now = GameTime.UnscaledElapsed;
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            backspaceNext = now + RepeatDelay;
            return true;
        }
        if (!Input.GetKey(KeyCode.Backspace) || now < backspaceNext) return false;
        backspaceNext += RepeatInterval;
        return true;
    }

    static string Printable(string typed)
    {
        foreach (var c in typed)
            if (char.IsControl(c)) return string.Concat(typed.Where(ch => !char.IsControl(ch)));
        return typed;
    }

    void Show()
    {
        if (textComponent is not null)
        {
            textComponent.text = current;
            textComponent.caret = isFocused;
        }
        if (placeholder is not null) placeholder.Enabled = current.Length == 0 && !isFocused;
    }
}
