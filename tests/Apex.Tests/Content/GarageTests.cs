/*
 * Holds the garage to its data and its looks: the bike catalogue, the paint and rim offers, the
 * generated textures, the built models, the templates the race copies, and the rider's animated
 * poses. Bikes are addressed by catalogue index, 0 to 11, and textures by bike and offer index, so
 * the order of those lists matters throughout. Tests that build models create a HeadlessHost
 * first, and tests that open the menu also swap in an empty in-memory store. Model parts are found
 * by their path under the bike, so renaming a part breaks these lookups.
 */
using System.Numerics;
using Apex.Content.Bikes;
using Apex.Content.Garage;
using Apex.Engine;

namespace Apex.Tests.Content;

public class GarageCatalogueTests
{
    [Fact]
    public void The_twelve_bikes_are_the_designer_table_in_menu_order()
    {
        (string Name, int Price, int Mph)[] table =
        [
            ("Sparrow 125", 0, 135), ("Kite 250", 1500, 145), ("Falcon 400", 3000, 152), ("Merlin 500", 5000, 160),
            ("Harrier 600", 7500, 168), ("Goshawk 650", 10000, 178), ("Peregrine 750", 14000, 192), ("Gyrfalcon 800", 18000, 206),
            ("Osprey 900", 23000, 220), ("Condor 1000", 28000, 236), ("Eagle 1100", 34000, 250), ("Kestrel R", 40000, 265),
        ];
        // Compared as an ordered sequence, so moving a bike fails just as a changed price or speed
        // does.
        Assert.Equal(table, BikeCatalogue.Bikes.Select(b => (b.Name, b.Price, b.BikeMaxSpeed)));
        // Index must equal the bike's place in the list, because templates and textures are asked
        // for by that number.
        Assert.Equal(Enumerable.Range(0, 12), BikeCatalogue.Bikes.Select(b => b.Index));
        Assert.Equal([true, .. Enumerable.Repeat(false, 11)], BikeCatalogue.Bikes.Select(b => b.Unlocked));
    }

    [Fact]
    public void Resource_names_are_distinct_store_keys()
    {
        var names = BikeCatalogue.Bikes.Select(b => b.ResourceName).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Letters and digits only; spaces or punctuation from the display name must not get into
        // the key.
        Assert.All(names, n => Assert.Matches("^[A-Za-z0-9]+$", n));
    }

    [Fact]
    public void Every_stat_bar_lies_in_zero_to_one_and_rises_with_the_price()
    {
        // Each bar is tested by itself. The catalogue is sorted by price, so comparing neighbours
        // in list order is comparing by price.
        Func<BikeStats, float>[] bars = [s => s.Speed, s => s.Acceleration, s => s.Handling, s => s.Braking];
        foreach (var bar in bars)
        {
            var values = BikeCatalogue.Bikes.Select(b => bar(b.Stats)).ToList();
            Assert.All(values, v => Assert.InRange(v, 0f, 1f));
            // The rise is strict, so two bikes with equal bars fail too. The message counts bikes
            // from 1, one more than their index.
            for (var i = 1; i < values.Count; i++) Assert.True(values[i] > values[i - 1], $"bar falls from bike {i} to {i + 1}");
        }
    }

    /// <summary>
    /// The two values just outside the valid range of 0 to 11.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    public void A_bike_the_garage_does_not_have_is_a_clear_error(int index)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => BikeCatalogue.At(index));
        // The message must state the valid range, so adding a bike means changing this text as
        // well.
        Assert.Contains("0 to 11", error.Message);
    }
}

public class GarageOfferTests
{
    [Fact]
    public void The_garage_offers_at_least_eight_colours_and_six_rims_with_distinct_ids_and_prices()
    {
        Assert.True(PaintOffers.BodyColors.Count >= 8);
        Assert.True(PaintOffers.Rims.Count >= 6);
        foreach (var offers in new[] { PaintOffers.BodyColors, PaintOffers.Rims })
        {
            // Each list is checked by itself, so a colour and a rim may share an ID.
            Assert.Equal(offers.Count, offers.Select(o => o.ID).Distinct().Count());
            Assert.All(offers, o => Assert.True(o.Price > 0, $"{o.Name} is free"));
            Assert.Equal(offers.Count, offers.Select(o => o.Color).Distinct().Count());
        }
    }

