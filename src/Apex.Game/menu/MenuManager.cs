using System.Collections;
using System.Globalization;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The menu scene's state machine: which of the six panels shows, the fades between them, the prompt panel,
/// the settings and the start-up that restores all of it from the store. The garage and the track select are
/// the other two files of this class; the statics carry the chosen level over to the race scene.
/// </summary>
public partial class MenuManager : Component
{
    public enum State { Main = 0, Settings = 1, TrackSelect = 2, VehicleSelect = 3, Loading = 4, Customize = 5 }

    // ---- Shared with the race scene; they outlive the menu scene ----

    public static MenuManager? mee;
    public static int CurrentLevel = 1;
    public static int CurrentLevelReward = 1;
    public static bool ComingForLevels;
    public static int LpCount;
    public static int Bpcount;

    // ---- Panels and header ----

    public SceneObject? mainPanel, vehicleSelectPanel, trackSelectPanel, customizePanel, settingsPanel, loadingPanel;
    public SceneObject? promptPanel, vehicleStats, colorsPanel;
    public Text? playerCurrency, menuState;
    public Image? screenFade, loadingBar;

    // ---- Settings ----

    public InputField? playerName;
    public Slider? masterVolume;
    public Dropdown? graphicLevel;
    public Toggle? mobileTouchSteer, mobileTiltSteer, mobileAutoAcceleration;

    // ---- Prompt ----

    public Text? promptTitle, promptText;
    public Button? accept, cancel;

    // ---- Tuning ----

    public bool autoRotateVehicles = true;
    public bool rotateVehicleByDrag = true;
    public float rotateSpeed = 5f;
    public int maxOpponents = 5;
    public int raceTypes = 7;
    public bool applyExpensiveGraphicChanges;
    public float fadeSpeed = 0.5f;
    public bool fadeOnStart = true;
    public bool fadeOnExit = true;

    // ---- Working state ----

    public State state = State.Main;
    public State previousState = State.Main;

    protected override void OnCreated()
    {
        PlayerData.LoadCurrency();
        if (KeyValueStore.HasKey(StoredKeys.SelectedVehicle)) vehicleIndex = ShownBikeIndex(KeyValueStore.GetInt(StoredKeys.SelectedVehicle));
        masterVolume?.SetValueWithoutNotify(KeyValueStore.HasKey(StoredKeys.MasterVolume)
            ? KeyValueStore.GetFloat(StoredKeys.MasterVolume)
            : StoredKeys.MasterVolumeWhenAbsent);

        var level = GraphicLevelFor(SystemInfo.GraphicsMemorySize);
        KeyValueStore.SetInt(StoredKeys.GraphicLevel, level);
        SetGraphicsQuality(KeyValueStore.GetInt(StoredKeys.GraphicLevel));

        if (KeyValueStore.HasKey(StoredKeys.PlayerName) && playerName is not null)
            playerName.text = KeyValueStore.GetString(StoredKeys.PlayerName);
        var controlType = KeyValueStore.GetString(StoredKeys.MobileControlType);
        mobileAutoAcceleration?.SetIsOnWithoutNotify(KeyValueStore.GetString(StoredKeys.AutoAcceleration) == StoredKeys.AutoAccelerationOn);
        mobileTouchSteer?.SetIsOnWithoutNotify(controlType == StoredKeys.TouchControl);
        mobileTiltSteer?.SetIsOnWithoutNotify(controlType == StoredKeys.TiltControl);

        CheckForUnlockedVehiclesAndTracks();
        LoadCustomizations();
    }

    protected override void BeforeFirstFrame()
    {
        mee = this;
        if (fadeOnStart && screenFade is not null) StartRoutine(nameof(ScreenFadeOut), ScreenFadeOut(fadeSpeed));

        state = State.Main;
        vehicleIndex = ShownBikeIndex(KeyValueStore.GetInt(StoredKeys.SelectedVehicle));
        Log.Info("aaa    " + vehicleIndex);
        CycleVehicles();

        masterVolume?.onValueChanged.AddListener(_ => SetMasterVolFromSlider());
        playerName?.onEndEdit.AddListener(_ => SetPlayerNameFromInputField());
        graphicLevel?.onValueChanged.AddListener(_ => GetGrahicLevelFromDropdown());
        mobileAutoAcceleration?.onValueChanged.AddListener(_ => ToggleAutoAccel());
        graphicLevel?.SetValueWithoutNotify(QualitySettings.GetQualityLevel());

        selectedColorID = selectedRimID = -1;
        _autoRotate = autoRotateVehicles;

        InitialiseLevelFlags();
        Log.Info(" ----unlocked " + KeyValueStore.GetInt(StoredKeys.UnlockedLevels));

        if (ComingForLevels)
        {
            ComingForLevels = false;
            state = State.VehicleSelect;
            Log.Info(vehicleIndex + " index ");
            if (CurrentBike?.vehicle is { } model) model.LocalPosition = new System.Numerics.Vector3(0.06f, -1f, -0.09f);
            CycleVehicles();
        }
    }

