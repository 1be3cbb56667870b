using Apex.Engine;

namespace Apex.Desktop;

/// <summary>Hands the screen canvas a Raylib painter while the window is open.</summary>
static class DesktopUi
{
    static RaylibUiPainter? painter;

    public static void Install()
    {
        painter = new RaylibUiPainter();
        UiSystem.Painter = painter;
    }

    public static void Shutdown()
    {
        UiSystem.Painter = null;
        painter?.Dispose();
        painter = null;
    }
}
