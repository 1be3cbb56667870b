namespace Apex.Engine;

/// <summary>What the game may ask about the machine it draws on.</summary>
public static class SystemInfo
{
    /// <summary>
    /// Graphics memory in megabytes. Desktop drivers do not report it portably, so hosts assume a
    /// machine that can afford the high quality level unless told otherwise.
    /// </summary>
    public static int GraphicsMemorySize { get; set; } = 1024;

    /// <summary>The machine can be tilted to steer (phones, tablets); desktop hosts have no tilt sensor.</summary>
    public static bool SupportsAccelerometer { get; set; }
}
