using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Runs the screen canvases: at the start of a frame it lays them out and sends the pointer's events to the
/// widget under it (the one drawn last wins, so hierarchy order decides both drawing and the pointer); at
/// render time it paints them through <see cref="Painter"/>, as the scene renderer's screen overlay after the
/// 3D picture (or on its own where no scene renderer runs). Canvases install it when they first appear.
/// </summary>
public sealed class UiSystem : IRuntimeSystem, IScreenOverlay
{
    /// <summary>The backend's painter; null (headless) paints nothing, events still work.</summary>
    public static IUiPainter? Painter { get; set; }

    readonly PointerEventData pointer = new();
    SceneObject? hovered, pressed, clicking, dragging;
    Component? selected;
    bool pointerSeen, overUi;
    SceneRenderer? overlayOf;

    public static UiSystem Ensure()
    {
        if (Runtime.GetSystem<UiSystem>() is { } existing) return existing;
        var system = new UiSystem();
        Runtime.AddSystem(system);
        return system;
    }

    static UiSystem? Current => Runtime.GetSystem<UiSystem>();

    /// <summary>The pointer is over a widget this frame: world clicks (turning the bike in the garage) should leave it alone.</summary>
    public static bool IsPointerOverUi => Current?.overUi ?? false;

    /// <summary>The widget that gets keys (a text input being edited).</summary>
    public static Component? Selected => Current?.selected;

    internal static void Select(Component widget)
    {
        if (Current is not { } ui || ui.selected == widget) return;
        var before = ui.selected;
        ui.selected = widget;
        if (before is IDeselectHandler d) d.OnDeselect(null);
    }

    internal static void Deselect(Component widget)
    {
        if (Current is { } ui && ui.selected == widget) ui.selected = null;
    }

    public void FrameStarted()
    {
        ArrangeLayouts();
        // Without an input device there is no pointer to hover or press with (a headless race): the walk over
        // every widget to find what lies under it was a tenth of such a frame.
        if (Engine.Input.System is null) return;
        ReadPointer(out var down, out var up, out var held);
        var hit = Raycast(pointer.Position, out var canvas);
        overUi = hit is not null;
        pointer.Canvas = canvas ?? dragging?.GetComponentInParent<Canvas>();

        // A finger hovers only while it touches; it leaves after its release has been handled.
        var hover = held || up || Engine.Input.TouchCount == 0 ? Find<IPointerEnterHandler>(hit) : null;
        if (hover != hovered && hover is not null) HoverOnto(hover);

        if (down)
        {
            pointer.PressPosition = pointer.Position;
            if (selected is not null && (hit is null || !hit.Transform.IsChildOf(selected.Transform)))
            {
                var leaving = selected;
                selected = null;
                (leaving as IDeselectHandler)?.OnDeselect(pointer);
            }
            pressed = Find<IPointerDownHandler>(hit);
            clicking = Find<IPointerClickHandler>(hit);
            dragging = Find<IDragHandler>(hit);
            pointer.PointerPress = pressed;
            Send<IPointerDownHandler>(pressed, pointer, static (h, e) => h.OnPointerDown(e));
        }
        else if (held && dragging is { IsDestroyed: false } && pointer.Delta != Vector2.Zero)
            Send<IDragHandler>(dragging, pointer, static (h, e) => h.OnDrag(e));

        if (up)
        {
            // The press ends where it began, also when that widget was hidden meanwhile.
            if (pressed is { IsDestroyed: false }) Send<IPointerUpHandler>(pressed, pointer, static (h, e) => h.OnPointerUp(e), activeOnly: false);
            if (clicking is not null && Find<IPointerClickHandler>(hit) == clicking)
                Send<IPointerClickHandler>(clicking, pointer, static (h, e) => h.OnPointerClick(e));
            pressed = clicking = dragging = null;
            pointer.PointerPress = null;
            if (Engine.Input.TouchCount > 0) hover = null;
        }
        if (hover != hovered) HoverOnto(hover);
    }

    void HoverOnto(SceneObject? hover)
    {
        if (hovered is { IsDestroyed: false }) Send<IPointerExitHandler>(hovered, pointer, static (h, e) => h.OnPointerExit(e));
        hovered = hover;
        Send<IPointerEnterHandler>(hover, pointer, static (h, e) => h.OnPointerEnter(e));
    }

    /// <summary>The first finger when the screen is touched, else the mouse with its left button.</summary>
    void ReadPointer(out bool down, out bool up, out bool held)
    {
        Vector2 position;
        if (Engine.Input.TouchCount > 0)
        {
            var touch = Engine.Input.GetTouch(0);
            position = touch.Position;
            down = touch.Phase == TouchPhase.Began;
            up = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            position = Engine.Input.MousePosition;
            down = Engine.Input.GetMouseButtonDown(0);
            up = Engine.Input.GetMouseButtonUp(0);
            held = Engine.Input.GetMouseButton(0);
        }
        pointer.Delta = pointerSeen ? position - pointer.Position : Vector2.Zero;
        pointer.Position = position;
        pointerSeen = true;
    }

