using Apex.Desktop.Rendering;
using Apex.Engine;

namespace Apex.Desktop;

/// <summary>Hands the screen canvas a Raylib painter while the window is open; textures come from the renderer's GPU copies.</summary>
static class DesktopUi
{
    static RaylibUiPainter? painter;

    public static void Install(RaylibRenderBackend backend)
    {
        painter = new RaylibUiPainter(backend.TextureOf);
        UiSystem.Painter = painter;
    }

    public static void Shutdown()
    {
        UiSystem.Painter = null;
        painter?.Dispose();
        painter = null;
    }
}
