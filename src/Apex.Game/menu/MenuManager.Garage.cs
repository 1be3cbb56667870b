using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>The garage: the bike turntable and carousel, stat bars, buying bikes, the share reward, paint and rims.</summary>
public partial class MenuManager
{
    [Serializable]
    public class MenuVehicle
    {
        public string name = string.Empty;
        public string resourceName = string.Empty;
        public Transform? vehicle;
        public int price;
        public bool unlocked;
        public Material? vehicleBody;
        public Material? VehicleRims;
        public float speed, acceleration, handling, braking;
    }

    [Serializable]
    public class CustomizeItem
    {
        public string name = string.Empty;
        public int ID;
        public int price;
        public Text? priceText;
        /// <summary>Shown on the offer the bike has, or the one being previewed.</summary>
        public SceneObject? chosenMark;
        public bool unlocked;
    }

    [Serializable]
    public class BodyColorAndRims
    {
        public string vehicle_name = string.Empty;
        public Texture? texture;
    }

    [Serializable]
    public class VisualUpgrade : CustomizeItem
    {
        public BodyColorAndRims?[] visualUpgrade = [];
    }

    /// <summary>The garage shows at most this many bikes, whatever the list holds.</summary>
    const int GarageBikes = 12;

    const float HiddenHeight = -15f;
    const float ArrowGuardSeconds = 0.8f;

    public MenuVehicle[] menuVehicles = [];
    public VisualUpgrade[] bodyColors = [];
    public VisualUpgrade[] rims = [];
    public Texture?[] PersonMaterial = [];
    public int[] BikeMaxSpeed = [];

    public Text? vehicleName, itemPrice;
    public Button? selectVehicleButton, buyVehicleButton, customizeButton, shareUnlockBtn;
    public Image? speed, accel, handling, braking;
    public Button? apply, buy;
    public Image? locked, cart;
    public Button? VnextArrow, VprevArrow;

    public int vehicleIndex;
    public int prevVehicleIndex;
    public int bodyColPrice, rimPrice, incartCr;
    public int selectedColorID = -1, selectedRimID = -1;
    public Texture? lastColTex, lastRimTex;
    public int bikeUnlockNum;
    public bool ObjClik = true;
    public bool raycastTarget;
    public bool _autoRotate;
    public float rotateDir = 1f;

    int LastBikeIndex => Math.Min(menuVehicles.Length, GarageBikes) - 1;

    MenuVehicle? CurrentBike => vehicleIndex >= 0 && vehicleIndex <= LastBikeIndex ? menuVehicles[vehicleIndex] : null;

    /// <summary>A stored index the garage cannot show (a shorter bike list, a damaged value) falls back to the first bike.</summary>
    int ShownBikeIndex(int stored) => stored >= 0 && stored <= LastBikeIndex ? stored : 0;

    // ---- Ownership at menu start ----

    void CheckForUnlockedVehicles()
    {
        for (var i = 0; i <= LastBikeIndex; i++)
        {
            var bike = menuVehicles[i];
            var key = StoredKeys.VehicleOwned(bike.resourceName);
            if (bike.unlocked) KeyValueStore.SetInt(key, 1);
            bike.unlocked = KeyValueStore.GetInt(key) == 1;
        }
    }

    // ---- Carousel ----

    /// <summary>Shows the bike at <see cref="vehicleIndex"/>: it takes over the turntable angle and drops in.</summary>
    public void CycleVehicles()
    {
        if (CurrentBike?.vehicle is { } model)
        {
            if (ShownBikeIndex(prevVehicleIndex) == prevVehicleIndex && menuVehicles[prevVehicleIndex].vehicle is { } previous)
                model.WorldRotation = previous.WorldRotation;
            model.SceneObject.SetActive(true);
            Tween.MoveTo(model.SceneObject, AtHeight(model, 0f), local: true).SetDelay(1f).SetEase(EaseType.easeOutBack);
        }
        UpdateUI();
    }

    static Vector3 AtHeight(Transform model, float height) => model.LocalPosition with { Y = height };

    public void NextArrow()
    {
        ButtonSFX();
        if (state == State.VehicleSelect && ObjClik)
        {
            SendCurrentBikeAway(1f);
            prevVehicleIndex = vehicleIndex;
            vehicleIndex = vehicleIndex >= LastBikeIndex ? 0 : vehicleIndex + 1;
            CycleVehicles();
        }
        else if (state == State.TrackSelect) NextTrack();
        GuardArrows(VnextArrow);
    }

