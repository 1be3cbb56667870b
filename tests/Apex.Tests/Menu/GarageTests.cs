/*
 * Plays through the garage and customize panels by calling the menu's button methods directly and
 * checking the panels, the balance and the store. A test sets the coins and any owned items first,
 * because the menu is opened on that stored state. The helpers then bring the menu to the right
 * panel with bike 0 shown. Carousel moves, the bikes' motion and the share reward take time, so
 * those tests run the host for set spans between calls.
 */
using System.Numerics;
using Apex.Engine;
using Apex.Tests.UI;

namespace Apex.Tests.Menu;

/// <summary>The garage: the carousel, buying bikes, the share reward, and paint and rims with their cart.</summary>
public sealed class GarageTests : MenuTestBase
{
    /// <summary>
    /// Gives the player the coins before the menu opens. VehicleSelect changes only the state when
    /// there are no fades, so the redraw is needed to bring up the garage panel.
    /// </summary>
    MenuManager OpenGarage(int coins)
    {
        Returning(coins);
        var menu = OpenWithoutFades();
        menu.VehicleSelect();
        Redraw(menu);
        return menu;
    }

    MenuManager OpenCustomize(int coins)
    {
        var menu = OpenGarage(coins);
        menu.Customize();
        return menu;
    }

    [Fact]
    public void The_carousel_wraps_both_ways()
    {
        var menu = OpenGarage(0);
        // There are 12 bikes, so stepping back from index 0 lands on 11. The label counts from 1
        // and shows 12.
        menu.PreviousArrow();
        Assert.Equal(11, menu.vehicleIndex);
        Assert.Equal("12:  Kestrel R", menu.vehicleName!.text);
        // Waits out the 0.8 s guard after a press; a sooner press on the other arrow would be
        // ignored as well.
        host.RunSeconds(0.9f);
        menu.NextArrow();
        Assert.Equal(0, menu.vehicleIndex);
        Assert.Equal(11, menu.prevVehicleIndex);
    }

    [Fact]
    public void A_second_press_within_the_guard_time_does_not_move_the_carousel()
    {
        var menu = OpenGarage(0);
        menu.NextArrow();
        Assert.False(menu.VnextArrow!.interactable);
        host.RunSeconds(0.5f);
        // Both presses come 0.5 s after the first and must be dropped. Had either restarted the
        // guard, it would end at 1.3 s and the arrows would still be off at 0.85 s, where they are
        // checked next.
        menu.NextArrow();
        menu.PreviousArrow();
        Assert.Equal(1, menu.vehicleIndex);
        // The first press's own reset, 0.8 s after it: a later press does not push it back.
        host.RunSeconds(0.35f);
        Assert.True(menu.VnextArrow.interactable);
        Assert.True(menu.VprevArrow!.interactable);
        menu.NextArrow();
        Assert.Equal(2, menu.vehicleIndex);
    }

    [Fact]
    public void Back_from_the_garage_on_a_bike_not_owned_shows_the_bike_that_will_race()
    {
        var menu = OpenGarage(0);
        host.RunSeconds(0.9f);
        menu.NextArrow();
        host.RunSeconds(0.9f);
        menu.NextArrow();
        Assert.Equal(2, menu.vehicleIndex);
        Assert.False(menu.menuVehicles[2].unlocked);
        // Bike 2 was only being looked at and is locked, so leaving must return the carousel to
        // bike 0. Otherwise Play could store a bike the player does not own.
        menu.Back();
        Redraw(menu);
        Assert.Equal(0, menu.vehicleIndex);
        host.RunSeconds(2f);
        Assert.True(menu.menuVehicles[0].vehicle!.SceneObject.ActiveSelf);
        // The track panel's hint speaks of the bike that will race.
        menu.TrackSelect();
        Redraw(menu);
        menu.Play();
        Assert.Equal(0, store.GetInt(StoredKeys.MVehicleIndex));
    }

