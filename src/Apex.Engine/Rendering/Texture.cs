namespace Apex.Engine;

public enum FilterMode { Point, Bilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An image made at run time from pixels (rows from the top). Change pixels and call <see cref="Apply"/>
/// to have the backend upload them again.
/// </summary>
public class Texture
{
    public Texture(int width, int height) : this(width, height, withPixels: true) { }

    private protected Texture(int width, int height, bool withPixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
        Width = width;
        Height = height;
        Pixels = withPixels ? new Color32[width * height] : [];
    }

    public string Name { get; set; } = "Texture";

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major, top row first (empty for a render texture, whose pixels live on the GPU).</summary>
    public Color32[] Pixels { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Grows with every <see cref="Apply"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's GPU copy; the engine never looks inside.</summary>
    public object? BackendData { get; set; }

    public static Texture FromPixels(int width, int height, Color32[] pixels)
    {
        var texture = new Texture(width, height);
        if (pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels do not fill a {width}x{height} texture", nameof(pixels));
        pixels.CopyTo(texture.Pixels, 0);
        return texture;
    }

    /// <summary>A texture whose pixels a function gives from (x, y) in texels, top row first.</summary>
    public static Texture Generate(int width, int height, Func<int, int, Color32> pixel)
    {
        var texture = new Texture(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                texture.Pixels[y * width + x] = pixel(x, y);
        return texture;
    }

    public Color32 GetPixel(int x, int y) => Pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color) => Pixels[Index(x, y)] = color;

    public void Apply() => Version++;

    int Index(int x, int y)
    {
        if (Pixels.Length == 0) throw new InvalidOperationException($"'{Name}' is drawn by a camera; its pixels live on the GPU");
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}x{Height} texture");
        return y * Width + x;
    }
}

/// <summary>A texture that a camera draws into (a minimap on a HUD image, a mirror).</summary>
public sealed class RenderTexture(int width, int height) : Texture(width, height, withPixels: false);