    public void PreviousArrow()
    {
        ButtonSFX();
        if (state == State.VehicleSelect && ObjClik)
        {
            SendCurrentBikeAway(Tween.DefaultTime);
            prevVehicleIndex = vehicleIndex;
            vehicleIndex = vehicleIndex > 0 ? vehicleIndex - 1 : LastBikeIndex;
            CycleVehicles();
        }
        else if (state == State.TrackSelect) PreviousTrack();
        GuardArrows(VprevArrow);
    }

    /// <summary>Leaving the garage on a bike not owned puts the chosen one back on the turntable: the one RACE hands over.</summary>
    void ShowRacedBike()
    {
        if (CurrentBike is not { unlocked: false }) return;
        SendCurrentBikeAway(Tween.DefaultTime);
        prevVehicleIndex = vehicleIndex;
        vehicleIndex = ShownBikeIndex(KeyValueStore.GetInt(StoredKeys.SelectedVehicle));
        CycleVehicles();
    }

    void SendCurrentBikeAway(float seconds)
    {
        if (CurrentBike?.vehicle is { } model)
            Tween.MoveTo(model.SceneObject, AtHeight(model, HiddenHeight), local: true).SetTime(seconds).SetEase(EaseType.easeInBack);
    }

    /// <summary>
    /// One press per 0.8 s: the pressed arrow rests until <see cref="resetClick"/>. Each press has its own reset,
    /// so a second press never holds both arrows off for longer.
    /// </summary>
    void GuardArrows(Button? pressed)
    {
        CallLater(resetClick, ArrowGuardSeconds);
        if (pressed is not null) pressed.interactable = false;
        ObjClik = false;
    }

    public void resetClick()
    {
        ObjClik = true;
        if (VnextArrow is not null) VnextArrow.interactable = true;
        if (VprevArrow is not null) VprevArrow.interactable = true;
    }

    // ---- Turntable and stat bars, every frame ----

    void RotateVehicle()
    {
        if (CurrentBike?.vehicle is not { } model) return;
        if (autoRotateVehicles) TurnAboutOwnUp(model, rotateSpeed * GameTime.Delta * rotateDir);
        if (!rotateVehicleByDrag) return;

        if (Input.GetButtonDown("Fire1"))
        {
            // A press on a panel is the panel's, whatever lies behind it.
            raycastTarget = !UiSystem.IsPointerOverUi && PointerIsOnBike(model);
            dragFrom = Input.MousePosition;
        }
        if (Input.GetButtonUp("Fire1"))
        {
            if (raycastTarget) rotateDir = Input.MousePosition.X / Math.Max(Screen.Width, 1) < 0.5f ? 1f : -1f;
            if (_autoRotate) autoRotateVehicles = _autoRotate;
            raycastTarget = false;
        }
        else if (raycastTarget && Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Moved)
            TurnAboutOwnUp(model, -Input.GetTouch(0).DeltaPosition.X);
        else if (raycastTarget && Input.TouchCount == 0 && Input.GetButton("Fire1"))
        {
            // The desktop has no touches: the mouse held on the bike turns it, a degree per pixel, as a finger does.
            var at = Input.MousePosition;
            TurnAboutOwnUp(model, -(at.X - dragFrom.X));
            dragFrom = at;
        }
    }

    Vector2 dragFrom;

    /// <summary>A press on the bike stops the automatic turn so the player can turn it by hand; a press elsewhere resumes it.</summary>
    bool PointerIsOnBike(Transform model)
    {
        if (Camera.Main is not { } camera) return raycastTarget;
        var (origin, direction) = camera.ScreenPointToRay(Input.MousePosition, Screen.Width, Screen.Height);
        if (!Physics.Raycast(origin, direction, out var hit)) return raycastTarget;
        var onBike = raycastTarget;
        foreach (var collider in model.SceneObject.GetComponentsInChildren<Collider>())
        {
            onBike = hit.Collider == collider;
            autoRotateVehicles = onBike ? false : _autoRotate;
        }
        return onBike;
    }

    static void TurnAboutOwnUp(Transform model, float degrees) => model.Rotate(new Vector3(0f, degrees, 0f));

    void LerpStats()
    {
        if (CurrentBike is not { } bike) return;
        var t = Math.Clamp(3f * GameTime.Delta, 0f, 1f);
        EaseFill(speed, bike.speed, t);
        EaseFill(accel, bike.acceleration, t);
        EaseFill(handling, bike.handling, t);
        EaseFill(braking, bike.braking, t);
    }

    static void EaseFill(Image? bar, float target, float t)
    {
        if (bar is not null) bar.fillAmount += (target - bar.fillAmount) * t;
    }

    // ---- Garage redraw ----

