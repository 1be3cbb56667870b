using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Hud;

/// <summary>The few shapes the race HUD is made of, placed by an anchor of the parent and an offset from it.</summary>
static class HudWidgets
{
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f),
        Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    public static readonly Color Highlight = Color.FromHex(0xFF7A1A, 0.9f);
    public static readonly Color RowColor = Color.FromHex(0x1E2633, 0.85f);
    public static readonly Color Good = Color.FromHex(0x3DDC84);
    public static readonly Color Bad = Color.FromHex(0xFF4D4D);
    public static readonly Color Gold = Color.FromHex(0xFFC83D);

    public static Image Card(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 offset, Color? color = null, float radius = 14f)
    {
        var card = Ui.Panel(parent, name, color ?? UiTheme.Panel, radius, size);
        card.rectTransform.Place(anchor, size, offset);
        if (color is null)
        {
            card.borderColor = UiTheme.Border;
            card.borderWidth = 1.5f;
        }
        return card;
    }

    /// <summary>An empty, invisible group filling its parent: a panel the HUD shows and hides.</summary>
    public static SceneObject Group(Transform parent, string name, bool active = true)
    {
        var group = new SceneObject(name) { Layer = Layers.UI };
        group.Transform.SetParent(parent, keepWorld: false);
        group.AddComponent<RectTransform>().Stretch();
        group.SetActive(active);
        return group;
    }

    /// <summary>A full-window dimmer that also keeps clicks off the race behind a panel.</summary>
    public static Image Dim(Transform parent)
    {
        var dim = Ui.Panel(parent, "Dim", new Color(0.02f, 0.03f, 0.05f, 0.72f));
        dim.rectTransform.Stretch();
        return dim;
    }

    public static Text Text(Transform parent, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false, Color? color = null)
    {
        var label = Ui.Label(parent, text, size, alignment, bold, box);
        label.rectTransform.Place(anchor, box, offset);
        label.wrap = false;
        if (color is { } c) label.color = c;
        return label;
    }

    /// <summary>Large HUD text with an outline, readable over any part of the track.</summary>
    public static Text Outlined(Text label, float width = 2.5f)
    {
        label.outlineColor = new Color(0f, 0f, 0f, 0.85f);
        label.outlineWidth = width;
        return label;
    }

    public static Button Button(Transform parent, string text, Action? onClick, Vector2 size, Vector2 anchor, Vector2 offset, Color? color = null)
    {
        var button = Ui.Button(parent, text, onClick, size, UiTheme.BodySize, color);
        button.GetComponent<RectTransform>()!.Place(anchor, size, offset);
        // A darker lip under the face makes the button read as something to press.
        if (button.targetGraphic is Image face)
        {
            face.borderColor = new Color(0f, 0f, 0f, 0.35f);
            face.borderWidth = 2f;
        }
        return button;
    }

    /// <summary>A row of a table: a backing strip holding the texts at the given column offsets.</summary>
    public static RaceUI.RacerInfoUI Row(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 offset, float fontSize, params float[] columns)
    {
        var back = Card(parent, name, size, anchor, offset, RowColor, 8f);
        Text Column(int k, TextAnchor alignment) =>
            Text(back.Transform, "", fontSize, new Vector2(0f, 0.5f), new Vector2(columns[k], 0f),
                new Vector2((k + 1 < columns.Length ? columns[k + 1] : size.X) - columns[k] - 8f, size.Y), alignment, bold: k == 0);
        return new RaceUI.RacerInfoUI
        {
            position = Column(0, TextAnchor.MiddleCenter),
            name = Column(1, TextAnchor.MiddleLeft),
            vehicleName = columns.Length > 2 ? Column(2, TextAnchor.MiddleLeft) : null,
            bestLapTime = columns.Length > 3 ? Column(3, TextAnchor.MiddleRight) : null,
            totalTime = columns.Length > 4 ? Column(4, TextAnchor.MiddleRight) : null,
        };
    }
}
