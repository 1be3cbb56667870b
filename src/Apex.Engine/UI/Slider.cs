using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> chosen by pressing or dragging along the
/// bar. <see cref="fillRect"/> stretches up to the value and <see cref="handleRect"/> sits on it; both lie
/// in the slider's own rectangle (or in <see cref="area"/> when set).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public RectTransform? area;
    public UiEvent<float> onValueChanged = new();
    float current;

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => Mathx.InverseLerp(minValue, maxValue, current);
        set => this.value = Mathx.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        // NaN has no place on the bar; it would hide the fill and the handle.
        v = float.IsNaN(v) ? MathF.Min(minValue, maxValue) : Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        var changed = v != current;
        current = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        var n = normalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        Follow(e);
    }

    public void OnDrag(PointerEventData e) => Follow(e);

    void Follow(PointerEventData e)
    {
        if (!interactable) return;
        var bar = (area ?? GetComponent<RectTransform>())?.CanvasRect;
        if (bar is not { } r || r.Size.X <= 0f) return;
        normalizedValue = (e.CanvasPosition.X - r.Min.X) / r.Size.X;
    }
}
