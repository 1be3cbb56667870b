/*
 * Holds the table of ready-made looks for race places, one shared TrackTheme per place. Each entry
 * is built once, when the class is initialised, and its init-only properties can't be set
 * afterwards; a variation needs a with copy. Colours are written as 0 to 255 bytes and pass
 * through Rgb, because the record stores them as 0 to 1. A property left out of an entry takes the
 * record's default: concrete walls, broadleaf trees, hills 12 m high and 300 m across, four
 * stands, and no trees, rocks, buildings, lamps or lakes.
 */
using System.Numerics;

namespace Apex.Content.Tracks;

/// <summary>The look of each place the levels are set in.</summary>
public static class TrackThemes
{
    /// <summary>
    /// Dividing by a float keeps the fraction, where integer division would turn 0 to 254 into 0.
    /// Rgb(150, 195, 235) gives about (0.59, 0.76, 0.92). Nothing is clamped, so arguments must
    /// stay within 0 to 255.
    /// </summary>
    static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>
    /// Walls and Trees are left out, so this is concrete and broadleaf. The lake radius of 160 m is
    /// twice the default, which makes basins rather than ponds.
    /// </summary>
    public static readonly TrackTheme Harbour = new()
    {
        Name = "Harbour", Sky = Rgb(150, 195, 235), Ground = Rgb(110, 150, 90), Verge = Rgb(150, 140, 120),
        Road = Rgb(70, 72, 76), Barrier = Rgb(220, 220, 215), Foliage = Rgb(60, 120, 55), Rock = Rgb(130, 130, 125),
        Building = Rgb(200, 120, 90), Water = Rgb(40, 95, 140), HillHeight = 6f, TreeCount = 120, RockCount = 40,
        BuildingCount = 40, LightSpacing = 60f, StandCount = 4, LakeCount = 2, LakeRadius = 160f,
    };

    /// <summary>
    /// The 900 trees are the highest count in the table. Buildings and lamps are left out and so
    /// stay at zero.
    /// </summary>
    public static readonly TrackTheme Pinewood = new()
    {
        Name = "Pinewood", Walls = BarrierStyle.Armco, Sky = Rgb(170, 200, 220), Ground = Rgb(70, 110, 50), Verge = Rgb(95, 85, 60),
        Road = Rgb(60, 62, 64), Barrier = Rgb(120, 90, 60), Foliage = Rgb(30, 80, 40), Rock = Rgb(110, 110, 105),
        Trees = TreeShape.Conifer, HillHeight = 22f, TreeCount = 900, RockCount = 60, StandCount = 3, LakeCount = 1, LakeRadius = 60f,
    };

    /// <summary>
    /// KerbRed and KerbWhite are only the two alternating kerb colours: here they are yellow,
    /// matching the barrier, and near black. Containers turns the 130 buildings into container
    /// stacks.
    /// </summary>
    public static readonly TrackTheme Docks = new()
    {
        Name = "Docks", Sky = Rgb(175, 180, 190), Ground = Rgb(120, 120, 115), Verge = Rgb(90, 90, 90),
        Road = Rgb(55, 56, 58), Barrier = Rgb(230, 190, 40), KerbRed = Rgb(230, 190, 40), KerbWhite = Rgb(30, 30, 30),
        Foliage = Rgb(90, 110, 70), Rock = Rgb(100, 100, 100), Building = Rgb(90, 110, 140), Water = Rgb(50, 75, 95),
        HillHeight = 3f, TreeCount = 20, RockCount = 30, BuildingCount = 130, Containers = true, LightSpacing = 45f, LakeCount = 2, LakeRadius = 140f,
    };

    /// <summary>
    /// Hills of 70 m over 220 m give a height-to-size ratio of about 0.32, against 0.04 for the
    /// defaults. With no lakes or buildings counted, their colours are left at the defaults.
    /// </summary>
    public static readonly TrackTheme RedCanyon = new()
    {
        Name = "Red Canyon", SandyGround = true, Walls = BarrierStyle.TyreWall, Sky = Rgb(235, 190, 140), Ground = Rgb(180, 90, 50), Verge = Rgb(200, 140, 90),
        Road = Rgb(80, 70, 65), Barrier = Rgb(200, 200, 190), Foliage = Rgb(120, 130, 60), Rock = Rgb(160, 70, 40),
        Trees = TreeShape.Cactus, HillHeight = 70f, HillSize = 220f, TreeCount = 120, RockCount = 260,
    };