    [Fact]
    public void Every_bike_has_its_own_texture_for_every_colour_and_rim()
    {
        foreach (var (count, texture) in new (int, Func<int, int, Texture>)[] { (PaintOffers.BodyColors.Count, GarageTextures.Body), (PaintOffers.Rims.Count, GarageTextures.Rim) })
        {
            // A new set for each kind: bodies are compared with bodies and rims with rims, across
            // all bikes. With 12 bikes and at least 8 colours that is 96 or more different body
            // textures.
            var all = new HashSet<string>();
            for (var bike = 0; bike < BikeCatalogue.Count; bike++)
                for (var offer = 0; offer < count; offer++)
                    Assert.True(all.Add(Fingerprint(texture(bike, offer))), $"bike {bike}, offer {offer} repeats another texture");
        }
        Assert.Equal(BikeCatalogue.Count, Enumerable.Range(0, BikeCatalogue.Count).Select(b => Fingerprint(GarageTextures.RiderSuit(b))).Distinct().Count());
    }

    [Fact]
    public void A_colour_texture_is_mostly_that_colour()
    {
        var offer = PaintOffers.BodyColors[2];
        var pixels = GarageTextures.Body(5, 2).Pixels;
        // A pixel counts when no channel is more than 0.15 away from the offer's colour. More than
        // half must pass, which leaves the rest for trim and shading.
        var near = pixels.Count(p => Distance(p.ToColor(), offer.Color) < 0.15f);
        Assert.True(near > pixels.Length / 2, $"{near} of {pixels.Length} pixels are near {offer.Name}");
    }

    [Fact]
    public void An_offer_outside_the_list_is_a_clear_error()
    {
        // The count itself is the first index past the end of the list.
        Assert.Throws<ArgumentOutOfRangeException>(() => GarageTextures.Body(0, PaintOffers.BodyColors.Count));
        Assert.Throws<ArgumentOutOfRangeException>(() => GarageTextures.Rim(0, -2));
    }

    /// <summary>
    /// The largest difference in any one channel, with alpha ignored: (1, 0, 0) against (0.9, 0.05,
    /// 0) gives 0.1.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    /// <summary>
    /// Writes out the red, green and blue bytes of all pixels, so textures match only when these
    /// are identical. Alpha and the texture's dimensions play no part.
    /// </summary>
    static string Fingerprint(Texture t) => Convert.ToHexString(t.Pixels.SelectMany(p => new[] { p.R, p.G, p.B }).ToArray());
}

/// <summary>
/// Examines the showroom models by part name, position and mesh, without running time forward.
/// </summary>
public class GarageModelTests
{
    /// <summary>
    /// Height in world space. A path that does not exist ends the test with a null reference, not
    /// with a failed assertion.
    /// </summary>
    static float HeightOf(SceneObject bike, string path) => bike.Transform.Find(path)!.Position.Y;

