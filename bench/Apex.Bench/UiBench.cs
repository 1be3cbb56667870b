/*
 * Measures a frame of the user interface without a window. Run installs a moving pointer and a
 * painter that draws nothing, builds the widget panel and 24 HUD labels, and lets them settle for
 * 120 frames. One run of frames is then timed, and a second gives allocations and paint calls per
 * frame.
 */
using System.Diagnostics;
using System.Numerics;
using Apex.Content.Demos;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// Cost of the screen canvas per frame: the gallery's widget panel with a HUD's worth of labels, laid out,
/// hit-tested against a moving pointer and painted into a painter that only counts calls.
/// </summary>
static class UiBench
{
    sealed class CountingPainter : IUiPainter
    {
        public long Calls;
        public void FillRect(in ScreenRect rect, Color color, float cornerRadius) => Calls++;
        public void StrokeRect(in ScreenRect rect, Color color, float cornerRadius, float width) => Calls++;
        public void FillRadial(in ScreenRect rect, Color color, float startDegrees, float sweepDegrees, bool circle, Texture? texture) => Calls++;
        public void DrawTexture(Texture texture, in ScreenRect rect, Vector4 uv, Color tint) => Calls++;
        public void DrawText(ReadOnlySpan<char> text, in ScreenRect rect, in TextStyle style) => Calls++;
        /// <summary>
        /// Stands in for font metrics with half the size per character: "LAP 2/3" at 22 measures 77
        /// by 22. It is not counted as a draw call.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size * 0.5f, size);
    }

    sealed class WanderingPointer : IInputDevice
    {
        int frame;
        /// <summary>
        /// The increment falls between the two coordinates, so y uses the next frame number: the
        /// first poll gives (40, 63). The remainders keep x within 40 to 479 and y within 60 to
        /// 657.
        /// </summary>
        public void Poll(DeviceState state) => state.MousePosition = new Vector2(40f + frame++ * 7 % 440, 60f + frame * 3 % 600);
    }

    public static void Run()
    {
        var host = new HeadlessHost();
        Engine.Input.Install(new WanderingPointer());
        var painter = new CountingPainter();
        UiSystem.Painter = painter;
        WidgetPanel.Build();
        var hud = Ui.Canvas("HUD");
        for (var i = 0; i < 24; i++)
        {
            var label = Ui.Label(hud.Transform, "LAP 2/3", 22f, TextAnchor.MiddleLeft, bold: i % 2 == 0);
            label.rectTransform.Place(new Vector2(1f, 1f), new Vector2(200f, 30f), new Vector2(-20f, -20f - 30f * i));
            label.outlineColor = Color.Black;
            label.outlineWidth = 2f;
        }
        host.Step(120);

        const int frames = 2000;
        var clock = Stopwatch.StartNew();
        host.Step(frames);
        clock.Stop();
        Program.Metric("ui.frame.gallery_panel", clock.Elapsed.TotalMicroseconds / frames, "us");

        // Drops the calls counted while settling and timing, so the total divides by the frames of
        // the second run alone.
        painter.Calls = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Program.Metric("ui.frame.alloc", (double)bytes / frames, "bytes");
        Program.Metric("ui.frame.draw_calls", (double)painter.Calls / frames, "calls");
        // The painter is held in a static property, so it is cleared here rather than left for
        // whatever group runs next.
        UiSystem.Painter = null;
    }
}