    /// <summary>
    /// Both kerb colours are muted greys here, so the kerbs don't stand out as red and white. Lamps
    /// stand every 35 m.
    /// </summary>
    public static readonly TrackTheme OldTown = new()
    {
        Name = "Old Town", Sky = Rgb(180, 205, 230), Ground = Rgb(120, 135, 90), Verge = Rgb(150, 140, 125),
        Road = Rgb(95, 90, 85), Barrier = Rgb(200, 60, 50), KerbRed = Rgb(170, 160, 150), KerbWhite = Rgb(120, 115, 110),
        Foliage = Rgb(70, 120, 60), Rock = Rgb(140, 135, 125), Building = Rgb(215, 185, 140),
        HillHeight = 5f, TreeCount = 80, RockCount = 10, BuildingCount = 160, LightSpacing = 35f, StandCount = 2,
    };

    /// <summary>
    /// Water and Building are not set, so the three lakes and eight buildings take the record's
    /// default colours.
    /// </summary>
    public static readonly TrackTheme Lakeside = new()
    {
        Name = "Lakeside", Walls = BarrierStyle.Armco, Sky = Rgb(160, 205, 245), Ground = Rgb(90, 150, 70), Verge = Rgb(120, 150, 90),
        Road = Rgb(65, 66, 70), Barrier = Rgb(235, 235, 235), Foliage = Rgb(50, 130, 60), Rock = Rgb(150, 150, 145),
        HillHeight = 14f, TreeCount = 500, RockCount = 50, BuildingCount = 8, LakeCount = 3, LakeRadius = 110f,
    };

    /// <summary>
    /// The sun becomes about (1, 0.92, 0.78), warmer than the default. SandyGround is set apart
    /// from the Ground colour; neither follows from the other.
    /// </summary>
    public static readonly TrackTheme DuneSea = new()
    {
        Name = "Dune Sea", SandyGround = true, Walls = BarrierStyle.TyreWall, Sky = Rgb(245, 220, 170), Ground = Rgb(225, 190, 120), Verge = Rgb(210, 175, 110),
        Road = Rgb(90, 80, 70), Barrier = Rgb(190, 70, 40), Foliage = Rgb(110, 140, 60), Rock = Rgb(190, 150, 100),
        Sun = Rgb(255, 235, 200), Trees = TreeShape.Palm, HillHeight = 30f, HillSize = 180f, TreeCount = 60, RockCount = 80,
    };

    /// <summary>
    /// The 80 m hills are the tallest in the table. KerbRed is the barrier's blue, while KerbWhite
    /// keeps its default.
    /// </summary>
    public static readonly TrackTheme GlacierPass = new()
    {
        Name = "Glacier Pass", Walls = BarrierStyle.Armco, Sky = Rgb(200, 220, 240), Ground = Rgb(235, 240, 245), Verge = Rgb(200, 205, 215),
        Road = Rgb(60, 64, 72), Barrier = Rgb(40, 90, 160), KerbRed = Rgb(40, 90, 160), Foliage = Rgb(40, 70, 55),
        Rock = Rgb(120, 125, 135), Water = Rgb(150, 200, 225), Trees = TreeShape.Conifer,
        HillHeight = 80f, HillSize = 260f, TreeCount = 300, RockCount = 150,
    };

    /// <summary>
    /// Night is a separate flag and changes no colour in the record, so the dark sky and the dim
    /// bluish sun must be written out too. RockCount is left out, which means no rocks.
    /// </summary>
    public static readonly TrackTheme NightAvenue = new()
    {
        Name = "Night Avenue", Sky = Rgb(15, 18, 35), Ground = Rgb(40, 45, 50), Verge = Rgb(50, 50, 55),
        Road = Rgb(62, 64, 72), Barrier = Rgb(180, 180, 190), Foliage = Rgb(25, 50, 30), Rock = Rgb(60, 60, 65),
        Building = Rgb(70, 80, 110), Sun = Rgb(120, 130, 170), Night = true,
        HillHeight = 2f, TreeCount = 60, BuildingCount = 200, LightSpacing = 30f, StandCount = 2,
    };

    /// <summary>
    /// This entry has the most rocks, 350, and the smallest hills across, 160 m, so the land is
    /// both cluttered and broken up.
    /// </summary>
    public static readonly TrackTheme Quarry = new()
    {
        Name = "Quarry", Walls = BarrierStyle.TyreWall, Sky = Rgb(190, 195, 200), Ground = Rgb(150, 145, 135), Verge = Rgb(170, 160, 140),
        Road = Rgb(85, 82, 78), Barrier = Rgb(240, 120, 30), KerbRed = Rgb(240, 120, 30), Foliage = Rgb(90, 110, 70),
        Rock = Rgb(175, 170, 160), Water = Rgb(70, 120, 110), Trees = TreeShape.Bare,
        HillHeight = 45f, HillSize = 160f, TreeCount = 40, RockCount = 350, LakeCount = 1, LakeRadius = 70f,
    };