    /// <summary>
    /// Inactive parts are included, so a part that is merely hidden still counts as present.
    /// </summary>
    static IEnumerable<string> PartNames(SceneObject bike) =>
        bike.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.SceneObject.Name);

    [Fact]
    public void The_commuter_is_a_naked_bike_with_high_bars_and_an_upright_rider_and_the_superbike_is_faired_and_tucked()
    {
        _ = new HeadlessHost();
        var sparrow = GarageTemplates.Showroom(0);
        var kestrel = GarageTemplates.Showroom(11);

        Assert.DoesNotContain("Windscreen", PartNames(sparrow));
        Assert.DoesNotContain("Belly pan", PartNames(sparrow));
        Assert.Contains("Belly pan", PartNames(kestrel));
        Assert.Contains("Windscreen", PartNames(kestrel));
        Assert.True(HeightOf(sparrow, "Chassis/Handlebars") > HeightOf(kestrel, "Chassis/Handlebars") + 0.15f);
        Assert.True(HeightOf(sparrow, "Chassis/Rider/Body/Head/Helmet") > HeightOf(kestrel, "Chassis/Rider/Body/Head/Helmet") + 0.1f);
        // The commuter's pipe runs low; the superbike's leaves under its tail.
        Assert.True(HeightOf(sparrow, "Chassis/Silencer") < 0.5f);
        Assert.True(HeightOf(kestrel, "Chassis/Silencer") > 0.7f);
    }

    [Fact]
    public void No_two_bikes_share_a_look()
    {
        _ = new HeadlessHost();
        var looks = Enumerable.Range(0, BikeCatalogue.Count).Select(i =>
        {
            var model = GarageTemplates.Showroom(i);
            // The names are sorted so that two bikes with the same parts in another hierarchy
            // order do not pass as different.
            var parts = string.Join(",", PartNames(model).Order());
            var paint = BikeCatalogue.At(i).Setup.Paint;
            // A look is the part list, the handlebar height to the centimetre and the paint;
            // differing in one of the three is enough.
            return $"{parts}|{HeightOf(model, "Chassis/Handlebars"):F2}|{paint}";
        }).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Fact]
    public void Each_class_has_its_own_engine_forks_and_wheels()
    {
        _ = new HeadlessHost();
        var naked = PartNames(GarageTemplates.Showroom(0)).ToList();
        var half = PartNames(GarageTemplates.Showroom(3)).ToList();
        var full = PartNames(GarageTemplates.Showroom(11)).ToList();
        // A finned single, a V-twin and a four hidden in its fairing.
        Assert.Single(naked, n => n == "Engine cylinder");
        // The cylinder count stands for the engine type: one, then two, then none visible behind
        // the full fairing.
        Assert.Equal(2, half.Count(n => n == "Engine cylinder"));
        Assert.DoesNotContain("Engine cylinder", full);
        Assert.Contains("Seat cowl", full);
        Assert.DoesNotContain("Seat cowl", naked);
        Assert.Equal("Wire spokes", Mesh(GarageTemplates.Showroom(0), "Chassis/Front wheel/Spokes").Name);
        Assert.Equal("Cast spokes", Mesh(GarageTemplates.Showroom(11), "Chassis/Front wheel/Spokes").Name);
    }

    [Fact]
    public void The_bodywork_clears_the_front_tyre_with_the_fork_fully_compressed()
    {
        _ = new HeadlessHost();
        for (var bike = 0; bike < BikeCatalogue.Count; bike++)
        {
            var setup = BikeCatalogue.At(bike).Setup;
            var model = GarageTemplates.Showroom(bike);
            var tyre = setup.FrontWheelRadius;
            foreach (var part in new[] { "Fairing", "Belly pan", "Front mudguard", "Headlight cowl", "Radiator", "Engine block" })
            {
                // Not every bike has every part, the naked ones have no belly pan for instance, so
                // a missing part is skipped.
                if (model.Transform.Find($"Chassis/{part}") is not { } found) continue;
                foreach (var local in found.SceneObject.GetComponent<MeshFilter>()!.Mesh!.Vertices)
                {
                    // The vertex is moved out of the part's own space so that it can be compared
                    // with the wheel centres computed below.
                    var p = found.TransformPoint(local);
                    // Points far enough to the side cannot meet the tyre. For a wheel radius of
                    // 0.3 m, only those within 9 cm of the centre plane are tested.
                    if (MathF.Abs(p.X) > tyre * 0.3f) continue;
                    // The wheel rises from its rest place up to its mount as the fork compresses.
                    for (var rise = 0f; rise <= 1f; rise += 0.25f)
                    {
                        // Five positions, from rest (0) to fully compressed (1). Steps of 0.25 are
                        // exact in binary, so the loop does reach 1.
                        var centre = Vector3.Lerp(BikeTemplate.RestCentre(setup.FrontWheelMount, setup.SuspensionDistance), setup.FrontWheelMount, rise);
                        // Distance in the side view only, height and length, which treats the tyre
                        // as a disc of the wheel's radius.
                        var d = new Vector2(p.Y - centre.Y, p.Z - centre.Z).Length();
                        Assert.True(d > tyre, $"{BikeCatalogue.At(bike).Name}: the {part} reaches {tyre - d:F3} m into the front tyre");
                    }
                }
            }
        }
    }

    static Mesh Mesh(SceneObject model, string path) => model.Transform.Find(path)!.SceneObject.GetComponent<MeshFilter>()!.Mesh!;

    [Fact]
    public void The_grips_in_the_riders_hands_are_the_grips_on_the_bars()
    {
        _ = new HeadlessHost();
        // The first bike, one from the middle and the last stand for the range of riding
        // positions.
        foreach (var bike in new[] { 0, 5, 11 })
        {
            var model = GarageTemplates.Showroom(bike);
            foreach (var side in new[] { "Left", "Right" })
            {
                var hand = model.Transform.Find($"Chassis/Rider/Body/{side} arm/{side} forearm/{side} hand")!;
                // GripFromWrist is an offset in the hand's own space, so turning it into a world
                // point takes in every joint from body to wrist. That point must lie within 3 cm
                // of the grip.
                var held = hand.TransformPoint(Apex.Content.Bikes.Glove.GripFromWrist);
                var grip = model.Transform.Find($"Chassis/Handlebars/{side} grip")!.Position;
                Assert.True(Vector3.Distance(held, grip) < 0.03f, $"bike {bike}: the {side} hand holds {Vector3.Distance(held, grip):F2} m off its grip");
            }
        }
    }
}

