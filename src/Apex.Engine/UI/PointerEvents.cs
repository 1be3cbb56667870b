using System.Numerics;

namespace Apex.Engine;

/// <summary>The pointer (the mouse, or the first finger on a touch screen) as a widget sees it.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels from the top-left corner.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The widget the pointer went down on, if it is still pressed.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The canvas of the widget under the pointer or being dragged.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The pointer in the canvas's units.</summary>
    public Vector2 CanvasPosition => Canvas?.ScreenToCanvas(Position) ?? Position;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Told every frame the pointer moves while it is held down on this widget.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>Told when another widget (or nothing) is clicked after this one was selected.</summary>
public interface IDeselectHandler { void OnDeselect(PointerEventData? e); }