    protected override void EveryFrame()
    {
        RotateVehicle();
        LerpStats();
        if (Engine.Input.GetKeyDown(KeyCode.Escape) && !OptionsPanel.HoldsKeys) EscapeBack();
    }

    /// <summary>Escape steps back: an open prompt closes first, then one panel back; on the main panel it does nothing, it never quits.</summary>
    void EscapeBack()
    {
        if (promptPanel is { ActiveSelf: true }) ClosePromptPanel();
        else if (state is not (State.Main or State.Loading)) Back();
    }

    /// <summary>601 MB and up gets the high level, 451 to 600 the medium one, anything less the low one.</summary>
    public static int GraphicLevelFor(int graphicsMemoryMb) => graphicsMemoryMb >= 601 ? 2 : graphicsMemoryMb >= 451 ? 1 : 0;

    // ---- Redraw ----

    /// <summary>Redraws everything for the current state.</summary>
    public void UpdateUI()
    {
        // The main panel's own title, so Back to it never leaves the last panel's title up.
        mainTitle ??= menuState?.text ?? string.Empty;
        if (playerCurrency is not null) playerCurrency.text = "$ " + Grouped(PlayerData.currency);
        if (cart is not null) cart.Enabled = state == State.Customize;
        var browsing = state is State.TrackSelect or State.VehicleSelect;
        nextArrow?.SetActive(browsing);
        prevArrow?.SetActive(browsing);
        vehicleStats?.SetActive(state is State.VehicleSelect or State.Customize);

        mainPanel?.SetActive(state == State.Main);
        settingsPanel?.SetActive(state == State.Settings);
        trackSelectPanel?.SetActive(state == State.TrackSelect);
        vehicleSelectPanel?.SetActive(state == State.VehicleSelect);
        loadingPanel?.SetActive(state == State.Loading);
        customizePanel?.SetActive(state == State.Customize);

        switch (state)
        {
            case State.Main:
                SetTitle(mainTitle);
                if (itemPrice is not null) itemPrice.text = string.Empty;
                if (locked is not null) locked.Enabled = false;
                break;
            case State.Settings:
                SetTitle("SETTINGS");
                break;
            case State.TrackSelect:
                UpdateTrackUI();
                break;
            case State.VehicleSelect:
                UpdateVehicleUI();
                break;
            case State.Customize:
                UpdateCustomizeUI();
                break;
        }
    }

    string? mainTitle;

    void SetTitle(string title)
    {
        if (menuState is not null) menuState.text = title;
    }

    /// <summary>Whole coins with thousands separators, the way every balance and price reads.</summary>
    public static string Grouped(int amount) => amount.ToString("#,0", CultureInfo.InvariantCulture);

    static void Show(SceneObject? o, bool shown) => o?.SetActive(shown);

    static void Show(Component? widget, bool shown) => widget?.SceneObject.SetActive(shown);

    // ---- State changes ----

    public void VehicleSelect()
    {
        PlayMainButtonSound();
        state = State.VehicleSelect;
        Bpcount++;
        RedrawThroughFade();
    }

    public void TrackSelect()
    {
        PlayMainButtonSound();
        state = State.TrackSelect;
        var unlockedLevels = StoredProgress.UnlockedLevels();
        trackIndex = NewestOpenTrackIndex(unlockedLevels);
        LpCount++;
        Log.Info("clevel " + unlockedLevels);
        RedrawThroughFade();
    }

    public void Customize()
    {
        state = State.Customize;
        CheckForUnlockedCustomizations();
        UpdateUI();
    }

    public void Settings()
    {
        if (state == State.Settings) state = previousState;
        else
        {
            previousState = state;
            state = State.Settings;
        }
        UpdateUI();
    }

    public void Back()
    {
        ButtonSFX();
        Log.Info(state.ToString());
        switch (state)
        {
            case State.Settings: state = previousState; break;
            case State.TrackSelect: state = State.VehicleSelect; break;
            case State.VehicleSelect:
                ShowRacedBike();
                state = State.Main;
                break;
            case State.Customize:
                RevertCustomizationChanges();
                state = State.VehicleSelect;
                break;
        }
        RedrawThroughFade();
    }

    public void ChooseVehicle()
    {
        KeyValueStore.SetInt(StoredKeys.SelectedVehicle, vehicleIndex);
        Back();
    }

    /// <summary>Hides the given panel (bound to close buttons).</summary>
    public void Close(SceneObject panel) => panel.SetActive(false);

    /// <summary>Without a fade the panels stay as they are until the next redraw.</summary>
    void RedrawThroughFade()
    {
        if (fadeOnStart && screenFade is not null) StartRoutine(nameof(ScreenFadeInOut), ScreenFadeInOut(fadeSpeed, UpdateUI));
    }

