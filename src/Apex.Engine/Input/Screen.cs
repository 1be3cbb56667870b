namespace Apex.Engine;

/// <summary>The size of the window in pixels; the window host keeps it current, headless runs use 1280x720.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public static int Width { get; set; } = DefaultWidth;

    public static int Height { get; set; } = DefaultHeight;

    /// <summary>Whether the window fills the screen; the window host keeps it current.</summary>
    public static bool Fullscreen { get; set; }

    /// <summary>A change of window the game has asked for and the window host has not yet carried out.</summary>
    public static (int Width, int Height, bool Fullscreen)? RequestedMode { get; private set; }

    /// <summary>Asks for a window of this size, or for the whole screen; the window host changes it after the frame.</summary>
    public static void SetMode(int width, int height, bool fullscreen) => RequestedMode = (width, height, fullscreen);

    /// <summary>For the window host: the change asked for since the last call, if any.</summary>
    public static (int Width, int Height, bool Fullscreen)? TakeRequestedMode()
    {
        var mode = RequestedMode;
        RequestedMode = null;
        return mode;
    }

    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        Fullscreen = false;
        RequestedMode = null;
    }
}
