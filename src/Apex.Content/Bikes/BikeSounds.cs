using Apex.Engine;

namespace Apex.Content.Bikes;

/// <summary>The bike's generated sounds, made once and shared by every bike.</summary>
static class BikeSounds
{
    static AudioClip? engine, nitro, skid, gravel;
    static AudioClip[]? crashes;

    public static AudioClip Engine => engine ??= Synth.AtRms(Synth.EngineLoop("Bike engine", firingHz: 38f, seconds: 1f, roughness: 0.2f), SoundLevels.EngineRms);

    public static AudioClip Nitro => nitro ??= Synth.AtRms(Synth.Noise("Nitro hiss", 1f, brightness: 0.7f, seed: 3), SoundLevels.NitroRms);

    /// <summary>
    /// The crash sounds a vehicle picks from, one per contact point: a bang that settles into a short scrape. Three
    /// of them, so the two or three contacts of one hit sound like one crash rather than the same bang doubled.
    /// </summary>
    public static IReadOnlyList<AudioClip> Crashes => crashes ??=
    [
        .. new[] { (Seed: 5, Brightness: 0.35f), (Seed: 6, Brightness: 0.3f), (Seed: 8, Brightness: 0.45f) }.Select(c =>
            Synth.Noise("Crash", 0.6f, volume: SoundLevels.CrashPeak, envelope: new Envelope(0.002f, 0.12f, 0.4f, 0.4f),
                brightness: c.Brightness, seed: c.Seed)),
    ];

    public static AudioClip Skid => skid ??= Synth.AtRms(Synth.Noise("Tyre skid", 1f, brightness: 0.9f, seed: 7), SoundLevels.SkidRms);

    public static AudioClip Gravel => gravel ??= Synth.AtRms(Synth.Noise("Gravel", 1f, brightness: 0.25f, seed: 9), SoundLevels.GravelRms);
}