    // ---- Fades: only the fade image's alpha changes ----

    /// <summary>Darkens the screen, switches with <paramref name="method"/> while it is dark, and lightens it again; a fade already running wins.</summary>
    public IEnumerator ScreenFadeInOut(float speed, Action method)
    {
        if (screenFade is null || screenFade.color.A > 0f) yield break;
        while (screenFade.color.A < 1f)
        {
            SetFade(screenFade.color.A + speed * GameTime.Delta);
            yield return null;
        }
        CallLater(method, 0.01f);
        yield return Wait.Seconds(0.3f);
        while (screenFade.color.A > 0f)
        {
            SetFade(screenFade.color.A - speed * GameTime.Delta);
            yield return null;
        }
    }

    /// <summary>The menu opens from black.</summary>
    public IEnumerator ScreenFadeOut(float speed)
    {
        if (screenFade is null || screenFade.color.A > 0f) yield break;
        SetFade(1f);
        while (screenFade.color.A > 0f)
        {
            yield return null;
            SetFade(screenFade.color.A - speed * GameTime.Delta);
        }
    }

    public IEnumerator ScreenFadeIn(float speed, bool loadScene, string scene)
    {
        if (screenFade is null) yield break;
        SetFade(0f);
        while (screenFade.color.A < 1f)
        {
            SetFade(screenFade.color.A + speed * GameTime.Delta);
            yield return null;
        }
        SceneLoader.Load(scene);
    }

    void SetFade(float alpha)
    {
        // Clamped, so a finished fade leaves exactly 0 and the next one may start.
        screenFade!.color = screenFade.color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    // ---- Prompt ----

    public void CreatePromptPanel(string title, string prompt)
    {
        if (promptTitle is not null) promptTitle.text = title;
        if (promptText is not null) promptText.text = prompt;
        promptPanel?.SetActive(true);
    }

    /// <summary>A notice: its one button only closes it.</summary>
    void ShowNotice(string title, string prompt)
    {
        Rewire(accept, ClosePromptPanel);
        Show(cancel, false);
        CreatePromptPanel(title, prompt);
    }

    /// <summary>A question: accept completes the purchase, cancel closes it.</summary>
    void ShowConfirmation(string title, string prompt)
    {
        Rewire(accept, AcceptPrompt);
        Rewire(cancel, ClosePromptPanel);
        Show(cancel, true);
        CreatePromptPanel(title, prompt);
    }

    static void Rewire(Button? button, Action listener)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(listener);
    }

    public void ClosePromptPanel()
    {
        promptPanel?.SetActive(false);
        RevertCustomizationChanges();
        UpdateUI();
    }

    public void AcceptPrompt()
    {
        if (state == State.Customize) PayForCustomization();
        UpdateUI();
        ClosePromptPanel();
    }

    // ---- Sounds ----

    public void ButtonSFX() => SoundManager.instance?.PlaySound("Button", true);

    static void PlayMainButtonSound() => SoundManager.instance?.PlaySound("mainButton", true);

    // ---- Settings ----

    public void SetMasterVolFromSlider()
    {
        if (masterVolume is null) return;
        KeyValueStore.SetFloat(StoredKeys.MasterVolume, masterVolume.value);
        SoundManager.instance?.SetVolume();
    }

    public void GetGrahicLevelFromDropdown()
    {
        if (graphicLevel is not null) SetGraphicsQuality(graphicLevel.value);
    }

    public void SetGraphicsQuality(int level)
    {
        QualitySettings.SetQualityLevel(level, applyExpensiveGraphicChanges);
        KeyValueStore.SetInt(StoredKeys.GraphicLevel, level);
    }

    public void SetPlayerNameFromInputField()
    {
        if (playerName is not null) KeyValueStore.SetString(StoredKeys.PlayerName, playerName.text);
    }

    // The two steering toggles exclude each other; they are set quietly so neither handler sets the other off.
    // Without a tilt sensor there is no tilt toggle, so touch turns off again to riding by the keys alone.
    public void ToggleTouchControl(bool on) =>
        SetControlType(on || SystemInfo.SupportsAccelerometer ? StoredKeys.TouchControl : StoredKeys.KeysControl);

    public void ToggleTiltControl(bool _) => SetControlType(StoredKeys.TiltControl);

    void SetControlType(string type)
    {
        mobileTouchSteer?.SetIsOnWithoutNotify(type == StoredKeys.TouchControl);
        mobileTiltSteer?.SetIsOnWithoutNotify(type == StoredKeys.TiltControl);
        KeyValueStore.SetString(StoredKeys.MobileControlType, type);
    }

    public void ToggleAutoAccel()
    {
        if (mobileAutoAcceleration is null) return;
        KeyValueStore.SetString(StoredKeys.AutoAcceleration,
            mobileAutoAcceleration.isOn ? StoredKeys.AutoAccelerationOn : StoredKeys.AutoAccelerationOff);
    }
}
