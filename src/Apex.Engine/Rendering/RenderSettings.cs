namespace Apex.Engine;

/// <summary>The look of the world around the objects: sky gradient, ambient light and fog. Scenes set these as they load.</summary>
public static class RenderSettings
{
    public static Color SkyTopColor { get; set; }
    public static Color SkyHorizonColor { get; set; }
    public static Color GroundColor { get; set; }

    /// <summary>Light that reaches every surface, from the sky above and the ground below.</summary>
    public static float AmbientIntensity { get; set; }

    public static bool Fog { get; set; }

    /// <summary>Colour of the distance; by default the horizon's, so far objects melt into the sky.</summary>
    public static Color FogColor { get; set; }

    /// <summary>Distance where fog begins, in metres.</summary>
    public static float FogStart { get; set; }

    /// <summary>Distance of full fog; it never lies beyond the camera's draw distance, so culled objects fade out first.</summary>
    public static float FogEnd { get; set; }

    static RenderSettings() => Reset();

    /// <summary>A clear afternoon: blue sky, hazy horizon, soft ambient light, fog in the distance.</summary>
    public static void Reset()
    {
        SkyTopColor = new Color(0.25f, 0.47f, 0.8f);
        SkyHorizonColor = new Color(0.74f, 0.83f, 0.92f);
        GroundColor = new Color(0.36f, 0.34f, 0.3f);
        AmbientIntensity = 0.45f;
        Fog = true;
        FogColor = SkyHorizonColor;
        FogStart = 120f;
        FogEnd = 900f;
    }
}
