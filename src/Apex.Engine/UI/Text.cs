using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// A label in the game's sans-serif font. Sizes are canvas units; an outline or a drop shadow keeps HUD
/// text readable over a busy scene. Long text wraps inside the rectangle; with <see cref="wrap"/> off a line
/// that does not fit ends in an ellipsis (not while it is being edited).
/// </summary>
public sealed class Text : Graphic
{
    // The text is kept either as a string or, when set from characters, in a reused buffer; a string of the
    // buffer is made only when something reads text, so a label rewritten every frame allocates nothing.
    string? shown = string.Empty;
    char[] chars = [];
    int length;

    public string text
    {
        get => shown ??= new string(chars, 0, length);
        set => shown = value ?? string.Empty;
    }

    /// <summary>The text as characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => shown is not null ? shown.AsSpan() : chars.AsSpan(0, length);

    /// <summary>Shows these characters; nothing is copied when they are what the label already shows.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        length = value.Length;
        shown = null;
    }

    public float fontSize = 24f;
    public bool bold;
    public TextAnchor alignment = TextAnchor.MiddleLeft;
    public bool wrap = true;
    public float lineSpacing = 1f;

    /// <summary>
    /// For a one-line label sized for its usual text that must still show its longest whole: the font shrinks
    /// (down to <see cref="minFontSize"/>) until the line fits the rectangle's width.
    /// </summary>
    public bool shrinkToFit;
    public float minFontSize = 10f;

    // The fitted size of the last text measured, so a label that does not change is measured once.
    string? fittedText;
    float fittedFor, fittedSize;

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
        var shownChars = Chars;
        if (shownChars.IsEmpty && !showCaret) return;
        var color = DrawColor(alpha);
        var size = shrinkToFit ? FittedSize(painter, rect.Width, fontSize * scale, minFontSize * scale) : fontSize * scale;
        // Outline and shadow fade with the letters, or a fading label would leave a dark ghost behind.
        var style = new TextStyle(size, color, alignment, bold, wrap,
            outlineColor.WithAlpha(outlineColor.A * color.A), outlineWidth * scale,
            shadowColor.WithAlpha(shadowColor.A * color.A), new Vector2(shadowOffset.X, -shadowOffset.Y) * scale, lineSpacing, showCaret);
        painter.DrawText(shownChars, rect, style);
    }

    float FittedSize(IUiPainter painter, float width, float size, float smallest)
    {
        var line = text;
        if (ReferenceEquals(line, fittedText) && fittedFor == size + width) return fittedSize;
        var fitted = size;
        // Glyph widths do not scale exactly with the size: a second look catches what the first estimate missed.
        for (var i = 0; i < 3 && fitted > smallest; i++)
        {
            var measured = painter.MeasureText(line, fitted, bold).X;
            if (measured <= width) break;
            fitted = MathF.Max(smallest, fitted * width / measured * 0.98f);
        }
        (fittedText, fittedFor, fittedSize) = (line, size + width, fitted);
        return fitted;
    }
}
