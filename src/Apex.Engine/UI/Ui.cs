/*
 * Assembles widgets from scene objects and components. Child makes the bare object, Panel and
 * Label put one graphic on it, and the interactive builders nest these and wire the widget
 * component to its parts. Pointer events go to the nearest handler at or above the graphic that
 * was hit, so the widget component sits on the outermost object and the parts inside need no
 * handlers. The builders keep no state of their own; each returns the component a caller works
 * with.
 */
using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Builds the stock widgets in the theme's look, each on its own scene object under a parent. Every widget
/// is placed at the parent's centre with the given size; move it through its <see cref="RectTransform"/>.
/// <code>
/// var canvas = Ui.Canvas();
/// var panel = Ui.Panel(canvas.Transform, "Settings", UiTheme.Panel, UiTheme.CornerRadius);
/// var play = Ui.Button(panel.Transform, "PLAY", () => Log.Info("go"), new(220, 56));
/// </code>
/// </summary>
public static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        // The canvas takes its place in the drawing order when enabled, so the order is set first.
        o.SetActive(false);
        var canvas = o.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        o.SetActive(true);
        return canvas;
    }

    static SceneObject Child(Transform parent, string name, Vector2 size)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        // The child takes its place relative to the parent instead of keeping its world position,
        // which is what puts a new widget at the parent's centre.
        o.Transform.SetParent(parent, keepWorld: false);
        var r = o.AddComponent<RectTransform>();
        r.sizeDelta = size;
        return o;
    }

    public static Image Panel(Transform parent, string name, Color color, float cornerRadius = 0f, Vector2? size = null)
    {
        var image = Child(parent, name, size ?? new Vector2(100f, 100f)).AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    public static Text Label(Transform parent, string text, float fontSize = UiTheme.BodySize, TextAnchor alignment = TextAnchor.MiddleLeft,
        bool bold = false, Vector2? size = null)
    {
        // The default height leaves room around one line: a font size of 20 gives 32 units.
        var label = Child(parent, "Label", size ?? new Vector2(200f, fontSize * 1.6f)).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.bold = bold;
        label.color = UiTheme.TextColor;
        return label;
    }

    /// <summary>A label filling its parent, inset by a margin on the left and right.</summary>
    static Text FillLabel(Transform parent, string text, float fontSize, TextAnchor alignment, bool bold, float margin = 0f)
    {
        var label = Label(parent, text, fontSize, alignment, bold);
        // Stretching replaces the default size that Label gave the object, so the parent's size
        // decides from here on.
        label.rectTransform.Stretch(left: margin, right: margin);
        label.wrap = false;
        return label;
    }

    public static Button Button(Transform parent, string text, Action? onClick, Vector2 size, float fontSize = UiTheme.BodySize, Color? color = null)
    {
        var background = Panel(parent, text, color ?? UiTheme.Accent, UiTheme.CornerRadius, size);
        var button = background.SceneObject.AddComponent<Button>();
        button.targetGraphic = background;
        // Text turns off its own raycastTarget, so a press on the letters lands on the background,
        // where the button sits.
        FillLabel(background.Transform, text, fontSize, TextAnchor.MiddleCenter, bold: true, margin: 10f).shadowColor = UiTheme.Shadow;
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A check box with its label on the right.</summary>
    public static Toggle Toggle(Transform parent, string text, bool isOn, Vector2 size, float fontSize = UiTheme.BodySize)
    {
        var row = Child(parent, text, size);
        // For a row 40 high the box is 32 square and offset 4 from the left edge, while the label
        // below starts at 48, clear of the box.
        var box = Panel(row.Transform, "Box", UiTheme.Control, 7f, new Vector2(size.Y - 8f, size.Y - 8f));
        box.rectTransform.Place(new Vector2(0f, 0.5f), box.rectTransform.sizeDelta, new Vector2(4f, 0f));
        box.borderColor = UiTheme.Border;
        box.borderWidth = 1.5f;
        var check = Panel(box.Transform, "Checkmark", UiTheme.Accent, 5f);
        check.rectTransform.Stretch(5f, 5f, 5f, 5f);
        // The tick is a child of the check panel, so Toggle hides both together when it
        // deactivates that panel's object.
        FillLabel(check.Transform, "✓", fontSize, TextAnchor.MiddleCenter, bold: true);
        var label = FillLabel(row.Transform, text, fontSize, TextAnchor.MiddleLeft, bold: false);
        label.rectTransform.Stretch(left: size.Y + 8f);

        // The whole row takes the pointer through an invisible backing.
        var hitArea = row.AddComponent<Image>();
        // Raycasting looks at raycastTarget and not at the colour, so a clear image still catches
        // the pointer.
        hitArea.color = Color.Clear;
        var toggle = row.AddComponent<Toggle>();
        // Set explicitly because Selectable falls back to the graphic on its own object, which
        // here is the invisible backing.
        toggle.targetGraphic = box;
        toggle.graphic = check;
        // Must come after graphic is assigned, since ShowGraphic does nothing without it. It is
        // needed for an off toggle too, because the check panel starts out visible.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static Slider Slider(Transform parent, Vector2 size, float min = 0f, float max = 1f, float value = 0.5f)
    {
        var o = Child(parent, "Slider", size);
        var hitArea = o.AddComponent<Image>();
        hitArea.color = Color.Clear;
        var track = Panel(o.Transform, "Track", UiTheme.Control, 5f);
        track.rectTransform.anchorMin = new Vector2(0f, 0.5f);
        track.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        // The anchors span the parent's width, so a negative width is an inset. A slider 200 by 40
        // gets a track 160 wide, 20 in from each end; the handle is 28 wide and reaches 14 past
        // the track at either extreme, staying inside the slider.
        track.rectTransform.sizeDelta = new Vector2(-size.Y, 10f);
        track.raycastTarget = false;
        var fill = Panel(track.Transform, "Fill", UiTheme.Accent, 5f);
        // The slider later moves only the horizontal anchors; the vertical ones set here keep the
        // fill as tall as the track. With a zero sizeDelta the anchors alone decide its edges.
        fill.rectTransform.anchorMin = Vector2.Zero;
        fill.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        fill.rectTransform.sizeDelta = Vector2.Zero;
        fill.raycastTarget = false;
        // The corner radius is half the side, which makes the handle round.
        var handle = Panel(track.Transform, "Handle", UiTheme.TextColor, size.Y * 0.35f, new Vector2(size.Y * 0.7f, size.Y * 0.7f));
        handle.borderColor = UiTheme.Accent;
        handle.borderWidth = 3f;
        handle.raycastTarget = false;
        var slider = o.AddComponent<Slider>();
        slider.targetGraphic = handle;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        // Pointer positions are measured against the track, the same rectangle the fill and handle
        // are anchored in, so the handle lands under the pointer. A press in the end margins
        // clamps to the minimum or maximum.
        slider.area = track.rectTransform;
        slider.minValue = min;
        slider.maxValue = max;
        // Comes last because the value is clamped to the range at that moment: 50 in a range of 0
        // to 100 would become 1 if the maximum were still its default. The call also moves the
        // fill and handle, so both must already be assigned.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static Dropdown Dropdown(Transform parent, IEnumerable<string> options, Vector2 size, float fontSize = UiTheme.BodySize)
    {
        var background = Panel(parent, "Dropdown", UiTheme.Control, UiTheme.CornerRadius, size);
        background.borderColor = UiTheme.Border;
        background.borderWidth = 1.5f;
        var caption = FillLabel(background.Transform, "", fontSize, TextAnchor.MiddleLeft, bold: false, margin: 14f);
        var arrow = FillLabel(background.Transform, "▼", fontSize * 0.7f, TextAnchor.MiddleRight, bold: false, margin: 14f);
        arrow.color = UiTheme.Accent;
        var dropdown = background.SceneObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = background;
        dropdown.captionText = caption;
        // The options are copied into the dropdown's own list, so later changes to the caller's
        // collection do not reach it.
        dropdown.options.AddRange(options);
        dropdown.itemHeight = size.Y;
        dropdown.fontSize = fontSize;
        // The caption was created empty, so it is refreshed once the caption label and the options
        // are both in place.
        dropdown.RefreshShownValue();
        return dropdown;
    }

    public static InputField InputField(Transform parent, string placeholder, Vector2 size, int characterLimit = 0, float fontSize = UiTheme.BodySize)
    {
        var background = Panel(parent, "InputField", Color.FromHex(0x0E131B), UiTheme.CornerRadius, size);
        background.borderColor = UiTheme.Border;
        background.borderWidth = 1.5f;
        var hint = FillLabel(background.Transform, placeholder, fontSize, TextAnchor.MiddleLeft, bold: false, margin: 14f);
        hint.color = UiTheme.MutedText;
        // Shares the hint's margin, size and alignment, so typed text begins exactly where the
        // hint did.
        var text = FillLabel(background.Transform, "", fontSize, TextAnchor.MiddleLeft, bold: false, margin: 14f);
        var field = background.SceneObject.AddComponent<InputField>();
        field.targetGraphic = background;
        field.textComponent = text;
        field.placeholder = hint;
        field.characterLimit = characterLimit;
        return field;
    }

    /// <summary>A bar that fills from the left; set its <see cref="Image.fillAmount"/>.</summary>
    public static Image Bar(Transform parent, Vector2 size, Color color, float amount)
    {
        var back = Panel(parent, "Bar", UiTheme.Control, size.Y * 0.5f, size);
        var fill = Panel(back.Transform, "Fill", color, size.Y * 0.5f);
        fill.rectTransform.Stretch();
        fill.type = ImageType.Filled;
        fill.fillAmount = amount;
        // This is the inner fill, not the background. To move or resize the whole bar, use the
        // parent object's RectTransform.
        return fill;
    }
}