/// <summary>
/// Covers what the race and the menu take from the garage: player and opponent templates, engine
/// voices, applied paint and the menu's tables.
/// </summary>
public class GarageTemplateTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(11)]
    public void The_first_person_view_looks_out_past_the_riders_helmet(int bike)
    {
        _ = new HeadlessHost();
        var template = GarageTemplates.Player(bike);
        var eye = template.Transform.Find("Chassis/Rider view")!.Position;
        var helmet = template.Transform.Find("Chassis/Rider/Body/Head/Helmet")!.Position;
        // The helmet is a ball of 0.15 m: the eye sits outside it, ahead of its centre.
        Assert.True(Vector3.Distance(eye, helmet) > 0.15f, $"the eye is {Vector3.Distance(eye, helmet):F2} m from the helmet's centre");
        Assert.True(eye.Z > helmet.Z + 0.1f);
    }

    [Fact]
    public void Player_templates_come_one_per_bike_in_menu_order_with_their_top_speed_and_voice()
    {
        _ = new HeadlessHost();
        var players = GarageTemplates.Players();
        Assert.Equal(BikeCatalogue.Bikes.Select(b => b.Name), players.Select(p => p.Name));
        // Templates stay inactive, so a user has to activate its copy, as Rider does in
        // RiderPoseTests.
        Assert.All(players, p => Assert.False(p.ActiveSelf));
        Assert.All(players, p => Assert.Equal(RaceManager.PlayerTag, p.Tag));
        var controllers = players.Select(p => p.GetComponent<Motorbike_Controller>()!).ToList();
        Assert.Equal(BikeCatalogue.Bikes.Select(b => (float)b.BikeMaxSpeed), controllers.Select(c => c.topSpeed));
        // No two bikes may share an engine clip, and the next line asks the same of the nitro.
        Assert.Equal(controllers.Count, controllers.Select(c => c.engineSound).Distinct().Count());
        Assert.Equal(controllers.Count, controllers.Select(c => c.nitroSound).Distinct().Count());
    }

    [Fact]
    public void The_small_bike_buzzes_higher_than_the_superbike()
    {
        // Crossings per second serve as a rough measure of pitch, and the small bike must have
        // half as many again as the big one.
        var small = CrossingsPerSecond(BikeVoices.Engine(0));
        var big = CrossingsPerSecond(BikeVoices.Engine(11));
        Assert.True(small > big * 1.5f, $"{small:F0} against {big:F0} crossings a second");
    }

    [Fact]
    public void Paint_applied_in_the_garage_shows_on_the_bike_the_race_copies()
    {
        _ = new HeadlessHost();
        // The store is shared by the whole program, so an empty one is put in place before the
        // menu is built; choices saved by another test would otherwise show up here.
        KeyValueStore.Use(new MemoryKeyValueStore());
        var menu = Menu();
        var colour = 3;
        var rim = 2;
        menu.ApplyColorCustomization(colour, 11);
        menu.ApplyRimCustomization(rim, 11);

        // The template is fetched after the paint was applied, and then copied as the race does.
        // Assert.Same compares references, so GarageTextures has to return the same texture object
        // each time it gets the same arguments.
        var bike = SceneObject.Copy(GarageTemplates.Player(11));
        Assert.Same(GarageTextures.Body(11, colour), Renderer(bike, "Chassis/Tank").SharedMaterial!.MainTexture);
        Assert.Same(GarageTextures.Rim(11, rim), Renderer(bike, "Chassis/Front wheel/Rim").SharedMaterial!.MainTexture);
        // Another bike keeps its own paint.
        Assert.Same(GarageTextures.Body(10, GarageTextures.FactoryPaint), Renderer(GarageTemplates.Player(10), "Chassis/Tank").SharedMaterial!.MainTexture);
    }

    [Fact]
    public void The_menu_tables_cover_every_bike_and_offer()
    {
        _ = new HeadlessHost();
        KeyValueStore.Use(new MemoryKeyValueStore());
        var menu = Menu();
        Assert.Equal(BikeCatalogue.Bikes.Select(b => b.ResourceName), menu.menuVehicles.Select(v => v.resourceName));
        Assert.Equal(BikeCatalogue.Bikes.Select(b => b.BikeMaxSpeed), menu.BikeMaxSpeed);
        Assert.Equal(BikeCatalogue.Count, menu.PersonMaterial.Length);
        Assert.All(menu.PersonMaterial, t => Assert.NotNull(t));
        // The null-conditional makes one check catch both a missing entry and an entry without a
        // texture.
        Assert.All(menu.bodyColors.Concat(menu.rims), offer => Assert.All(offer.visualUpgrade, entry => Assert.NotNull(entry?.texture)));
        // visualUpgrade holds one entry per bike, so a new bike needs one in every colour and rim.
        Assert.All(menu.bodyColors.Concat(menu.rims), offer => Assert.Equal(BikeCatalogue.Count, offer.visualUpgrade.Length));
        // Only the first bike is owned on a fresh store.
        Assert.Equal([true, .. Enumerable.Repeat(false, 11)], menu.menuVehicles.Select(v => v.unlocked));
    }

    [Fact]
    public void The_races_rider_texture_dresses_every_copy_of_the_player()
    {
        _ = new HeadlessHost();
        var suit = new Material(Shader.Standard);
        var template = GarageTemplates.Player(4, suit);
        var copy = SceneObject.Copy(template);
        // The texture is set after the copy was made, so it reaches the copy only if template and
        // copy share this one material. Cloning materials in Copy or Player would break that.
        suit.MainTexture = GarageTextures.RiderSuit(4);
        Assert.Same(GarageTextures.RiderSuit(4), Renderer(copy, "Chassis/Rider/Body/Torso").SharedMaterial!.MainTexture);
    }

    /// <summary>
    /// The bikes run from one below the level's bike to two above it, cut off at the ends of the
    /// catalogue: 6 gives 5 to 8, 0 gives 0 to 2, and 11 gives 10 to 11.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(6, 5, 8)]
    [InlineData(11, 10, 11)]
    public void Opponents_come_in_every_colour_on_bikes_near_the_levels_bike(int around, int lowest, int highest)
    {
        _ = new HeadlessHost();
        var opponents = GarageTemplates.Opponents(around);
        Assert.Equal(PaintOffers.BodyColors.Count, opponents.Count);
        Assert.All(opponents, o => Assert.NotEqual(RaceManager.PlayerTag, o.Tag));
        Assert.All(opponents, o => Assert.True(o.GetComponent<Motorbike_Controller>()!.IsAi));
        var textures = opponents.Select(o => Renderer(o, "Chassis/Tank").SharedMaterial!.MainTexture).ToList();
        Assert.Equal(opponents.Count, textures.Distinct().Count());
        // The bike is recovered from the opponent's name, which must begin with the catalogue name
        // and a space.
        var bikes = opponents.Select(o => BikeCatalogue.Bikes.First(b => o.Name.StartsWith(b.Name + " ")).Index).ToList();
        Assert.Equal(lowest, bikes.Min());
        Assert.Equal(highest, bikes.Max());
    }

    /// <summary>
    /// Builds a menu with its tables filled. The object is inactive while the component is added,
    /// so the menu does not wake until Fill has run; activating it earlier would wake it with empty
    /// tables.
    /// </summary>
    static MenuManager Menu()
    {
        var o = new SceneObject("Menu");
        o.SetActive(false);
        var menu = o.AddComponent<MenuManager>();
        GarageTables.Fill(menu);
        o.SetActive(true);
        return menu;
    }

    static MeshRenderer Renderer(SceneObject bike, string path) => bike.Transform.Find(path)!.SceneObject.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Counts sign changes as a pitch measure and divides by the clip's length, so loops of
    /// different lengths can be compared.
    /// </summary>
    static float CrossingsPerSecond(AudioClip clip)
    {
        var samples = clip.Samples;
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0f != samples[i] < 0f) crossings++;
        return crossings / clip.Length;
    }
}

