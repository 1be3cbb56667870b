namespace Apex.Engine;

/// <summary>The size of the window in pixels; the window host keeps it current, headless runs use 1280x720.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public static int Width { get; set; } = DefaultWidth;

    public static int Height { get; set; } = DefaultHeight;

    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
    }
}