    [Fact]
    public void On_the_desktop_dragging_the_bike_turns_it_and_the_view_orbits_only_off_the_panels()
    {
        // A fixed window size keeps the pixel positions below meaningful, such as 640, 140 being
        // clear of the panels.
        Screen.Width = 1280;
        Screen.Height = 720;
        var menu = OpenGarage(0);
        host.RunSeconds(2f);
        var model = menu.menuVehicles[menu.vehicleIndex].vehicle!;
        var camera = Camera.Main!;
        // Aims 0.8 above the model's origin so that the press lands on the bike and not at its
        // foot.
        var onBike = camera.WorldToScreenPoint(model.Position + Vector3.UnitY * 0.8f, Screen.Width, Screen.Height);
        var yaw = model.EulerAngles.Y;
        Play($"0 press {onBike.X} {onBike.Y}\n0.1 drag {onBike.X + 60f} {onBike.Y}\n0.2 drag {onBike.X + 90f} {onBike.Y}\n0.3 release {onBike.X + 90f} {onBike.Y}");
        // A degree per pixel, against the drag, as a finger turns it; the turntable's own turn is stopped meanwhile.
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(yaw - 90f, model.EulerAngles.Y)), 0f, 15f);

        var orbit = camera.GetComponent<MenuCamera>()!;
        var panel = UiFixture.At(menu.vehicleStats!.GetComponent<RectTransform>()!);
        var before = orbit.velX;
        // The same 120 pixel drag is made twice, first starting over the stats panel and then in
        // free space. The second shows that the first was ignored because of the panel and not
        // because the drag does nothing.
        Play($"0 move {panel}\n0.1 down Mouse1\n0.2 move {Shifted(panel, 120f)}\n0.3 up Mouse1");
        Assert.Equal(before, orbit.velX);
        Play($"0 move 640 140\n0.1 down Mouse1\n0.2 move 760 140\n0.3 up Mouse1");
        Assert.NotEqual(before, orbit.velX);
    }

    /// <summary>
    /// Moves a script position sideways: "100 200" with 120 becomes "220 200". The invariant
    /// culture keeps the decimal point that scripts need.
    /// </summary>
    static string Shifted(string at, float dx)
    {
        var xy = at.Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{xy[0] + dx} {xy[1]}");
    }

    void Play(string script)
    {
        // Coordinates put into a script use the machine's culture, so a decimal comma is turned
        // into a point: 640,5 becomes 640.5. Passing the elapsed time makes the script's times
        // count from now and not from the start of the host.
        var device = new ScriptedInputDevice(script.Replace(",", "."), GameTime.UnscaledElapsed);
        Engine.Input.Install(device);
        // Stops waiting after 5 s if the script does not finish. The extra frames give the menu
        // time to act on the last event.
        host.RunUntil(() => device.Finished, 5f);
        host.Step(3);
    }

    [Fact]
    public void The_shown_bike_drops_onto_the_turntable_and_the_one_it_replaces_sinks_away()
    {
        var menu = OpenGarage(0);
        host.RunSeconds(2.5f);
        var first = menu.menuVehicles[0].vehicle!;
        Assert.Equal(0f, first.LocalPosition.Y, 3);
        menu.NextArrow();
        // Both bikes move over time, so positions are read after they have come to rest: the shown
        // one at height 0 and the replaced one 15 below.
        host.RunSeconds(2.5f);
        Assert.Equal(-15f, first.LocalPosition.Y, 3);
        Assert.Equal(0f, menu.menuVehicles[1].vehicle!.LocalPosition.Y, 3);
        Assert.True(menu.menuVehicles[1].vehicle!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Buying_a_bike_with_exactly_its_price_owns_it_and_leaves_nothing()
    {
        // The balance equals the price, which is the edge of what is affordable. Unlike paint and
        // rims, a bike is bought by Buy at once, without a confirmation.
        var menu = OpenGarage(1500);
        menu.NextArrow();
        Assert.True(Shown(menu.buyVehicleButton));
        Assert.False(Shown(menu.selectVehicleButton));
        Assert.Equal("$ 1,500", menu.itemPrice!.text);
        Assert.True(menu.locked!.Enabled);

        menu.Buy();
        Assert.Equal(0, PlayerData.currency);
        Assert.Equal(0, store.GetInt(StoredKeys.Currency));
        Assert.Equal(1, store.GetInt("Kite250"));
        // Paid and owned in one write group: a crash keeps both or neither.
        Assert.Equal([StoredKeys.Currency, "Kite250"], Assert.Single(store.Groups));
        Assert.True(menu.menuVehicles[1].unlocked);
        Assert.False(Shown(menu.buyVehicleButton));
        Assert.True(Shown(menu.selectVehicleButton));
        Assert.False(menu.locked.Enabled);
        Assert.Equal("", menu.itemPrice.text);
    }

    [Fact]
    public void A_bike_the_player_cannot_afford_shows_a_notice_and_charges_nothing()
    {
        // One coin short of the price. The notice has nothing to decide, so it offers accept
        // alone, and accept just closes it.
        var menu = OpenGarage(1499);
        menu.NextArrow();
        menu.Buy();
        Assert.Equal(1499, PlayerData.currency);
        Assert.False(menu.menuVehicles[1].unlocked);
        Assert.True(menu.promptPanel!.ActiveSelf);
        Assert.Equal("NOT ENOUGH CURRENCY", menu.promptTitle!.text);
        Assert.False(Shown(menu.cancel));
        menu.accept!.onClick.Invoke();
        Assert.False(menu.promptPanel.ActiveSelf);
    }

    [Fact]
    public void An_owned_colour_costs_nothing_and_offers_apply()
    {
        // An owned item is stored under its kind, its ID and the bike's name. IDs count from 1
        // while the arrays count from 0, so colour 2 is bodyColors[1].
        store.SetInt("BodyColor2Sparrow125", 1);
        var menu = OpenCustomize(0);
        menu.SelectColor(2);
        Assert.Equal(0, menu.incartCr);
        Assert.True(Shown(menu.apply));
        Assert.False(Shown(menu.buy));
        Assert.Equal("Owned", menu.bodyColors[1].priceText!.text);
        Assert.Equal("500", menu.bodyColors[0].priceText!.text);
        // The cart shows as soon as something is selected, even when the total is 0.
        Assert.True(menu.cart!.Enabled);
    }

    [Fact]
    public void An_unowned_colour_with_an_owned_rim_costs_the_colour()
    {
        store.SetInt("VehicleRim3Sparrow125", 1);
        var menu = OpenCustomize(0);
        menu.SelectColor(3);
        menu.SelectRim(3);
        // Only the unowned part is charged: 750 for the colour and nothing for the rim. One unpaid
        // item is enough to offer buy in place of apply.
        Assert.Equal(750, menu.incartCr);
        Assert.False(Shown(menu.apply));
        Assert.True(Shown(menu.buy));
        Assert.Equal("$ 750", menu.itemPrice!.text);
    }

    [Fact]
    public void Paying_for_a_colour_stores_its_index_and_keeps_it_over_the_next_start()
    {
        var menu = OpenCustomize(2000);
        var body = menu.menuVehicles[0].vehicleBody!;
        menu.SelectColor(4);
        // The colour is on the bike as a preview before anything is paid.
        Assert.Same(menu.bodyColors[3].visualUpgrade[0]!.texture, body.MainTexture);
        menu.Buy();
        Assert.Equal("CONFIRM ACTION", menu.promptTitle!.text);
        Assert.True(Shown(menu.cancel));
        // In customize Buy only opens the confirmation; accepting it makes the payment, 2000 - 750
        // = 1250.
        menu.accept!.onClick.Invoke();

        Assert.Equal(1250, PlayerData.currency);
        Assert.Equal(1, store.GetInt("BodyColor4Sparrow125"));
        // The bike's current colour is stored as an array index, 3, while ownership is stored
        // under the ID, 4. Mixing them up would paint the neighbouring colour.
        Assert.Equal(3, store.GetInt("CurrentBodyColorSparrow125"));
        Assert.Equal([StoredKeys.Currency, "BodyColor4Sparrow125", "CurrentBodyColorSparrow125"], Assert.Single(store.Groups));
        // The player stays to try more, the bought colour now owned and free.
        Assert.Equal(MenuManager.State.Customize, menu.state);
        Assert.True(menu.customizePanel!.ActiveSelf);
        Assert.Equal(0, menu.incartCr);
        Assert.Equal("Owned", menu.bodyColors[3].priceText!.text);
        Assert.False(menu.promptPanel!.ActiveSelf);
        Assert.Same(menu.bodyColors[3].visualUpgrade[0]!.texture, body.MainTexture);
        // Back puts the bike's own paint on again, and that must now be the bought colour.
        menu.Back();
        Assert.Same(menu.bodyColors[3].visualUpgrade[0]!.texture, body.MainTexture);

        // A newly opened menu has just the store to go by, so this proves that the colour was
        // saved.
        var again = Open();
        Assert.Same(again.bodyColors[3].visualUpgrade[0]!.texture, again.menuVehicles[0].vehicleBody!.MainTexture);
    }

    [Fact]
    public void The_chosen_swatch_is_marked_the_preview_first_then_what_the_bike_wears()
    {
        store.SetInt("CurrentBodyColorSparrow125", 2);
        var menu = OpenCustomize(0);
        // Gives the swatches marks of their own to switch on and off; Marked relies on them being
        // set.
        foreach (var item in menu.bodyColors.Concat<MenuManager.CustomizeItem>(menu.rims)) item.chosenMark = new SceneObject("Mark " + item.ID);
        Redraw(menu);
        // The stored value is an index, so 2 marks the third swatch. No rim is stored, hence no
        // mark there. A selection below moves the mark away from the worn colour.
        Assert.Equal([2], Marked(menu.bodyColors));
        Assert.Empty(Marked(menu.rims));
        menu.SelectColor(menu.bodyColors[5].ID);
        menu.SelectRim(menu.rims[1].ID);
        Assert.Equal([5], Marked(menu.bodyColors));
        Assert.Equal([1], Marked(menu.rims));
    }

    static int[] Marked(MenuManager.VisualUpgrade[] items) => [.. Enumerable.Range(0, items.Length).Where(i => items[i].chosenMark!.ActiveSelf)];

    [Fact]
    public void Leaving_without_paying_puts_the_old_paint_and_rims_back()
    {
        var menu = OpenCustomize(0);
        var vehicle = menu.menuVehicles[0];
        var paint = vehicle.vehicleBody!.MainTexture;
        var rim = vehicle.VehicleRims!.MainTexture;
        menu.SelectColor(1);
        // A second preview over the first: leaving must restore the paint from before both, not
        // the one previewed last.
        menu.SelectColor(2);
        menu.SelectRim(5);
        Assert.NotSame(paint, vehicle.vehicleBody.MainTexture);
        menu.Back();
        Assert.Same(paint, vehicle.vehicleBody.MainTexture);
        Assert.Same(rim, vehicle.VehicleRims.MainTexture);
        // -1 stands for nothing selected. Without this reset the dropped items would still be in
        // the cart on the next visit.
        Assert.Equal((-1, -1, 0), (menu.selectedColorID, menu.selectedRimID, menu.incartCr));
        Assert.False(store.HasKey("CurrentBodyColorSparrow125"));
    }

    [Fact]
    public void Cancelling_a_confirmation_drops_the_preview_and_charges_nothing()
    {
        // The balance is more than enough, so an unchanged 5000 can come only from cancelling.
        var menu = OpenCustomize(5000);
        var paint = menu.menuVehicles[0].vehicleBody!.MainTexture;
        menu.SelectColor(8);
        menu.Buy();
        menu.cancel!.onClick.Invoke();
        Assert.Equal(5000, PlayerData.currency);
        Assert.Same(paint, menu.menuVehicles[0].vehicleBody!.MainTexture);
        Assert.Equal(MenuManager.State.Customize, menu.state);
    }

    [Fact]
    public void The_share_reward_gives_one_bike_once()
    {
        var menu = OpenGarage(0);
        menu.SharetoUnlock(3);
        // The share is recorded at once, but the bike follows about 5 s later: still locked at 4.9
        // s and unlocked at 5.1 s.
        Assert.Equal("true", store.GetString(StoredKeys.Shared));
        host.RunSeconds(4.9f);
        Assert.False(menu.menuVehicles[3].unlocked);
        host.RunSeconds(0.2f);
        Assert.True(menu.menuVehicles[3].unlocked);
        Assert.Equal(1, store.GetInt("Merlin500"));

        // The reward is already used up, so even 6 s, longer than the delay, must not unlock or
        // store another bike.
        menu.SharetoUnlock(5);
        host.RunSeconds(6f);
        Assert.False(menu.menuVehicles[5].unlocked);
        Assert.False(store.HasKey("Goshawk650"));
    }

    [Fact]
    public void Choosing_a_bike_remembers_it_and_goes_back()
    {
        store.SetInt("Kite250", 1);
        var menu = OpenGarage(0);
        menu.NextArrow();
        menu.ChooseVehicle();
        // Stores the carousel index, 1, whereas ownership is kept under the bike's name.
        Assert.Equal(1, store.GetInt(StoredKeys.SelectedVehicle));
        Assert.Equal(MenuManager.State.Main, menu.state);
    }
}
