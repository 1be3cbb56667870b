namespace Apex.Engine;

/// <summary>What the game may ask about the machine it draws on.</summary>
public static class SystemInfo
{
    /// <summary>
    /// Graphics memory in megabytes. Desktop drivers do not report it portably, so hosts assume a
    /// machine that can afford the high quality level unless told otherwise.
    /// </summary>
    public static int GraphicsMemorySize { get; set; } = 1024;

    static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "software rasterizer", "swiftshader", "basic render driver", "gdi generic"];

    /// <summary>
    /// The graphics memory a host reports for a renderer it knows only by name: one that draws with the
    /// processor (Mesa's llvmpipe and the like) counts as a mid-range device, so it starts at the medium
    /// level; any other as a machine that can afford the high one.
    /// </summary>
    public static int GraphicsMemoryFor(string rendererName)
    {
        foreach (var software in SoftwareRenderers)
            if (rendererName.Contains(software, StringComparison.OrdinalIgnoreCase)) return 512;
        return 1024;
    }

    /// <summary>The machine can be tilted to steer (phones, tablets); desktop hosts have no tilt sensor.</summary>
    public static bool SupportsAccelerometer { get; set; }
}
