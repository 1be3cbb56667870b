using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Where a widget sits inside its parent's rectangle, in canvas units with +y up. Anchors are fractions of
/// the parent (0,0 bottom-left, 1,1 top-right); when both anchors meet the widget has a fixed size, when
/// they differ it stretches. The pivot is the point the position, scale and rotation refer to. Position and
/// scale live in the object's <see cref="Transform"/> (local x/y and local scale), so tweens that move or
/// scale scene objects animate widgets as well; rotation about z turns what is drawn.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>The size beyond what the anchors give: the whole size when both anchors meet.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The pivot's offset from the point the anchors give.</summary>
    public Vector2 anchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Fixed size, anchored at one point of the parent.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>This widget's rectangle on its canvas, worked out through its parents; null outside a canvas.</summary>
    public UiRect? CanvasRect
    {
        get
        {
            var parent = Transform.Parent;
            if (parent is null) return GetComponent<Canvas>() is { } own ? own.RootRect : null;
            if (GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas) return canvas.RootRect;
            var parentRect = parent.SceneObject.GetComponent<RectTransform>() is { } p ? p.CanvasRect
                : parent.SceneObject.GetComponent<Canvas>() is { } c ? c.RootRect
                : null;
            return parentRect is { } r ? Layout(r) : null;
        }
    }

    /// <summary>This widget's rectangle given its parent's.</summary>
    public UiRect Layout(in UiRect parent)
    {
        var anchorBoxMin = anchorMin * parent.LocalSize;
        var anchorBoxMax = anchorMax * parent.LocalSize;
        var localSize = anchorBoxMax - anchorBoxMin + sizeDelta;
        var pivotInParent = anchorBoxMin + (anchorBoxMax - anchorBoxMin) * pivot + anchoredPosition;
        var ls = Transform.LocalScale;
        var scale = parent.Scale * new Vector2(ls.X, ls.Y);
        var pivotOnCanvas = parent.Min + pivotInParent * parent.Scale;
        var size = localSize * scale;
        var turn = Transform.LocalRotation == Quaternion.Identity ? 0f : Rotation.ToEuler(Transform.LocalRotation).Z;
        return new UiRect(pivotOnCanvas - size * pivot, size, localSize, scale, pivotOnCanvas, parent.Rotation + turn);
    }
}

/// <summary>
/// A laid-out widget rectangle on its canvas: bottom-left corner and size in canvas units (scale applied),
/// the unscaled size children lay out in, the accumulated scale, the pivot point and the rotation in degrees.
/// </summary>
public readonly record struct UiRect(Vector2 Min, Vector2 Size, Vector2 LocalSize, Vector2 Scale, Vector2 Pivot, float Rotation)
{
    public Vector2 Max => Min + Size;

    public Vector2 Center => Min + Size * 0.5f;

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;

    public static UiRect Root(Vector2 size) => new(Vector2.Zero, size, size, Vector2.One, size * 0.5f, 0f);
}
