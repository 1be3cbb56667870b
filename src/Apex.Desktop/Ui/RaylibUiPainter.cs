/*
 * Turns the canvas's rectangles, radial fills, textures and text into Raylib 2D calls in screen
 * pixels. Text takes the longest path: DrawText has BreakLines and WrapParagraph fill the shared
 * list of lines, measures each one, shortens it with FitWithEllipsis if need be, and passes it to
 * DrawLine and Draw. The line list and the UTF-8 buffer are reused, so what Encode returns holds
 * only until the next Encode or Measure, and two threads must not paint at once. Dispose releases
 * the fonts; textures are looked up through gpuTexture and are not released here.
 */
using System.Numerics;
using System.Text;
using Apex.Engine;
using Raylib_cs;
using Color = Apex.Engine.Color;
using Texture = Apex.Engine.Texture;
using RlColor = Raylib_cs.Color;

namespace Apex.Desktop;

/// <summary>Paints the screen canvas with Raylib's 2D calls; text goes through a reused UTF-8 buffer so a frame allocates nothing.</summary>
sealed unsafe class RaylibUiPainter(Func<Texture, Texture2D> gpuTexture) : IUiPainter, IDisposable
{
    /// <summary>
    /// Used for measuring and for drawing alike; if the two differed, aligned and wrapped text
    /// would miss its place.
    /// </summary>
    const float Spacing = 0f;
    readonly UiFonts fonts = new();
    /// <summary>
    /// Ranges into the text being drawn rather than substrings, so breaking lines creates no
    /// strings. They mean nothing once DrawText returns.
    /// </summary>
    readonly List<(int Start, int Length)> lines = [];
    byte[] utf8 = new byte[256];

    static RlColor ToRl(Color c)
    {
        var b = c.ToColor32();
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    /// <summary>
    /// Raylib wants the corner as a share of half the shorter side: radius 8 on a 140x36 panel
    /// gives 16/36, or 0.44. An empty rectangle gives 0 instead of dividing by zero.
    /// </summary>
    static float Roundness(in ScreenRect r, float radius)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    /// <summary>
    /// Segments per corner grow with the radius: 8 gives 4, 20 gives 12, and from 40 on it stays at
    /// 24.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 4, 24);

    public void FillRect(in ScreenRect rect, Color color, float cornerRadius)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var c = ToRl(color);
        if (rect.Rotation != 0f)
        {
            // Turned panels (spinning icons) draw square-cornered about their pivot.
            var origin = rect.Pivot - new Vector2(rect.X, rect.Y);
            // Raylib puts the origin point of the rectangle at the given position and turns about
            // it. Passing the pivot as position and its offset from the top left as origin leaves
            // an unturned rectangle exactly where it was.
            Raylib.DrawRectanglePro(new Rectangle(rect.Pivot.X, rect.Pivot.Y, rect.Width, rect.Height), origin, rect.Rotation, c);
            return;
        }
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (cornerRadius > 0.5f) Raylib.DrawRectangleRounded(r, Roundness(rect, cornerRadius), Segments(cornerRadius), c);
        else Raylib.DrawRectangleRec(r, c);
    }

    public void StrokeRect(in ScreenRect rect, Color color, float cornerRadius, float width)
    {
        if (color.A <= 0f || width <= 0f) return;
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        // Takes roundness and segments from the same helpers as FillRect, so a border follows the
        // curve of the panel beneath it.
        if (cornerRadius > 0.5f) Raylib.DrawRectangleRoundedLinesEx(r, Roundness(rect, cornerRadius), Segments(cornerRadius), width, ToRl(color));
        else Raylib.DrawRectangleLinesEx(r, width, ToRl(color));
    }

