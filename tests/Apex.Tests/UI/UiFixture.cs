using System.Globalization;
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.UI;

/// <summary>A headless host with a canvas, driven by an input script whose lines can name widgets' centres.</summary>
sealed class UiFixture
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost();
        Screen.Width = width;
        Screen.Height = height;
        Canvas = Ui.Canvas();
    }

    /// <summary>The centre of a widget in window pixels from the top-left, as scripts give positions.</summary>
    public static string At(Component widget, float dx = 0f, float dy = 0f)
    {
        var rect = widget.GetComponent<RectTransform>()!.CanvasRect!.Value;
        var scale = widget.GetComponentInParent<Canvas>()!.ScaleFactor;
        var p = (rect.Center + new Vector2(dx, dy)) * scale;
        return string.Create(CultureInfo.InvariantCulture, $"{p.X} {Screen.Height - p.Y}");
    }

    /// <summary>Installs the script, its times counted from now, and runs until it has played out, plus a few frames.</summary>
    public void Play(string script)
    {
        var device = new ScriptedInputDevice(script, GameTime.UnscaledElapsed);
        Engine.Input.Install(device);
        Host.RunUntil(() => device.Finished, 30f);
        Host.Step(3);
    }
}

/// <summary>Writes down every pointer event a widget gets.</summary>
sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Events = [];

    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
}

/// <summary>A painter that records what it was asked to draw; it measures each character as <paramref name="charWidth"/> of the size.</summary>
sealed class RecordingPainter(float charWidth = 0.5f) : IUiPainter
{
    public readonly List<string> Calls = [];
    public TextStyle LastText;

    public void FillRect(in ScreenRect r, Color c, float radius) => Calls.Add(F($"rect {r.X} {r.Y} {r.Width} {r.Height} a={c.A} r={radius}"));
    public void StrokeRect(in ScreenRect r, Color c, float radius, float width) => Calls.Add(F($"stroke {r.Width} {width}"));
    public void FillRadial(in ScreenRect r, Color c, float start, float sweep, bool circle, Texture? texture) =>
        Calls.Add(F($"radial {start} {sweep}{(texture is null ? "" : " textured")}"));
    public void DrawTexture(Texture texture, in ScreenRect r, Vector4 uv, Color tint) => Calls.Add(F($"texture {r.X} {r.Y} {r.Width} {r.Height} uv={uv.X} {uv.Y} {uv.Z} {uv.W}"));
    public void DrawText(ReadOnlySpan<char> text, in ScreenRect r, in TextStyle s)
    {
        LastText = s;
        Calls.Add(F($"text {text.ToString()} {s.Size} outline={s.OutlineWidth}"));
    }

    public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size * charWidth, size);

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