    void UpdateVehicleUI()
    {
        if (CurrentBike is not { } bike) return;
        Log.Info(vehicleIndex + "  vehicle ");
        if (vehicleName is not null) vehicleName.text = (vehicleIndex + 1) + ":  " + bike.name;
        if (itemPrice is not null) itemPrice.text = bike.unlocked ? string.Empty : "$ " + Grouped(bike.price);
        if (locked is not null) locked.Enabled = !bike.unlocked;
        Show(selectVehicleButton, bike.unlocked);
        Show(customizeButton, bike.unlocked);
        Show(buyVehicleButton, !bike.unlocked);
        Show(shareUnlockBtn, false);
        SetTitle("VEHICLE SELECT");
    }

    // ---- Buying ----

    public void Buy()
    {
        switch (state)
        {
            case State.VehicleSelect: BuyVehicle(); break;
            case State.Customize: BuyCustomization(); break;
            case State.TrackSelect: BuyTrack(); break;
        }
    }

    void BuyVehicle()
    {
        if (CurrentBike is not { unlocked: false } bike) return;
        if (PlayerData.currency < bike.price)
        {
            // The level panel tells a player who is short of coins; so does the garage.
            ShowNotice(NotEnoughCurrency, "You do not have enough currency to buy this vehicle");
            return;
        }
        // Paid and owned together, or neither, whatever stops the game in between.
        using (KeyValueStore.Group())
        {
            PlayerData.DeductCurrency(bike.price);
            Own(bike);
        }
        UpdateUI();
        ClosePromptPanel();
    }

    const string NotEnoughCurrency = "NOT ENOUGH CURRENCY";

    static void Own(MenuVehicle bike)
    {
        bike.unlocked = true;
        KeyValueStore.SetInt(StoredKeys.VehicleOwned(bike.resourceName), 1);
    }

    // ---- Share reward ----

    public void SharetoUnlock(int bikeNum)
    {
        bikeUnlockNum = bikeNum;
        if (KeyValueStore.HasKey(StoredKeys.Shared)) return;
        KeyValueStore.SetString(StoredKeys.Shared, StoredKeys.SharedClaimed);
        CallLater(DelayRewardBike, 5f);
    }

    public void DelayRewardBike()
    {
        if (ShownBikeIndex(bikeUnlockNum) != bikeUnlockNum) return;
        Own(menuVehicles[bikeUnlockNum]);
        UpdateUI();
    }

    // ---- Paint and rims ----

    public void CheckForUnlockedCustomizations()
    {
        if (CurrentBike is not { } bike) return;
        foreach (var color in bodyColors)
            color.unlocked = KeyValueStore.GetInt(StoredKeys.BodyColor(color.ID, bike.resourceName)) == 1;
        foreach (var rim in rims)
            rim.unlocked = KeyValueStore.GetInt(StoredKeys.VehicleRim(rim.ID, bike.resourceName)) == 1;
    }

    public void SelectColor(int id)
    {
        ButtonSFX();
        if (CurrentBike?.vehicleBody is not { } body) return;
        Preview(bodyColors, id, body, ref lastColTex, ref selectedColorID, ref bodyColPrice, MissingColor);
    }

    public void SelectRim(int id)
    {
        ButtonSFX();
        if (CurrentBike?.VehicleRims is not { } rimMaterial) return;
        Preview(rims, id, rimMaterial, ref lastRimTex, ref selectedRimID, ref rimPrice, MissingRim);
    }

