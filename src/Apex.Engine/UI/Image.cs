using System.Numerics;

namespace Apex.Engine;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A solid or rounded panel, optionally with a border, or a texture tinted by the colour (textures draw with
/// square corners; a render texture shows what its camera sees). Any of them can be filled partly (bars,
/// countdown rings). Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom,
/// 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic
{
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public Texture? texture;
    public bool fillClockwise = true;
    float fill = 1f;

    /// <summary>Rounded corners in canvas units; half the smaller side makes a pill or a circle.</summary>
    public float cornerRadius;

    public Color borderColor = Color.Clear;
    public float borderWidth;

    /// <summary>Radial fills cut a circle instead of the rectangle.</summary>
    public bool circularFill = true;

    /// <summary>How much of the image shows when <see cref="type"/> is Filled, 0 to 1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Mathx.Clamp01(value);
    }

    internal override void Paint(IUiPainter painter, in ScreenRect rect, float scale, float alpha)
    {
        var c = DrawColor(alpha);
        var radius = MathF.Min(cornerRadius * scale, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (type == ImageType.Filled)
        {
            if (fill <= 0f) return;
            if (fillMethod == FillMethod.Radial360)
            {
                var start = fillOrigin switch { 1 => 90f, 2 => 0f, 3 => 270f, _ => 180f };
                var sweep = fill * 360f;
                painter.FillRadial(rect, c, fillClockwise ? start : start - sweep, sweep, circularFill && texture is null, texture);
                return;
            }
            Draw(painter, FillPart(rect), FillUv(), c, radius);
        }
        else if (c.A > 0f) Draw(painter, rect, new Vector4(0f, 0f, 1f, 1f), c, radius);
        if (borderWidth > 0f && borderColor.A > 0f)
            painter.StrokeRect(rect, borderColor.WithAlpha(borderColor.A * alpha), radius, borderWidth * scale);
    }

    void Draw(IUiPainter painter, in ScreenRect rect, Vector4 uv, Color c, float radius)
    {
        if (texture is not null) painter.DrawTexture(texture, rect, uv, c);
        else painter.FillRect(rect, c, radius);
    }

    /// <summary>The part of the texture a linear fill shows, v from the top.</summary>
    Vector4 FillUv() => fillMethod == FillMethod.Horizontal
        ? (fillOrigin == 1 ? new Vector4(1f - fill, 0f, 1f, 1f) : new Vector4(0f, 0f, fill, 1f))
        : (fillOrigin == 1 ? new Vector4(0f, 0f, 1f, fill) : new Vector4(0f, 1f - fill, 1f, 1f));

    ScreenRect FillPart(in ScreenRect r)
    {
        if (fillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * fill;
            return r with { X = fillOrigin == 1 ? r.X + r.Width - w : r.X, Width = w };
        }
        var h = r.Height * fill;
        // Screen rectangles grow downwards: the bottom origin keeps the lower edge.
        return r with { Y = fillOrigin == 1 ? r.Y : r.Y + r.Height - h, Height = h };
    }
}
