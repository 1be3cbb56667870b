using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// A label in the game's sans-serif font. Sizes are canvas units; an outline or a drop shadow keeps HUD
/// text readable over a busy scene. Long text wraps inside the rectangle; with <see cref="wrap"/> off a line
/// that does not fit ends in an ellipsis (not while it is being edited).
/// </summary>
public sealed class Text : Graphic
{
    public string text = string.Empty;
    public float fontSize = 24f;
    public bool bold;
    public TextAnchor alignment = TextAnchor.MiddleLeft;
    public bool wrap = true;
    public float lineSpacing = 1f;

    public Color outlineColor = Color.Clear;
    public float outlineWidth;

    public Color shadowColor = Color.Clear;
    public Vector2 shadowOffset = new(2f, -2f);

    /// <summary>Set by a text input while it edits: a blinking caret after the text.</summary>
    internal bool caret;

    public Text() => raycastTarget = false;

    internal override void Paint(IUiPainter painter, in ScreenRect rect, float scale, float alpha)
    {
        var showCaret = caret && (long)(GameTime.UnscaledElapsed * 2.0) % 2 == 0;
        if (string.IsNullOrEmpty(text) && !showCaret) return;
        var style = new TextStyle(fontSize * scale, DrawColor(alpha), alignment, bold, wrap,
            outlineColor.WithAlpha(outlineColor.A * alpha), outlineWidth * scale,
            shadowColor.WithAlpha(shadowColor.A * alpha), new Vector2(shadowOffset.X, -shadowOffset.Y) * scale, lineSpacing, showCaret);
        painter.DrawText(text, rect, style);
    }
}