    /// <summary>
    /// A theme can describe water only as round lakes, so the place gets four of them, more than
    /// any other entry. KerbRed is a green here.
    /// </summary>
    public static readonly TrackTheme Riverside = new()
    {
        Name = "Riverside", Walls = BarrierStyle.Armco, Sky = Rgb(175, 210, 235), Ground = Rgb(80, 140, 75), Verge = Rgb(130, 120, 90),
        Road = Rgb(70, 70, 74), Barrier = Rgb(60, 130, 60), KerbRed = Rgb(20, 110, 40), Foliage = Rgb(45, 110, 45),
        Rock = Rgb(120, 120, 115), Water = Rgb(60, 120, 150), HillHeight = 10f,
        TreeCount = 650, RockCount = 40, BuildingCount = 12, LakeCount = 4, LakeRadius = 90f,
    };

    /// <summary>
    /// Hills 55 m high but 400 m across slope gently, at a ratio of about 0.14, although they are
    /// taller than most in the table.
    /// </summary>
    public static readonly TrackTheme Highland = new()
    {
        Name = "Highland", Walls = BarrierStyle.Armco, Sky = Rgb(165, 180, 200), Ground = Rgb(105, 125, 70), Verge = Rgb(120, 110, 80),
        Road = Rgb(62, 62, 64), Barrier = Rgb(210, 210, 200), Foliage = Rgb(40, 80, 45), Rock = Rgb(110, 110, 100),
        Trees = TreeShape.Conifer, HillHeight = 55f, HillSize = 400f, TreeCount = 200, RockCount = 250, LakeCount = 1, LakeRadius = 100f,
    };

    /// <summary>
    /// The land is nearly level: the lowest hills in the table, 1.5 m, over the widest size, 500 m.
    /// Foliage must be given even with no trees, because the record marks it as required.
    /// </summary>
    public static readonly TrackTheme SaltFlats = new()
    {
        Name = "Salt Flats", Walls = BarrierStyle.TyreWall, Sky = Rgb(170, 210, 250), Ground = Rgb(240, 238, 230), Verge = Rgb(225, 220, 205),
        Road = Rgb(75, 75, 80), Barrier = Rgb(30, 30, 35), KerbRed = Rgb(30, 30, 35), Foliage = Rgb(140, 140, 100),
        Rock = Rgb(200, 190, 175), HillHeight = 1.5f, HillSize = 500f, TreeCount = 0, RockCount = 40, LightSpacing = 120f, StandCount = 6,
    };

    /// <summary>
    /// The only entry that repaints the road markings. They share cyan with KerbWhite, and the
    /// barrier shares magenta with KerbRed, so change each pair together to keep the two-colour
    /// look. Lamps are the closest in the table, at 25 m.
    /// </summary>
    public static readonly TrackTheme NeonDocks = new()
    {
        Name = "Neon Docks", Sky = Rgb(25, 10, 40), Ground = Rgb(35, 30, 45), Verge = Rgb(45, 40, 55),
        Road = Rgb(58, 56, 70), Barrier = Rgb(230, 40, 200), KerbRed = Rgb(230, 40, 200), KerbWhite = Rgb(40, 230, 230),
        Marking = Rgb(40, 230, 230), Foliage = Rgb(30, 60, 60), Rock = Rgb(50, 50, 60), Building = Rgb(60, 40, 100),
        Water = Rgb(20, 30, 60), Sun = Rgb(170, 120, 220), Night = true,
        HillHeight = 2f, TreeCount = 10, BuildingCount = 160, Containers = true, LightSpacing = 25f, LakeCount = 2, LakeRadius = 150f,
    };

    /// <summary>
    /// The 180 m lakes are the largest in the table, set among hills with a height-to-size ratio of
    /// 0.3.
    /// </summary>
    public static readonly TrackTheme Cliffside = new()
    {
        Name = "Cliffside", Walls = BarrierStyle.Armco, Sky = Rgb(140, 185, 230), Ground = Rgb(100, 130, 80), Verge = Rgb(150, 145, 130),
        Road = Rgb(66, 66, 70), Barrier = Rgb(200, 200, 200), Foliage = Rgb(70, 110, 50), Rock = Rgb(170, 165, 150),
        Water = Rgb(30, 90, 150), HillHeight = 60f, HillSize = 200f, TreeCount = 250, RockCount = 200, LakeCount = 2, LakeRadius = 180f,
    };

