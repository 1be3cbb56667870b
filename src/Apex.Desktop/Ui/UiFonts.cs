using Apex.Engine;
using Raylib_cs;

namespace Apex.Desktop;

/// <summary>
/// DejaVu Sans (regular and bold) from the system, rasterised at a few sizes on first use and scaled to the
/// size asked for; Raylib's own font stands in when the files are missing.
/// </summary>
sealed unsafe class UiFonts : IDisposable
{
    static readonly int[] Sizes = [16, 24, 32, 48, 72, 112];

    // Latin-1 plus the symbols the widgets use: check mark, arrows, bullets, dashes, degrees, times.
    static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96),
        0x2713, 0x25BC, 0x25B2, 0x25B6, 0x25C0, 0x2022, 0x2026, 0x2014, 0x2013, 0x00D7, 0x2190, 0x2192, 0x2191, 0x2193];

    readonly string? regularPath, boldPath;
    readonly Font?[] regular = new Font?[Sizes.Length];
    readonly Font?[] bold = new Font?[Sizes.Length];

    public UiFonts()
    {
        var folders = FontFinder.SystemFolders().ToArray();
        regularPath = FontFinder.Find("DejaVuSans.ttf", folders);
        boldPath = FontFinder.Find("DejaVuSans-Bold.ttf", folders) ?? regularPath;
        if (regularPath is null) Log.Warning("DejaVu Sans was not found on this system; the UI uses Raylib's built-in font");
        else Log.Info($"UI font: {regularPath}");
    }

    /// <summary>The loaded font to draw a text of this pixel size with.</summary>
    public Font For(float size, bool isBold)
    {
        var path = isBold ? boldPath : regularPath;
        if (path is null) return Raylib.GetFontDefault();
        var slot = 0;
        while (slot < Sizes.Length - 1 && Sizes[slot] < size * 0.98f) slot++;
        var table = isBold ? bold : regular;
        if (table[slot] is { } loaded) return loaded;
        var font = Load(path, Sizes[slot]);
        table[slot] = font;
        return font;
    }

    static Font Load(string path, int size)
    {
        Font font;
        fixed (int* cp = Codepoints)
        {
            var utf8 = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = utf8) font = Raylib.LoadFontEx((sbyte*)p, size, cp, Codepoints.Length);
        }
        if (!Raylib.IsFontValid(font))
        {
            Log.Warning($"The font '{path}' could not be loaded; the UI uses Raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        // Mipmaps keep text crisp when a large rasterisation is drawn small.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public void Dispose()
    {
        foreach (var f in regular.Concat(bold))
            if (f is { } font && font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
    }
}