    /// <summary>Puts the offer with this ID on the bike for a look, remembering the texture to go back to, and prices it into the cart.</summary>
    void Preview(VisualUpgrade[] items, int id, Material material, ref Texture? last, ref int selected, ref int price, Func<int, string> missing)
    {
        last ??= material.MainTexture;
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].ID != id) continue;
            selected = i;
            price = items[i].unlocked ? 0 : items[i].price;
            if (TextureFor(items[i], vehicleIndex) is { } texture) material.MainTexture = texture;
            else Log.Info(missing(i));
        }
        UpdateUI();
    }

    static Texture? TextureFor(VisualUpgrade item, int bike) =>
        bike >= 0 && bike < item.visualUpgrade.Length ? item.visualUpgrade[bike]?.texture : null;

    static string MissingColor(int index) =>
        "You haven't properly configured color customizations for this vehicle! Ensure you have assigned a material for your vehicle and the index [" + index + "] of this customization exists or isn't null.";

    static string MissingRim(int index) =>
        "You haven't properly configured rim customizations for this vehicle! Ensure you have assigned a material for your vehicle and the index [" + index + "] of this customization exists or isn't null.";

    void UpdateCustomizeUI()
    {
        incartCr = bodyColPrice + rimPrice;
        foreach (var item in bodyColors.Concat<CustomizeItem>(rims))
            if (item.priceText is not null) item.priceText.text = item.unlocked ? "Owned" : Grouped(item.price);
        var bike = CurrentBike?.resourceName ?? string.Empty;
        MarkChosen(bodyColors, selectedColorID, StoredKeys.CurrentBodyColor(bike));
        MarkChosen(rims, selectedRimID, StoredKeys.CurrentRim(bike));
        colorsPanel?.SetActive(true);
        Show(apply, incartCr <= 0 && (selectedColorID >= 0 || selectedRimID >= 0));
        Show(buy, incartCr > 0);
        if (itemPrice is not null) itemPrice.text = "$ " + Grouped(incartCr);
        SetTitle("CUSTOMIZE");
    }

    /// <summary>Marks the previewed offer, or else the one the bike wears.</summary>
    static void MarkChosen(VisualUpgrade[] items, int previewed, string currentKey)
    {
        var chosen = previewed >= 0 ? previewed : KeyValueStore.GetInt(currentKey, -1);
        for (var i = 0; i < items.Length; i++) Show(items[i].chosenMark, i == chosen);
    }

    void BuyCustomization()
    {
        if (PlayerData.currency < incartCr)
            ShowNotice(NotEnoughCurrency, "You do not have enough currency to make this purchase");
        else
            ShowConfirmation("CONFIRM ACTION", "Do you really want to make this purchase?");
    }

    /// <summary>The confirmed purchase: pay the cart and keep the previewed paint and rims. The player stays to try more.</summary>
    void PayForCustomization()
    {
        using (KeyValueStore.Group())
        {
            PlayerData.DeductCurrency(incartCr);
            ApplySelected();
        }
        bodyColPrice = rimPrice = 0;
        UpdateUI();
    }

    public void ApplyCustomizationChanges()
    {
        ApplySelected();
        Back();
    }

    void ApplySelected()
    {
        if (selectedColorID >= 0) ApplyColorCustomization(selectedColorID, vehicleIndex);
        if (selectedRimID >= 0) ApplyRimCustomization(selectedRimID, vehicleIndex);
    }

    public void ApplyColorCustomization(int index, int bike)
    {
        if (!TryApply(bodyColors, index, bike, StoredKeys.BodyColor, StoredKeys.CurrentBodyColor, b => b.vehicleBody))
            Log.Error(MissingColor(index));
        lastColTex = null;
    }

    public void ApplyRimCustomization(int index, int bike)
    {
        if (!TryApply(rims, index, bike, StoredKeys.VehicleRim, StoredKeys.CurrentRim, b => b.VehicleRims))
            Log.Error(MissingRim(index));
        lastRimTex = null;
    }

    /// <summary>Owns the item for the bike, remembers it as the bike's choice and puts its texture on; false when an entry is missing.</summary>
    bool TryApply(VisualUpgrade[] items, int index, int bike, Func<int, string, string> ownedKey, Func<string, string> currentKey,
        Func<MenuVehicle, Material?> material)
    {
        if (index < 0 || index >= items.Length || bike < 0 || bike > LastBikeIndex) return false;
        var item = items[index];
        var vehicle = menuVehicles[bike];
        item.unlocked = true;
        var owned = ownedKey(item.ID, vehicle.resourceName);
        if (!KeyValueStore.HasKey(owned)) KeyValueStore.SetInt(owned, 1);
        KeyValueStore.SetInt(currentKey(vehicle.resourceName), index);
        if (material(vehicle) is not { } target || TextureFor(item, bike) is not { } texture) return false;
        target.MainTexture = texture;
        return true;
    }

    /// <summary>Drops an unpaid preview: the bike gets back the textures it had before it.</summary>
    public void RevertCustomizationChanges()
    {
        if (lastColTex is not null && CurrentBike?.vehicleBody is { } body) body.MainTexture = lastColTex;
        if (lastRimTex is not null && CurrentBike?.VehicleRims is { } rimMaterial) rimMaterial.MainTexture = lastRimTex;
        bodyColPrice = rimPrice = incartCr = 0;
        selectedColorID = selectedRimID = -1;
        lastColTex = lastRimTex = null;
    }

    public void LoadCustomizations()
    {
        for (var i = 0; i <= LastBikeIndex; i++)
        {
            var name = menuVehicles[i].resourceName;
            if (KeyValueStore.HasKey(StoredKeys.CurrentBodyColor(name)))
                ApplyColorCustomization(KeyValueStore.GetInt(StoredKeys.CurrentBodyColor(name)), i);
            if (KeyValueStore.HasKey(StoredKeys.CurrentRim(name)))
                ApplyRimCustomization(KeyValueStore.GetInt(StoredKeys.CurrentRim(name)), i);
        }
    }
}