    /// <summary>
    /// Foliage is almost white, so the 500 conifers come close to the colour of the ground, and the
    /// water is a pale blue.
    /// </summary>
    public static readonly TrackTheme FrozenLake = new()
    {
        Name = "Frozen Lake", Walls = BarrierStyle.TyreWall, Sky = Rgb(215, 225, 235), Ground = Rgb(245, 248, 250), Verge = Rgb(215, 225, 235),
        Road = Rgb(90, 95, 105), Barrier = Rgb(200, 40, 40), Foliage = Rgb(235, 240, 245), Rock = Rgb(140, 150, 160),
        Water = Rgb(185, 215, 235), Trees = TreeShape.Conifer, HillHeight = 18f,
        TreeCount = 500, RockCount = 60, LakeCount = 3, LakeRadius = 120f,
    };

    /// <summary>
    /// Walls is left out, so this sandy place has concrete walls where the other two sandy entries
    /// have tyre walls.
    /// </summary>
    public static readonly TrackTheme SunsetCoast = new()
    {
        Name = "Sunset Coast", SandyGround = true, Sky = Rgb(250, 150, 95), Ground = Rgb(215, 185, 130), Verge = Rgb(230, 200, 150),
        Road = Rgb(70, 62, 62), Barrier = Rgb(240, 240, 235), Foliage = Rgb(60, 120, 50), Rock = Rgb(160, 120, 90),
        Water = Rgb(60, 80, 140), Sun = Rgb(255, 170, 110), Trees = TreeShape.Palm, HillHeight = 15f,
        TreeCount = 300, RockCount = 60, BuildingCount = 30, LightSpacing = 70f, LakeCount = 2, LakeRadius = 170f,
    };

    /// <summary>
    /// Water is a bright orange, about (1, 0.35, 0.08), so the two lakes look molten. They are
    /// ordinary lakes in every other respect.
    /// </summary>
    public static readonly TrackTheme VolcanoRim = new()
    {
        Name = "Volcano Rim", Walls = BarrierStyle.TyreWall, Sky = Rgb(90, 60, 55), Ground = Rgb(45, 38, 36), Verge = Rgb(70, 50, 45),
        Road = Rgb(55, 50, 50), Barrier = Rgb(230, 200, 60), KerbRed = Rgb(230, 90, 20), KerbWhite = Rgb(40, 35, 35),
        Foliage = Rgb(60, 50, 40), Rock = Rgb(30, 28, 28), Water = Rgb(255, 90, 20), Sun = Rgb(255, 140, 90),
        Trees = TreeShape.Bare, HillHeight = 65f, HillSize = 230f, TreeCount = 80, RockCount = 300, LakeCount = 2, LakeRadius = 70f,
    };

    /// <summary>
    /// The 220 buildings are the highest count in the table. Night stays false despite the dull
    /// sky, and there are no rocks or lakes.
    /// </summary>
    public static readonly TrackTheme Metro = new()
    {
        Name = "Metro", Sky = Rgb(120, 130, 160), Ground = Rgb(90, 95, 95), Verge = Rgb(110, 110, 110),
        Road = Rgb(50, 52, 56), Barrier = Rgb(60, 90, 200), KerbRed = Rgb(60, 90, 200), Foliage = Rgb(60, 100, 60),
        Rock = Rgb(100, 100, 100), Building = Rgb(150, 160, 175), Sun = Rgb(230, 220, 255),
        HillHeight = 3f, TreeCount = 60, BuildingCount = 220, LightSpacing = 30f, StandCount = 4,
    };

    /// <summary>
    /// The ten stands are the most in the table, against a default of four.
    /// </summary>
    public static readonly TrackTheme Championship = new()
    {
        Name = "Championship", Walls = BarrierStyle.TyreWall, Sky = Rgb(130, 180, 240), Ground = Rgb(60, 140, 60), Verge = Rgb(70, 160, 70),
        Road = Rgb(45, 46, 50), Barrier = Rgb(240, 240, 240), Foliage = Rgb(40, 110, 45), Rock = Rgb(120, 120, 120),
        Building = Rgb(230, 230, 235), HillHeight = 20f, TreeCount = 400, RockCount = 30, BuildingCount = 20,
        LightSpacing = 50f, StandCount = 10, LakeCount = 1, LakeRadius = 90f,
    };
}
