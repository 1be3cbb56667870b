using Apex.Engine;

namespace Apex;

/// <summary>
/// The coin balance, shared by every scene and mirrored in the store under "Currency", and the one reset of all
/// stored data. Everything is static; the component carries no state of its own.
/// </summary>
public class PlayerData : Component
{
    /// <summary>The balance after a reset.</summary>
    static readonly int startingCurrency = 0;

    /// <summary>The balance in memory, read directly for display and affordability tests.</summary>
    public static int currency;

    /// <summary>Erases the whole store, not only the balance, and starts the balance over.</summary>
    public static void ClearData()
    {
        KeyValueStore.DeleteAll();
        currency = startingCurrency;
        SaveCurrency();
        Log.Info("Player data has been reset.");
    }

    public static void SaveCurrency() => KeyValueStore.SetInt(StoredKeys.Currency, currency);

    /// <summary>Additions trust the store over memory: the stored balance, or the one in memory when absent, plus the amount.</summary>
    public static void AddCurrency(int amount)
    {
        currency = Saturated((long)KeyValueStore.GetInt(StoredKeys.Currency, currency) + amount);
        SaveCurrency();
    }

    public static int GetCurrency()
    {
        currency = KeyValueStore.GetInt(StoredKeys.Currency, currency);
        return currency;
    }

    /// <summary>
    /// Deductions trust memory. An empty balance pays nothing, and neither does an amount larger than the balance:
    /// that would leave it negative, so it is refused with a warning. The balance is saved either way.
    /// </summary>
    public static void DeductCurrency(int amount)
    {
        if (amount > currency)
            Log.Warning($"Cannot deduct {amount} coins from a balance of {currency}; nothing was deducted.");
        else if (currency >= 1)
            currency = Saturated((long)currency - amount);
        SaveCurrency();
    }

    /// <summary>A balance past the ends of an int stops there: wrapping would turn a fortune into a debt.</summary>
    static int Saturated(long balance) => (int)Math.Clamp(balance, int.MinValue, int.MaxValue);

    /// <summary>Restores the balance; a store without one is a fresh install and is reset completely.</summary>
    public static void LoadCurrency()
    {
        if (KeyValueStore.HasKey(StoredKeys.Currency)) currency = KeyValueStore.GetInt(StoredKeys.Currency, currency);
        else ClearData();
    }

    /// <summary>Marks the item (a bike's resource name) as owned.</summary>
    public static void Unlock(string name) => KeyValueStore.SetInt(StoredKeys.VehicleOwned(name), 1);
}
