namespace Apex.Content;

/// <summary>
/// The levels the game's clips are made at, chosen together. Heard from the chase camera at the default settings,
/// the player's engine at cruise is the loudest steady sound (about -20 dBFS RMS) and every class of engine is
/// about as loud; the race music sits some 7 dB under it, still clear; a hard skid and the nitro come through at
/// about the engine's level; a fast crash is briefly the loudest thing in the race; and the loudest moment a race
/// can have stays below full scale. <see cref="SoundCheck"/> measures them (the mix bench prints it all).
/// RMS levels are of the clip itself, 1 being full scale.
/// </summary>
static class SoundLevels
{
    /// <summary>Engine loops: played at 0.6 at cruise and heard from about 7 m (3 m minimum distance), some 11.6 dB down.</summary>
    public const float EngineRms = 0.38f;

    /// <summary>
    /// The car's engine loop: the car plays it at 0.75 to 1 where a bike stops at 0.6, so it is made quieter, to rev on
    /// the grid about as loud as a grid of bikes and cruise a little under a bike heard from its own camera.
    /// </summary>
    public const float CarEngineRms = 0.26f;

    /// <summary>The nitro's hiss at full swell, from about 6 m.</summary>
    public const float NitroRms = 0.2f;

    /// <summary>The tyre's squeal on the road at full slide, from about 6 m.</summary>
    public const float SkidRms = 0.185f;

    /// <summary>The gravel's rumble, which the wheel plays at half volume whenever it rolls off the road.</summary>
    public const float GravelRms = 0.23f;

    /// <summary>
    /// The crash's peak: a crash plays at its speed's volume with a 1 m minimum distance, so from the chase camera it is
    /// heard some 18 dB down; made this hot, a crash at 100 MPH peaks about 8 dB below full scale.
    /// </summary>
    public const float CrashPeak = 3.6f;

    /// <summary>Every song, race and menu alike, so the playlist keeps one level from song to song.</summary>
    public const float SongRms = 0.18f;
}
