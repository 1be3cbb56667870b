using System.Numerics;

namespace Apex.Engine;

/// <summary>How a canvas fits its reference resolution into the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference area stays in view: the smaller of the two ratios, the canvas grows the other way.</summary>
    Expand,

    /// <summary>A blend of matching the width and matching the height, in log space (0.5 weighs both).</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a UI tree drawn over the 3D view. Laid out in a reference resolution (1280x720) and scaled to
/// the window; by default the whole reference area stays visible, so a layout made for 1280x720 is never cut
/// off in a wider or taller window. Higher sort orders draw on top and get the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280f, 720f);
    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;

    public int sortOrder;

    static readonly List<Canvas> Live = [];

    /// <summary>The enabled canvases from the bottom one to the top one.</summary>
    public static IReadOnlyList<Canvas> All => Live;

    internal bool IsRootCanvas => Transform.Parent is null || Transform.Parent.SceneObject.GetComponentInParent<Canvas>() is null;

    public static float ScaleFor(Vector2 screen, Vector2 reference, CanvasScaleMode mode, float match = 0.5f)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        if (mode == CanvasScaleMode.Expand) return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, Mathx.LerpUnclamped(logWidth, logHeight, Mathx.Clamp01(match)));
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(new Vector2(Screen.Width, Screen.Height), referenceResolution, scaleMode, matchWidthOrHeight);

    /// <summary>The canvas size in canvas units: the window divided by the scale.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    public UiRect RootRect => UiRect.Root(Size);

    /// <summary>A point in window pixels from the top-left (as <see cref="Input.MousePosition"/>) in canvas units (+y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new Vector2(screen.X, Screen.Height - screen.Y) / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var pixels = canvas * ScaleFactor;
        return new Vector2(pixels.X, Screen.Height - pixels.Y);
    }

    protected override void OnEnabled()
    {
        UiSystem.Ensure();
        var at = Live.Count;
        while (at > 0 && Live[at - 1].sortOrder > sortOrder) at--;
        Live.Insert(at, this);
    }

    protected override void OnDisabled() => Live.Remove(this);
}
