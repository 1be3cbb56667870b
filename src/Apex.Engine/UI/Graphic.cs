namespace Apex.Engine;

/// <summary>A widget that draws: an image or a text. It takes the pointer where it is drawn when <see cref="raycastTarget"/> is set.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>The tint of the selectable that uses this graphic (hover, pressed, disabled looks).</summary>
    internal Color tint = Color.White;

    RectTransform? rect;

    public RectTransform rectTransform => rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The colour drawn: the own colour, the selectable's tint and the canvas-group alpha.</summary>
    protected Color DrawColor(float alpha) => (color * tint).WithAlpha(color.A * tint.A * alpha);

    internal abstract void Paint(IUiPainter painter, in ScreenRect rect, float scale, float alpha);
}
