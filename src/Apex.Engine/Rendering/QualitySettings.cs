namespace Apex.Engine;

/// <summary>
/// What one quality level costs: shadows (how far from the camera they fall, the texels of each shadow map,
/// soft edges), anti-aliasing (multisamples, or with none a smoothing pass over the picture's edges), how far
/// cameras see, and the share of particles kept.
/// </summary>
public sealed record QualityLevel(
    string Name, bool Shadows, int AntiAliasing, float DrawDistance, float ParticleShare,
    float ShadowDistance = 0f, int ShadowMapSize = 0, bool SoftShadows = false, bool EdgeSmoothing = false);

/// <summary>The three quality levels 0 (low), 1 (medium) and 2 (high), and the one in use.</summary>
public static class QualitySettings
{
    public static readonly IReadOnlyList<QualityLevel> Levels =
    [
        new("Low", Shadows: false, AntiAliasing: 0, DrawDistance: 350f, ParticleShare: 0.25f),
        new("Medium", Shadows: true, AntiAliasing: 0, DrawDistance: 700f, ParticleShare: 0.5f,
            ShadowDistance: 45f, ShadowMapSize: 1024, EdgeSmoothing: true),
        new("High", Shadows: true, AntiAliasing: 4, DrawDistance: 1500f, ParticleShare: 1f,
            ShadowDistance: 70f, ShadowMapSize: 2048, SoftShadows: true),
    ];

    static int level = Levels.Count - 1;

    public static QualityLevel Current => Levels[level];

    /// <summary>
    /// Samples of anti-aliasing in force. Changing them means a new window surface, so it is an expensive
    /// change: it follows the level only when asked to, and the desktop applies it at the next start.
    /// </summary>
    public static int AntiAliasing { get; private set; } = Levels[^1].AntiAliasing;

    public static string[] Names => [.. Levels.Select(l => l.Name)];

    public static int GetQualityLevel() => level;

    /// <summary>Switches level; a number outside 0..2 is clamped, as a stored value from another build may be.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        level = Math.Clamp(index, 0, Levels.Count - 1);
        if (applyExpensiveChanges) AntiAliasing = Current.AntiAliasing;
    }

    /// <summary>How many of a particle system's particles this level keeps (at least one).</summary>
    public static int ParticleBudget(int maxParticles) =>
        maxParticles <= 0 ? 0 : Math.Max(1, (int)MathF.Ceiling(maxParticles * Current.ParticleShare));
}
