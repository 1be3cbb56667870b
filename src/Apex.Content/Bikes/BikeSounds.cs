using Apex.Engine;

namespace Apex.Content.Bikes;

/// <summary>The bike's generated sounds, made once and shared by every bike.</summary>
static class BikeSounds
{
    static AudioClip? engine, nitro, crash, skid, gravel;

    public static AudioClip Engine => engine ??= Synth.EngineLoop("Bike engine", firingHz: 38f, seconds: 1f, volume: 0.6f, roughness: 0.2f);

    public static AudioClip Nitro => nitro ??= Synth.Noise("Nitro hiss", 1f, volume: 0.4f, brightness: 0.7f, seed: 3);

    public static AudioClip Crash => crash ??= Synth.Noise("Crash", 0.5f, volume: 0.8f, envelope: Envelope.Pluck(0.45f), brightness: 0.35f, seed: 5);

    public static AudioClip Skid => skid ??= Synth.Noise("Tyre skid", 1f, volume: 0.25f, brightness: 0.9f, seed: 7);

    public static AudioClip Gravel => gravel ??= Synth.Noise("Gravel", 1f, volume: 0.3f, brightness: 0.25f, seed: 9);
}