    public void FillRadial(in ScreenRect rect, Color color, float startDegrees, float sweepDegrees, bool circle, Texture? texture = null)
    {
        if (color.A <= 0f || sweepDegrees <= 0f) return;
        var c = ToRl(color);
        var center = rect.Center;
        var half = new Vector2(rect.Width, rect.Height) * 0.5f;
        // About one wedge per 4 degrees and at least three: a sweep of 90 gives 22, a full turn
        // 90.
        var steps = Math.Max(3, (int)(sweepDegrees / 4f));
        var flip = texture is RenderTexture;
        if (texture is not null)
        {
            // Quads with a doubled corner, as Raylib draws its own triangles: a change of mode would drop the texture.
            Rlgl.SetTexture(gpuTexture(texture).Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        }
        // Each wedge starts at the point where the last one ended, so there are no gaps, and the
        // final step lands exactly on the end angle.
        var previous = Edge(center, half, startDegrees, circle);
        for (var i = 1; i <= steps; i++)
        {
            var next = Edge(center, half, startDegrees + sweepDegrees * i / steps, circle);
            // Clockwise on screen is counter-clockwise for Raylib's y-down triangles: hand them over reversed.
            if (texture is null) Raylib.DrawTriangle(center, next, previous, c);
            else
            {
                TexturedVertex(center, rect, flip);
                TexturedVertex(next, rect, flip);
                TexturedVertex(next, rect, flip);
                TexturedVertex(previous, rect, flip);
            }
            previous = next;
        }
        // Only the textured path opened a batch and bound a texture, so only it has to undo that.
        if (texture is null) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Takes the texture coordinate from the point's place in the rectangle, so a sweep uncovers
    /// the picture without stretching it. The caller has to have begun the quads.
    /// </summary>
    static void TexturedVertex(Vector2 p, in ScreenRect rect, bool flip)
    {
        var v = (p.Y - rect.Y) / rect.Height;
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, flip ? 1f - v : v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// The uv holds left, top, right and bottom as shares of the texture. A whole render texture
    /// (0, 0, 1, 1) is read from y 0 with height -h.
    /// </summary>
    public void DrawTexture(Texture texture, in ScreenRect rect, Vector4 uv, Color tint)
    {
        if (tint.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var gpu = gpuTexture(texture);
        var (w, h) = (texture.Width, texture.Height);
        // Render textures come out upside down: read them with a negative height.
        var source = texture is RenderTexture
            ? new Rectangle(uv.X * w, (1f - uv.W) * h, (uv.Z - uv.X) * w, -(uv.W - uv.Y) * h)
            : new Rectangle(uv.X * w, uv.Y * h, (uv.Z - uv.X) * w, (uv.W - uv.Y) * h);
        var origin = rect.Pivot - new Vector2(rect.X, rect.Y);
        Raylib.DrawTexturePro(gpu, source, new Rectangle(rect.Pivot.X, rect.Pivot.Y, rect.Width, rect.Height), origin, rect.Rotation, ToRl(tint));
    }

    /// <summary>Where a ray from the centre at this angle (0 up, clockwise) meets the rectangle or its inscribed circle.</summary>
    static Vector2 Edge(Vector2 center, Vector2 half, float degrees, bool circle)
    {
        var a = degrees * Mathx.Deg2Rad;
        var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        if (circle) return center + dir * MathF.Min(half.X, half.Y);
        // Distance along the ray to the left or right side; a ray nearly parallel to it gets the
        // largest float, so the other side decides. With half sizes 50 and 20, an angle of 45
        // degrees gives 70.7 and 28.3, and the nearer one wins.
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y);
        return center + dir * MathF.Min(tx, ty);
    }

    public Vector2 MeasureText(string text, float size, bool bold) => Measure(fonts.For(size, bold), text.AsSpan(), 0, text.Length, size);

    Vector2 Measure(Font font, ReadOnlySpan<char> text, int start, int length, float size, bool ellipsis = false)
    {
        var bytes = Encode(text, start, length, ellipsis);
        // The array is pinned only while Raylib reads it; the result is a plain vector and
        // outlives the buffer's next use.
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing);
    }

    static readonly byte[] Ellipsis = Encoding.UTF8.GetBytes("\u2026");

    /// <summary>Part of a text as zero-terminated UTF-8 in the reused buffer, optionally followed by an ellipsis.</summary>
    byte[] Encode(ReadOnlySpan<char> text, int start, int length, bool ellipsis = false)
    {
        var span = text.Slice(start, length);
        // Worst case, so the encoding below cannot run out of room: 10 characters reserve 33
        // bytes, plus 3 for the ellipsis and 1 for the zero.
        var needed = Encoding.UTF8.GetMaxByteCount(span.Length) + Ellipsis.Length + 1;
        // At least doubles when it grows, so longer and longer texts soon stop causing
        // allocations.
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        var count = Encoding.UTF8.GetBytes(span, utf8);
        if (ellipsis)
        {
            Ellipsis.CopyTo(utf8, count);
            count += Ellipsis.Length;
        }
        // Ends the text for Raylib; without it, bytes left from an earlier, longer text would be
        // drawn too.
        utf8[count] = 0;
        return utf8;
    }

    public void DrawText(ReadOnlySpan<char> text, in ScreenRect rect, in TextStyle style)
    {
        if (style.Size < 1f) return;
        var font = fonts.For(style.Size, style.Bold);
        // Without wrapping the width is the largest float, which WrapParagraph takes as a sign to
        // skip measuring.
        BreakLines(font, text, style.Size, style.Wrap ? rect.Width : float.MaxValue);
        var lineHeight = style.Size * 1.2f * style.LineSpacing;
        var total = lineHeight * lines.Count;
        // The alignment is a cell of a 3x3 grid: 5 gives column 2 (right) and row 1 (middle).
        var column = (int)style.Alignment % 3;
        var row = (int)style.Alignment / 3;
        var y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Y + rect.Height - total };
        var lastEnd = 0f;
        foreach (var (start, whole) in lines)
        {
            var length = whole;
            var width = Measure(font, text, start, length, style.Size).X;
            // A single line that does not fit ends in an ellipsis rather than running over its neighbours.
            var cut = !style.Wrap && !style.Caret && width > rect.Width + 0.5f;
            if (cut) (length, width) = FitWithEllipsis(font, text, start, length, style.Size, rect.Width);
            var x = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - width) * 0.5f, _ => rect.X + rect.Width - width };
            // Whole pixels keep small text sharp.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - style.Size) * 0.5f));
            DrawLine(font, text, start, length, at, style, rect, cut);
            lastEnd = x + width;
            y += lineHeight;
        }
        if (style.Caret)
        {
            // The loop has moved y past the last line, so the caret goes one line height back up.
            var caretY = lines.Count == 0 ? rect.Y + (rect.Height - lineHeight) * 0.5f : y - lineHeight;
            var caretX = lines.Count == 0 ? rect.X : lastEnd + 2f;
            Raylib.DrawRectangleRec(new Rectangle(caretX, caretY + lineHeight * 0.12f, MathF.Max(2f, style.Size * 0.08f), lineHeight * 0.76f), ToRl(style.Color));
        }
    }

    /// <summary>The longest start of the line that fits together with an ellipsis, and the width of both.</summary>
    (int Length, float Width) FitWithEllipsis(Font font, ReadOnlySpan<char> text, int start, int length, float size, float maxWidth)
    {
        // Binary search: low is the longest start taken to fit and high the longest still
        // possible. It relies on width growing with length, and may end at 0, leaving the ellipsis
        // alone.
        int low = 0, high = length;
        while (low < high)
        {
            // Rounded up so that each step makes progress: with low 3 and high 4, rounding down
            // would try 3 for ever.
            var mid = (low + high + 1) / 2;
            if (Measure(font, text, start, mid, size, ellipsis: true).X <= maxWidth) low = mid;
            else high = mid - 1;
        }
        return (low, Measure(font, text, start, low, size, ellipsis: true).X);
    }

    /// <summary>
    /// Encodes once and draws the same bytes up to ten times: shadow, eight outline copies, then
    /// the text on top. Nothing in between may call Encode or Measure, as they overwrite the
    /// buffer.
    /// </summary>
    void DrawLine(Font font, ReadOnlySpan<char> text, int start, int length, Vector2 at, in TextStyle style, in ScreenRect rect, bool ellipsis)
    {
        if (length == 0 && !ellipsis) return;
        var bytes = Encode(text, start, length, ellipsis);
        fixed (byte* p = bytes)
        {
            var s = (sbyte*)p;
            if (style.ShadowColor.A > 0f) Draw(font, s, at + style.ShadowOffset, style.Size, rect, ToRl(style.ShadowColor));
            if (style.OutlineColor.A > 0f && style.OutlineWidth > 0f)
            {
                var o = style.OutlineWidth;
                var outline = ToRl(style.OutlineColor);
                // Copies in eight directions, 45 degrees apart and one outline width away,
                // together form the rim.
                for (var i = 0; i < 8; i++)
                {
                    var angle = i * MathF.PI / 4f;
                    Draw(font, s, at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * o, style.Size, rect, outline);
                }
            }
            Draw(font, s, at, style.Size, rect, ToRl(style.Color));
        }
    }

    static void Draw(Font font, sbyte* text, Vector2 at, float size, in ScreenRect rect, RlColor color)
    {
        if (rect.Rotation == 0f)
        {
            Raylib.DrawTextEx(font, text, at, size, Spacing, color);
            return;
        }
        // Text turns about the rectangle's pivot rather than its own corner, so it stays in place
        // on a turned panel.
        var origin = rect.Pivot - at;
        Raylib.DrawTextPro(font, text, rect.Pivot, origin, rect.Rotation, size, Spacing, color);
    }

    /// <summary>Splits at new lines and, when a width is given, between words so that each line fits.</summary>
    void BreakLines(Font font, ReadOnlySpan<char> text, float size, float maxWidth)
    {
        lines.Clear();
        var lineStart = 0;
        // Runs with lineStart equal to the length as well, so a text that ends in a newline gets
        // an empty last line: "a\n" gives (0, 1) and (2, 0).
        while (lineStart <= text.Length)
        {
            var newline = text[lineStart..].IndexOf('\n');
            // The search ran on a slice, so its result has to be moved back to a position in the
            // whole text.
            if (newline >= 0) newline += lineStart;
            var paragraphEnd = newline < 0 ? text.Length : newline;
            WrapParagraph(font, text, lineStart, paragraphEnd, size, maxWidth);
            if (newline < 0) break;
            lineStart = newline + 1;
        }
    }

    /// <summary>
    /// Greedy wrapping: a line is closed at the last space before the word that overflows. With
    /// room for 7 equal characters, "one two three" is found too wide at i 13, closes (0, 7) and
    /// leaves (8, 5).
    /// </summary>
    void WrapParagraph(Font font, ReadOnlySpan<char> text, int start, int end, float size, float maxWidth)
    {
        if (maxWidth == float.MaxValue || Measure(font, text, start, end - start, size).X <= maxWidth)
        {
            lines.Add((start, end - start));
            return;
        }
        var lineStart = start;
        var lastBreak = -1;
        for (var i = start; i <= end; i++)
        {
            // The end of the paragraph counts as a break, so the last word is tested too.
            if (i < end && text[i] != ' ') continue;
            // A word wider than the line has no earlier break to use, so it stays whole and runs
            // over.
            if (Measure(font, text, lineStart, i - lineStart, size).X > maxWidth && lastBreak > lineStart)
            {
                lines.Add((lineStart, lastBreak - lineStart));
                // Skips the space at the break, which would otherwise indent the next line.
                lineStart = lastBreak + 1;
            }
            lastBreak = i;
        }
        if (lineStart < end) lines.Add((lineStart, end - lineStart));
    }

    public void Dispose() => fonts.Dispose();
}
