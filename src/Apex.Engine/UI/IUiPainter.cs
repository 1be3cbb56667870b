using System.Numerics;

namespace Apex.Engine;

/// <summary>How a text is drawn: sizes in window pixels, already scaled by the canvas.</summary>
public readonly record struct TextStyle(
    float Size,
    Color Color,
    TextAnchor Alignment,
    bool Bold,
    bool Wrap,
    Color OutlineColor,
    float OutlineWidth,
    Color ShadowColor,
    Vector2 ShadowOffset,
    float LineSpacing,
    bool Caret = false);

/// <summary>
/// A rectangle in window pixels with the top-left corner first (+y down), as drawing backends take it,
/// turned by <see cref="Rotation"/> degrees clockwise about <see cref="Pivot"/>.
/// </summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height, Vector2 Pivot, float Rotation)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}

/// <summary>Draws the screen canvas; the desktop backend draws through the window, headless runs draw nothing.</summary>
public interface IUiPainter
{
    void FillRect(in ScreenRect rect, Color color, float cornerRadius);

    void StrokeRect(in ScreenRect rect, Color color, float cornerRadius, float width);

    /// <summary>
    /// A pie slice of the rectangle (or of its inscribed circle): from <paramref name="startDegrees"/> (0 up,
    /// clockwise) over <paramref name="sweepDegrees"/>, in the colour or in the texture tinted by it.
    /// </summary>
    void FillRadial(in ScreenRect rect, Color color, float startDegrees, float sweepDegrees, bool circle, Texture? texture = null);

    /// <summary>Part of a texture stretched over the rectangle: <paramref name="uv"/> is (u0, v0, u1, v1), v from the top.</summary>
    void DrawTexture(Texture texture, in ScreenRect rect, Vector4 uv, Color tint);

    void DrawText(ReadOnlySpan<char> text, in ScreenRect rect, in TextStyle style);

    /// <summary>Width and height of a single line in window pixels.</summary>
    Vector2 MeasureText(string text, float size, bool bold);
}
