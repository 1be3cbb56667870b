namespace Apex.Engine;

/// <summary>The colours and sizes of the stock widgets: dark glassy panels, a warm racing accent, white text.</summary>
public static class UiTheme
{
    public static readonly Color Panel = Color.FromHex(0x141A24, 0.92f);
    public static readonly Color PanelRaised = Color.FromHex(0x1E2633, 0.97f);
    public static readonly Color Control = Color.FromHex(0x2A3444);
    public static readonly Color Border = Color.FromHex(0x3C4A60);
    public static readonly Color Accent = Color.FromHex(0xFF7A1A);
    public static readonly Color AccentDark = Color.FromHex(0xB34E08);
    public static readonly Color TextColor = Color.FromHex(0xF2F5FA);
    public static readonly Color MutedText = Color.FromHex(0x9AA7BA);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.55f);

    public const float CornerRadius = 10f;
    public const float BodySize = 20f;
    public const float TitleSize = 30f;
}
