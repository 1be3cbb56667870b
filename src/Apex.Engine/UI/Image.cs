namespace Apex.Engine;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A solid or rounded panel, optionally with a border, that can be filled partly (bars, countdown rings).
/// Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic
{
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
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
                painter.FillRadial(rect, c, fillClockwise ? start : start - sweep, sweep, circularFill);
                return;
            }
            painter.FillRect(FillPart(rect), c, radius);
        }
        else if (c.A > 0f) painter.FillRect(rect, c, radius);
        if (borderWidth > 0f && borderColor.A > 0f)
            painter.StrokeRect(rect, borderColor.WithAlpha(borderColor.A * alpha), radius, borderWidth * scale);
    }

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
