/*
 * Checks how the coin balance moves between the static field PlayerData.currency and the key-value
 * store, which can disagree. Deducting starts from the field, while loading, adding and reading
 * start from the store; adding and reading fall back to the field when no balance is stored. Tests
 * therefore give the two different values and see which one decides the result. The last test pins
 * the text of the built store keys.
 */
using Apex.Engine;

namespace Apex.Tests.State;

public sealed class PlayerDataTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one. The field and
    /// the store are static and would otherwise carry one case's balance into the next.
    /// </summary>
    public PlayerDataTests()
    {
        new HeadlessHost();
        PlayerData.currency = 0;
    }

    [Fact]
    public void Loading_from_a_store_without_a_balance_resets_the_whole_store_to_zero_coins()
    {
        KeyValueStore.SetInt(StoredKeys.SessionCount, 1);
        KeyValueStore.SetString(StoredKeys.PlayerName, "Ana");
        PlayerData.currency = 77;
        using var log = Log.Record();

        PlayerData.LoadCurrency();

        Assert.Equal(0, PlayerData.currency);
        Assert.True(KeyValueStore.HasKey(StoredKeys.Currency));
        // The default of -1 tells a stored zero from a missing balance.
        Assert.Equal(0, KeyValueStore.GetInt(StoredKeys.Currency, -1));
        Assert.False(KeyValueStore.HasKey(StoredKeys.SessionCount) || KeyValueStore.HasKey(StoredKeys.PlayerName));
        Assert.Contains((LogLevel.Info, "Player data has been reset."), log.Lines);
    }

    [Fact]
    public void Loading_a_stored_balance_keeps_every_other_key()
    {
        KeyValueStore.SetInt(StoredKeys.Currency, 640);
        KeyValueStore.SetInt(StoredKeys.SessionCount, 3);

        PlayerData.LoadCurrency();

        Assert.Equal(640, PlayerData.currency);
        Assert.Equal(3, KeyValueStore.GetInt(StoredKeys.SessionCount));
    }

    /// <summary>
    /// Plain cases subtract, as in 500 - 120 = 380, and spending the exact balance is allowed.
    /// Asking 300 of 200 is refused whole: the balance stays at 200 rather than dropping to 0.
    /// </summary>
    public static TheoryData<int, int, int, bool> Deductions => new()
    {
        // balance, amount, balance after, refused with a warning
        { 500, 120, 380, false },
        { 200, 200, 0, false },
        { 200, 0, 200, false },
        { 0, 0, 0, false },
        { 0, 500, 0, true },
        { 200, 300, 200, true },
        // A negative price (a cart gone wrong) adds, and stops at the top rather than wrapping.
        { int.MaxValue - 1, -10, int.MaxValue, false },
    };

    [Theory]
    [MemberData(nameof(Deductions))]
    public void Deducting_never_drives_the_balance_negative_and_always_saves(int balance, int amount, int after, bool refused)
    {
        PlayerData.currency = balance;
        using var log = Log.Record();

        PlayerData.DeductCurrency(amount);

        Assert.Equal(after, PlayerData.currency);
        // The store starts empty, so -1 here would mean nothing was written. Refused deductions
        // must save the unchanged balance too.
        Assert.Equal(after, KeyValueStore.GetInt(StoredKeys.Currency, -1));
        Assert.Equal(refused, log.Lines.Exists(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void Deducting_trusts_memory_over_the_store()
    {
        KeyValueStore.SetInt(StoredKeys.Currency, 50);
        PlayerData.currency = 300;

        // Memory gives 300 - 100 = 200. Starting from the stored 50 could not reach that figure.
        PlayerData.DeductCurrency(100);

        Assert.Equal(200, KeyValueStore.GetInt(StoredKeys.Currency));
    }

    /// <summary>
    /// With 50 stored the result is 50 + 1000 = 1050 and the 20 in memory is ignored. With nothing
    /// stored it is 20 + 1000 = 1020.
    /// </summary>
    [Theory]
    [InlineData(true, 1050)]
    [InlineData(false, 1020)]
    public void Adding_trusts_the_store_and_falls_back_to_memory_when_it_has_no_balance(bool stored, int expected)
    {
        if (stored) KeyValueStore.SetInt(StoredKeys.Currency, 50);
        PlayerData.currency = 20;

        PlayerData.AddCurrency(1000);

        Assert.Equal(expected, PlayerData.currency);
        Assert.Equal(expected, KeyValueStore.GetInt(StoredKeys.Currency));
    }

    /// <summary>
    /// int.MaxValue - 100 + 600 passes the top by 500 and is held at int.MaxValue; the low end
    /// works the same way. A negative stored balance is still added to as it stands: -100 + 600 =
    /// 500.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 600, int.MaxValue)]
    [InlineData(int.MaxValue - 100, 600, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    [InlineData(-100, 600, 500)]
    public void A_balance_stops_at_the_ends_of_an_int_instead_of_wrapping(int stored, int amount, int expected)
    {
        KeyValueStore.SetInt(StoredKeys.Currency, stored);

        PlayerData.AddCurrency(amount);

        Assert.Equal((expected, expected), (PlayerData.currency, KeyValueStore.GetInt(StoredKeys.Currency)));
    }

    /// <summary>
    /// A stored 70 replaces the 5 in the field as well as being returned. Without a stored balance
    /// the 5 stands.
    /// </summary>
    [Theory]
    [InlineData(true, 70)]
    [InlineData(false, 5)]
    public void Getting_the_balance_rereads_the_store(bool stored, int expected)
    {
        if (stored) KeyValueStore.SetInt(StoredKeys.Currency, 70);
        PlayerData.currency = 5;

        Assert.Equal(expected, PlayerData.GetCurrency());
        Assert.Equal(expected, PlayerData.currency);
    }

    /// <summary>
    /// These strings name values in players' saved files, so a change of format would leave
    /// existing values unread under their old keys.
    /// </summary>
    [Fact]
    public void Built_keys_join_their_parts_without_separators()
    {
        Assert.Equal(
            ["BodyColor3Bike_A", "VehicleRim12Bike_A", "CurrentBodyColorBike_A", "CurrentRimBike_A", "levelss0", "levelss19", "BestTimeKestrel-1", "BestTimeFloatKestrel-1"],
            [StoredKeys.BodyColor(3, "Bike_A"), StoredKeys.VehicleRim(12, "Bike_A"), StoredKeys.CurrentBodyColor("Bike_A"), StoredKeys.CurrentRim("Bike_A"),
             StoredKeys.LevelFlag(0), StoredKeys.LevelFlag(19), StoredKeys.BestTime("Kestrel-1"), StoredKeys.BestTimeFloat("Kestrel-1")]);
        // Unlocking stores 1 under the bare vehicle name, with no prefix.
        PlayerData.Unlock("Bike_A");
        Assert.Equal(1, KeyValueStore.GetInt("Bike_A"));
    }
}