    /// <summary>The nearest object, from this one upwards, with an active handler of this kind.</summary>
    static SceneObject? Find<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Tells every handler of this kind on the object, as the object's components all hear its events.</summary>
    static void Send<T>(SceneObject? target, PointerEventData e, Action<T, PointerEventData> call, bool activeOnly = true) where T : class
    {
        if (target is null) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T handler && (!activeOnly || components[i].IsActiveAndEnabled)) call(handler, e);
    }

    static void ArrangeLayouts()
    {
        var canvases = Canvas.All;
        for (var i = 0; i < canvases.Count; i++) Arrange(canvases[i].SceneObject);
    }

    // The walks below start at a canvas that is live, so below it an object is active when it is active itself.
    static void Arrange(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        if (Parts.Of(o).Layout is { IsActiveAndEnabled: true } group) group.Arrange();
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Arrange(children[i].SceneObject);
    }

    /// <summary>The object of the topmost graphic under a point in window pixels, searching the top canvas first.</summary>
    public static SceneObject? Raycast(Vector2 screenPoint, out Canvas? canvas)
    {
        var canvases = Canvas.All;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            SceneObject? hit = null;
            Hit(c.SceneObject, c.RootRect, c.ScreenToCanvas(screenPoint), ref hit);
            if (hit is null) continue;
            canvas = c;
            return hit;
        }
        canvas = null;
        return null;
    }

    static void Hit(SceneObject o, in UiRect parent, Vector2 point, ref SceneObject? hit)
    {
        if (!o.ActiveSelf) return;
        var parts = Parts.Of(o);
        if (parts.Group is { IsActiveAndEnabled: true, blocksRaycasts: false }) return;
        var rect = parts.RectIn(parent);
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { raycastTarget: true, IsActiveAndEnabled: true } && rect.Contains(point)) { hit = o; break; }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Hit(children[i].SceneObject, rect, point, ref hit);
    }

    /// <summary>The UI components of one object, found in one pass over its components (the walks run every frame).</summary>
    readonly struct Parts(RectTransform? rect, Canvas? canvas, CanvasGroup? group, LayoutGroup? layout)
    {
        public CanvasGroup? Group => group;
        public LayoutGroup? Layout => layout;

        public static Parts Of(SceneObject o)
        {
            RectTransform? rect = null;
            Canvas? canvas = null;
            CanvasGroup? group = null;
            LayoutGroup? layout = null;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case RectTransform r: rect ??= r; break;
                    case Canvas c: canvas ??= c; break;
                    case CanvasGroup g: group ??= g; break;
                    case LayoutGroup l: layout ??= l; break;
                }
            }
            return new Parts(rect, canvas, group, layout);
        }

        public UiRect RectIn(in UiRect parent) =>
            canvas is { } c && c.IsRootCanvas ? c.RootRect
            : rect is { } r ? r.Layout(parent)
            : parent;
    }

    public void Render()
    {
        var renderer = Runtime.GetSystem<SceneRenderer>();
        if (renderer is null)
        {
            Paint();
            return;
        }
        if (overlayOf == renderer) return;
        renderer.AddOverlay(this);
        overlayOf = renderer;
    }

    public void DrawOverlay() => Paint();

    /// <summary>Paints every canvas, the bottom one first; a host that draws 3D calls this after its 3D view.</summary>
    public static void Paint()
    {
        if (Painter is not { } painter) return;
        ArrangeLayouts();
        var canvases = Canvas.All;
        for (var i = 0; i < canvases.Count; i++) PaintTree(painter, canvases[i].SceneObject, canvases[i].RootRect, canvases[i].ScaleFactor, 1f);
    }

    static void PaintTree(IUiPainter painter, SceneObject o, in UiRect parent, float scale, float alpha)
    {
        if (!o.ActiveSelf) return;
        var parts = Parts.Of(o);
        if (parts.Group is { IsActiveAndEnabled: true } group) alpha *= Mathx.Clamp01(group.alpha);
        if (alpha <= 0f) return;
        var rect = parts.RectIn(parent);
        var components = o.Components;
        ScreenRect? screen = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            screen ??= ToScreen(rect, scale);
            graphic.Paint(painter, screen.Value, scale * rect.Scale.Y, alpha);
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) PaintTree(painter, children[i].SceneObject, rect, scale, alpha);
    }

    /// <summary>Canvas units (+y up) to window pixels (+y down); rotation turns clockwise on screen.</summary>
    public static ScreenRect ToScreen(in UiRect r, float scale)
    {
        var height = Screen.Height;
        return new ScreenRect(r.Min.X * scale, height - r.Max.Y * scale, r.Size.X * scale, r.Size.Y * scale,
            new Vector2(r.Pivot.X * scale, height - r.Pivot.Y * scale), -r.Rotation);
    }
}
