using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>A theme's materials and sky: what makes twenty places look like twenty places.</summary>
public sealed class TrackLook
{
    public Material Road { get; }
    public Material Ground { get; }
    public Material Verge { get; }
    public Material Marking { get; }
    public Material KerbRed { get; }
    public Material KerbWhite { get; }
    public Material Barrier { get; }
    public Material Water { get; }
    /// <summary>White, so the scenery's vertex colours show as they are.</summary>
    public Material Scenery { get; }
    /// <summary>Unlit white: lamps and lit windows keep their colour at night.</summary>
    public Material Glow { get; }

    readonly TrackTheme theme;

    public TrackTheme Theme => theme;

    public TrackLook(TrackTheme theme)
    {
        this.theme = theme;
        Road = Textured("Road", theme.Road, Speckle("Asphalt", 0.82f, 1f, 7));
        Ground = Textured("Ground", Vector3.One, Speckle("Ground", 0.86f, 1f, 11));
        Verge = Textured("Verge", theme.Verge, Speckle("Gravel", 0.7f, 1f, 13));
        // At night the paint shines as if lit by the lamps, so the road's edges stay readable.
        Marking = Paint(theme.Marking);
        KerbRed = Paint(theme.KerbRed);
        KerbWhite = Paint(theme.KerbWhite);
        Barrier = Textured("Barrier", Vector3.One, BarrierLooks.Make(theme.Walls, theme.Barrier));
        // Lava glows whatever the light does; water takes the sun.
        Water = theme.Water.X > 0.8f && theme.Water.Z < 0.3f ? Material.Unlit(Colour(theme.Water)) : Material.Lit(Colour(theme.Water));
        Scenery = Material.Lit(Color.White);
        Glow = Material.Unlit(Color.White);
    }

    static Color Colour(Vector3 rgb) => new(rgb.X, rgb.Y, rgb.Z);

    Material Paint(Vector3 rgb) => theme.Night ? Material.Unlit(Colour(rgb * 0.8f)) : Material.Lit(Colour(rgb));

    static Material Textured(string name, Vector3 tint, Texture texture) =>
        new(Shader.Standard) { Name = name, Color = Colour(tint), MainTexture = texture };

    /// <summary>A grey grain that repeats seamlessly (each texel drawn on its own), tinted by the material.</summary>
    static Texture Speckle(string name, float darkest, float lightest, int seed)
    {
        var random = new Random(seed);
        var texture = Texture.Generate(64, 64, (_, _) =>
        {
            var v = (byte)(255f * float.Lerp(darkest, lightest, (float)random.NextDouble()));
            return new Color32(v, v, v);
        });
        texture.Name = name;
        texture.Apply();
        return texture;
    }

    /// <summary>The ground's colour at a point: the theme's colour, lighter and darker in broad patches.</summary>
    public Color32 GroundShade(Vector3 p)
    {
        var shade = 0.78f + 0.4f * Perlin.Noise(p.X * 0.013f + 3.1f, p.Z * 0.013f + 7.7f) + 0.06f * Perlin.Noise(p.X * 0.11f, p.Z * 0.11f);
        var c = Vector3.Clamp(theme.Ground * shade, Vector3.Zero, Vector3.One) * 255f;
        return new Color32((byte)c.X, (byte)c.Y, (byte)c.Z);
    }

    /// <summary>Sky, ambient light and fog of the place; night places are dark with a short view.</summary>
    public void ApplySky()
    {
        RenderSettings.Reset();
        RenderSettings.SkyHorizonColor = Colour(Vector3.Lerp(theme.Sky, Vector3.One, theme.Night ? 0.05f : 0.35f));
        RenderSettings.SkyTopColor = Colour(theme.Sky * (theme.Night ? 0.6f : 0.75f));
        RenderSettings.GroundColor = Colour(theme.Ground * (theme.Night ? 1.2f : 0.6f));
        // Night skies are dark, so their ambient light is turned up to keep the road readable.
        RenderSettings.AmbientIntensity = theme.Night ? 1.3f : 0.45f;
        RenderSettings.FogColor = RenderSettings.SkyHorizonColor;
        RenderSettings.FogStart = theme.Night ? 90f : 180f;
        RenderSettings.FogEnd = theme.Night ? 600f : 1100f;
    }

    /// <summary>The sun's colour and strength, and the angle it shines at (lower at night and at sunset).</summary>
    public (Color Colour, float Intensity, Vector3 Euler) Sun =>
        (Colour(theme.Sun), theme.Night ? 0.8f : 1f, new Vector3(theme.Night ? 35f : 50f, -40f, 0f));
}