/// <summary>
/// Runs the rider's animations on an activated copy of a player bike and measures where the hands
/// end up.
/// </summary>
public class RiderPoseTests
{
    /// <summary>
    /// The body is made kinematic before the copy is activated, so gravity does not move the bike
    /// while the animations run. The host is returned because the tests need it to advance time.
    /// </summary>
    static (HeadlessHost Host, SceneObject Bike, Animator Animator) Rider(int bike = 11)
    {
        var host = new HeadlessHost();
        var copy = SceneObject.Copy(GarageTemplates.Player(bike));
        copy.GetComponent<RigidBody>()!.IsKinematic = true;
        copy.SetActive(true);
        return (host, copy, copy.Transform.Find("Chassis/Rider")!.SceneObject.GetComponent<Animator>()!);
    }

    /// <summary>
    /// Looks a part up by its path under the bike; the overload below asks the animator for a bone
    /// instead.
    /// </summary>
    static Vector3 At(SceneObject bike, string path) => bike.Transform.Find(path)!.Position;

    static Vector3 At(Animator rider, HumanBone bone) => rider.GetBoneTransform(bone)!.Position;

    [Fact]
    public void Every_trigger_the_race_uses_plays_its_own_move_on_the_rider()
    {
        var (host, _, animator) = Rider();
        // The moves address limbs by path from the animator's own object, so each path must
        // resolve there.
        foreach (var path in new[] { RiderMoves.Body, RiderMoves.LeftLeg, RiderMoves.RightLeg, RiderMoves.LeftArm, RiderMoves.RightArm })
            Assert.NotNull(animator.Transform.Find(path));
        foreach (var trigger in RiderMoves.Triggers)
        {
            animator.SetTrigger(trigger);
            // Each move gets 0.2 s before the next trigger. The state must carry the trigger's
            // name, and it must be reachable from whichever move came before.
            host.RunSeconds(0.2f);
            Assert.Equal(trigger, animator.CurrentState);
        }
    }

