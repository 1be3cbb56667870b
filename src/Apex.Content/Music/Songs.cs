using Apex.Engine;

namespace Apex.Content.Music;

/// <summary>
/// The game's music: three race themes that the race plays in turn and a calmer theme under the menu.
/// Each is made once and kept.
/// </summary>
public static class Songs
{
    static readonly Instrument SawLead = new(Waveform.Saw, new Envelope(0.01f, 0.3f, 0.6f, 0.12f), DetuneCents: 7f,
        BrightHz: 5000f, DarkHz: 1800f, FilterSeconds: 0.25f, VibratoCents: 18f);
    static readonly Instrument SquareLead = new(Waveform.Square, new Envelope(0.005f, 0.2f, 0.5f, 0.1f), DetuneCents: 0f,
        BrightHz: 3800f, DarkHz: 1400f, FilterSeconds: 0.15f, VibratoCents: 12f);
    static readonly Instrument SoftLead = new(Waveform.Triangle, new Envelope(0.02f, 0.4f, 0.5f, 0.3f), BrightHz: 3000f, DarkHz: 1500f, VibratoCents: 10f);
    static readonly Instrument PluckArp = new(Waveform.Saw, Envelope.Pluck(0.18f), BrightHz: 6000f, DarkHz: 600f, FilterSeconds: 0.06f);
    static readonly Instrument SquareArp = new(Waveform.Square, Envelope.Pluck(0.14f), BrightHz: 4000f, DarkHz: 500f, FilterSeconds: 0.05f);
    static readonly Instrument BellArp = new(Waveform.Triangle, Envelope.Pluck(0.35f), BrightHz: 5000f, DarkHz: 2000f, FilterSeconds: 0.1f);
    static readonly Instrument WarmPad = new(Waveform.Saw, new Envelope(0.6f, 0.5f, 0.7f, 0.6f), DetuneCents: 12f,
        BrightHz: 1200f, DarkHz: 900f, FilterSeconds: 1f);
    static readonly Instrument GlassPad = new(Waveform.Triangle, new Envelope(0.8f, 0.5f, 0.8f, 0.8f), DetuneCents: 9f,
        BrightHz: 2400f, DarkHz: 2000f, FilterSeconds: 1f);
    static readonly Instrument PunchBass = new(Waveform.Saw, new Envelope(0.004f, 0.12f, 0.5f, 0.04f),
        BrightHz: 1400f, DarkHz: 260f, FilterSeconds: 0.08f);
    static readonly Instrument RoundBass = new(Waveform.Square, new Envelope(0.004f, 0.15f, 0.6f, 0.05f),
        BrightHz: 900f, DarkHz: 300f, FilterSeconds: 0.1f);

    static readonly Section[] RaceForm =
        [Section.Intro, Section.Verse, Section.Chorus, Section.Break, Section.Verse, Section.Chorus, Section.Chorus, Section.Outro];

    public static readonly SongPlan[] RacePlans =
    [
        new("Redline", 140, 57, Minor: true, [0, 5, 2, 6], [5, 6, 0, 0], [5, 3, 0, 4], RaceForm,
            SawLead, PluckArp, WarmPad, PunchBass, Seed: 3),
        new("Night Circuit", 128, 50, Minor: true, [0, 3, 5, 4], [0, 6, 5, 6], [3, 4, 5, 4], RaceForm,
            SquareLead, SquareArp, GlassPad, RoundBass, Seed: 8, FourOnTheFloor: false),
        new("Open Road", 150, 52, Minor: false, [0, 4, 5, 3], [3, 4, 0, 0], [5, 3, 4, 4],
            [Section.Intro, Section.Verse, Section.Chorus, Section.Break, Section.Verse, Section.Chorus, Section.Verse, Section.Chorus, Section.Outro],
            SawLead, BellArp, WarmPad, PunchBass, Seed: 21),
    ];

    public static readonly SongPlan MenuPlan = new("Garage Lights", 100, 48, Minor: false, [0, 5, 3, 4], [3, 4, 5, 4], [5, 3, 1, 4],
        [Section.Intro, Section.Verse, Section.Chorus, Section.Break, Section.Verse, Section.Chorus, Section.Outro],
        SoftLead, BellArp, GlassPad, RoundBass, Seed: 5, FourOnTheFloor: false, DrumLevel: 0.55f);

    static AudioClip[]? made;

    /// <summary>
    /// Starts making every song on worker threads (about a quarter of a second each). The clips exist at once;
    /// the first sound of one waits for it, which a game that shows its launch screen first never does.
    /// </summary>
    public static void Prepare() => made ??= [.. RacePlans.Append(MenuPlan).Select(Deferred)];

    /// <summary>The race themes, in the order the race plays them.</summary>
    public static AudioClip[] Race
    {
        get
        {
            Prepare();
            return made![..RacePlans.Length];
        }
    }

    public static AudioClip Menu
    {
        get
        {
            Prepare();
            return made![^1];
        }
    }

    static AudioClip Deferred(SongPlan plan) =>
        new(plan.Name, MusicCanvas.FramesFor((float)plan.Seconds), Task.Run(() => SongArranger.Samples(plan)));
}
