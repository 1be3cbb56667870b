using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// A choice from a list of options. A click opens the list on top of everything, under the widget (or
/// above it when there is no room); choosing an item sets <see cref="value"/>, a click outside closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public Text? captionText;
    public List<string> options = [];
    public UiEvent<int> onValueChanged = new();
    public float itemHeight = 40f;
    public float fontSize = 20f;
    public Color listColor = UiTheme.PanelRaised;
    public Color itemColor = UiTheme.Control;
    public Color itemTextColor = UiTheme.TextColor;
    public Color chosenColor = UiTheme.Accent;
    int current;
    SceneObject? list;

    public bool IsExpanded => list is not null;

    /// <summary>The chosen option's index; setting it refreshes the caption and tells the listeners.</summary>
    public int value
    {
        get => current;
        set
        {
            var v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == current) return;
            SetValueWithoutNotify(v);
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int v)
    {
        current = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is not null) captionText.text = current < options.Count ? options[current] : string.Empty;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshShownValue();
    }

    protected override void OnDisabled()
    {
        Hide();
        base.OnDisabled();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        if (IsExpanded) Hide();
        else Show();
    }

    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null || GetComponent<RectTransform>()?.CanvasRect is not { } own) return;
        var root = canvas.Transform;

        list = new SceneObject("Dropdown List");
        list.Transform.SetParent(root, keepWorld: false);
        list.AddComponent<RectTransform>().Stretch();
        list.AddComponent<Blocker>().owner = this;

        // The list lies in canvas units at the root; it opens downwards unless the bottom of the canvas is too near.
        var height = itemHeight * options.Count + 8f;
        var width = own.Size.X;
        var top = own.Min.Y - 4f;
        if (top - height < 0f && own.Max.Y + 4f + height <= canvas.Size.Y) top = own.Max.Y + 4f + height;
        var box = Ui.Panel(list.Transform, "Items", listColor, cornerRadius: 10f);
        box.rectTransform.Place(Vector2.Zero, new Vector2(width, height), new Vector2(own.Min.X, top), new Vector2(0f, 1f));
        box.borderColor = UiTheme.Border;
        box.borderWidth = 1.5f;
        var layout = box.SceneObject.AddComponent<LayoutGroup>();
        layout.spacing = 0f;
        layout.paddingLeft = layout.paddingRight = layout.paddingTop = layout.paddingBottom = 4f;
        for (var i = 0; i < options.Count; i++)
        {
            var index = i;
            var item = Ui.Button(box.Transform, options[i], () => Choose(index), new Vector2(width, itemHeight), fontSize,
                i == current ? chosenColor : itemColor);
            item.SceneObject.Name = "Item " + i + ": " + options[i];
            ((Image)item.targetGraphic!).cornerRadius = 6f;
            var label = item.GetComponentInChildren<Text>()!;
            label.alignment = TextAnchor.MiddleLeft;
            label.bold = false;
            label.shadowColor = Color.Clear;
            label.color = itemTextColor;
            label.rectTransform.Stretch(left: 14f);
        }
    }

    public void Hide()
    {
        if (list is null) return;
        SceneObject.Destroy(list);
        list.SetActive(false);
        list = null;
    }

    void Choose(int index)
    {
        Hide();
        value = index;
    }

    /// <summary>Catches a press outside the open list and closes it.</summary>
    sealed class Blocker : Graphic, IPointerDownHandler
    {
        public Dropdown? owner;

        public void OnPointerDown(PointerEventData e) => owner?.Hide();

        internal override void Paint(IUiPainter painter, in ScreenRect rect, float scale, float alpha) { }
    }
}