    /// <summary>
    /// actA raises only the right hand, actB both and actC only the left.
    /// </summary>
    [Theory]
    [InlineData("actA", false, true)]
    [InlineData("actB", true, true)]
    [InlineData("actC", true, false)]
    public void A_win_celebration_raises_a_hand_over_the_helmet(string trigger, bool leftUp, bool rightUp)
    {
        var (host, bike, animator) = Rider();
        animator.SetTrigger(trigger);
        // Gives the gesture time to bring the hands up before they are measured.
        host.RunSeconds(1.2f);
        var helmet = animator.GetBoneTransform(HumanBone.Head)!.Find("Helmet")!.Position.Y;
        var left = At(animator, HumanBone.LeftHand).Y;
        var right = At(animator, HumanBone.RightHand).Y;
        // The > binds tighter than ==, so each half compares the expected flag with whether that
        // hand is above the helmet. A hand meant to stay down fails the test if it rises.
        Assert.True(leftUp == left > helmet && rightUp == right > helmet, $"hands at {left:F2} and {right:F2} m, the helmet at {helmet:F2} m");
    }

    [Fact]
    public void Riding_on_after_a_celebration_puts_both_hands_back_on_the_bars()
    {
        var (host, bike, animator) = Rider(0);
        // actB lifts both hands off the bars, so both have a way to come back.
        animator.SetTrigger("actB");
        host.RunSeconds(1f);
        animator.SetTrigger("driveloopanim");
        host.RunSeconds(1f);
        foreach (var side in new[] { "Left", "Right" })
        {
            var hand = At(animator, side == "Left" ? HumanBone.LeftHand : HumanBone.RightHand);
            var off = Vector3.Distance(hand, At(bike, $"Chassis/Handlebars/{side} grip"));
            // The 10 cm allowed here is wider than the 3 cm asked of the still showroom pose,
            // since the rider is measured in the middle of an animation.
            Assert.True(off < 0.1f, $"the {side} hand is {off:F2} m off its grip");
        }
    }
}
