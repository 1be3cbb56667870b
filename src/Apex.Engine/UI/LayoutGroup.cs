using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Stacks the active children from the top down (or from the left), with padding and spacing. Each child
/// keeps its own height (or width) and is stretched across the other way. With <see cref="fitContent"/> the
/// group's own height (or width) follows what it holds, so a hidden child leaves no gap.
/// </summary>
public sealed class LayoutGroup : Component
{
    public bool horizontal;
    public float spacing = 8f;
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    public bool fitContent;

    internal void Arrange()
    {
        var offset = horizontal ? paddingLeft : paddingTop;
        var placed = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<RectTransform>() is not { } r) continue;
            if (horizontal)
            {
                r.anchorMin = new Vector2(0f, 0f);
                r.anchorMax = new Vector2(0f, 1f);
                r.pivot = new Vector2(0f, 0.5f);
                r.sizeDelta = new Vector2(r.sizeDelta.X, -(paddingTop + paddingBottom));
                r.anchoredPosition = new Vector2(offset, (paddingBottom - paddingTop) * 0.5f);
                offset += r.sizeDelta.X * child.LocalScale.X + spacing;
            }
            else
            {
                r.anchorMin = new Vector2(0f, 1f);
                r.anchorMax = new Vector2(1f, 1f);
                r.pivot = new Vector2(0.5f, 1f);
                r.sizeDelta = new Vector2(-(paddingLeft + paddingRight), r.sizeDelta.Y);
                r.anchoredPosition = new Vector2((paddingLeft - paddingRight) * 0.5f, -offset);
                offset += r.sizeDelta.Y * child.LocalScale.Y + spacing;
            }
            placed++;
        }
        if (!fitContent || GetComponent<RectTransform>() is not { } own) return;
        var length = offset - (placed > 0 ? spacing : 0f) + (horizontal ? paddingRight : paddingBottom);
        own.sizeDelta = horizontal ? own.sizeDelta with { X = length } : own.sizeDelta with { Y = length };
    }
}
