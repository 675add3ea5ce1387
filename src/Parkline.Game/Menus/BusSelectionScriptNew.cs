/*
 * Runs the garage screen on top of stored preferences, where cash, ownership and the last chosen
 * vehicle live, while currentBus holds the vehicle being looked at. Start picks the opening
 * vehicle; the arrow handlers then move currentBus, swap model and info panel through Show, and
 * let BusStatus set the lock, buy button and price from the stored ownership. Buying goes from
 * BuyButtonClicked through a dialog to YesButtonClickedBuyDialog, which writes ownership and cash.
 * SelectButtonClicked stores the choice and reaches LoadLevels through showaddd, or falls into the
 * buying path for a locked vehicle. GarageLabels reads currentBus and busPrices from here, so both
 * are shared state.
 */
using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Game.Menus;

/// <summary>
/// The garage: steps through the five vehicles, buys locked ones with cash, pays for watched rewarded videos and
/// starts the chosen level with the chosen vehicle.
/// </summary>
public sealed class BusSelectionScriptNew : Behaviour
{
    public const int VehicleCount = 5;
    public const int VideoReward = 500;
    public const string PriceSuffix = "XP";
    public const string LoadLog = "addloaddd";

    public Text? cashText;
    public SceneObject? BuyButton;
    public SceneObject? Locked;
    /// <summary>Prices of vehicles 2 to 5; vehicle 1 is free.</summary>
    public int[] busPrices = [];
    public Text? BusPriceText;
    public SceneObject? UpperBar;
    public SceneObject? Brush;
    public SceneObject? BuyDialog;
    public SceneObject? NotEnoughCashDialog;
    public SceneObject? leftButton;
    public SceneObject? rightButton;
    public SceneObject? VideoButton;
    public SceneObject? Bus5;
    public SceneObject? Bus6;
    public SceneObject? Bus7;
    public SceneObject? Bus8;
    public SceneObject? Bus9;
    public SceneObject? busInfo5;
    public SceneObject? busInfo6;
    public SceneObject? busInfo7;
    public SceneObject? busInfo8;
    /// <summary>
    /// Vehicle number counted from 1, not an array index; Price and the preference keys take it in
    /// this form.
    /// </summary>
    public int currentBus;
    /// <summary>
    /// Filled in by SelectButtonClicked for LoadLevels to read.
    /// </summary>
    public int currentlevel;

    // A reward can arrive after the garage is gone; the cash still belongs in the store.
    PreferenceStore? _prefs;

    public override void Awake()
    {
        _prefs = PlayerPrefs;
        SceneSounds.ApplyMusicSetting(Scene, PlayerPrefs.GetInt(PrefKeys.Music, 0));
        Req(cashText, nameof(cashText)).text = " " + NumberText.Of(PlayerPrefs.GetInt(PrefKeys.UserCash, 0));
    }

    /// <summary>Opens on the vehicle the player last drove (vehicle 1 when none, or a number out of range, is stored).</summary>
    public override void Start()
    {
        int stored = PlayerPrefs.GetInt(PrefKeys.SelectedBus, 1);
        currentBus = stored is >= 1 and <= VehicleCount ? stored : 1;
        // Time scale outlives a single screen, and at zero anything moved by Time.deltaTime, such
        // as a turning display vehicle, would stand still.
        Time.timeScale = 1f;
        Show(currentBus);
        BusStatus(currentBus);
    }

    /// <summary>
    /// Polled each frame because video readiness can change without any click here; the arrows
    /// follow currentBus, so vehicle 1 has no left arrow and vehicle 5 no right one.
    /// </summary>
    public override void Update()
    {
        Req(leftButton, nameof(leftButton)).SetActive(currentBus != 1);
        Req(rightButton, nameof(rightButton)).SetActive(currentBus != VehicleCount);
        Req(VideoButton, nameof(VideoButton)).SetActive(Ads.IsRewardedVideoReady());
    }

    /// <summary>
    /// Vehicle 2 reads index 0 and vehicle 5 index 3, so the array needs four entries. Vehicle 1
    /// would give index -1 and throw, so callers must keep it out.
    /// </summary>
    int Price(int vehicle) => busPrices[vehicle - 2];

    /// <summary>
    /// The field numbers run four ahead of the vehicle numbers: vehicle 1 is Bus5, vehicle 5 is
    /// Bus9. Any number outside 1 to 4 falls to Bus9.
    /// </summary>
    SceneObject Model(int vehicle) => vehicle switch
    {
        1 => Req(Bus5, nameof(Bus5)),
        2 => Req(Bus6, nameof(Bus6)),
        3 => Req(Bus7, nameof(Bus7)),
        4 => Req(Bus8, nameof(Bus8)),
        _ => Req(Bus9, nameof(Bus9)),
    };

    // Vehicles 4 and 5 share the last panel.
    SceneObject Info(int vehicle) => vehicle switch
    {
        1 => Req(busInfo5, nameof(busInfo5)),
        2 => Req(busInfo6, nameof(busInfo6)),
        3 => Req(busInfo7, nameof(busInfo7)),
        _ => Req(busInfo8, nameof(busInfo8)),
    };

    /// <summary>
    /// Vehicle 1 returns before the store is read, as it has no price. For the others a stored 1
    /// means owned, and 0, also the default when nothing is stored, means locked.
    /// </summary>
    public void BusStatus(int busNumber)
    {
        if (busNumber == 1)
        {
            ShowAsOwned();
            return;
        }
        int status = PlayerPrefs.GetInt(PrefKeys.BusStatus(busNumber), 0);
        if (status == 1) ShowAsOwned();
        else if (status == 0)
        {
            Req(Locked, nameof(Locked)).SetActive(true);
            Req(BuyButton, nameof(BuyButton)).SetActive(true);
            Req(BusPriceText, nameof(BusPriceText)).text = NumberText.Of(Price(busNumber)) + PriceSuffix;
        }
    }

    void ShowAsOwned()
    {
        Req(Locked, nameof(Locked)).SetActive(false);
        Req(BuyButton, nameof(BuyButton)).SetActive(false);
        Req(BusPriceText, nameof(BusPriceText)).text = "";
    }

    public void LeftButtonClicked()
    {
        SceneSounds.Click(Scene);
        // Show takes the target number before currentBus moves: from vehicle 3 it shows 2, then
        // currentBus becomes 2. BusStatus comes last because it needs the new number.
        if (currentBus >= 2 && currentBus <= VehicleCount) Show(currentBus - 1);
        currentBus--;
        if (currentBus < 1) currentBus = VehicleCount;
        BusStatus(currentBus);
    }

    public void RightButtonClicked()
    {
        SceneSounds.Click(Scene);
        if (currentBus >= 1 && currentBus <= VehicleCount - 1) Show(currentBus + 1);
        currentBus++;
        if (currentBus > VehicleCount) currentBus = 1;
        BusStatus(currentBus);
    }

    /// <summary>
    /// Hiding everything before activating one object means the previous vehicle need not be known,
    /// and the panel shared by vehicles 4 and 5 ends up visible when stepping between them.
    /// </summary>
    void Show(int vehicle)
    {
        HideAllBuses();
        Model(vehicle).SetActive(true);
        HideAllInfo();
        Info(vehicle).SetActive(true);
    }

    public void HideAllBuses()
    {
        Req(Bus5, nameof(Bus5)).SetActive(false);
        Req(Bus6, nameof(Bus6)).SetActive(false);
        Req(Bus7, nameof(Bus7)).SetActive(false);
        Req(Bus8, nameof(Bus8)).SetActive(false);
        Req(Bus9, nameof(Bus9)).SetActive(false);
    }

    public void HideAllInfo()
    {
        Req(busInfo5, nameof(busInfo5)).SetActive(false);
        Req(busInfo6, nameof(busInfo6)).SetActive(false);
        Req(busInfo7, nameof(busInfo7)).SetActive(false);
        Req(busInfo8, nameof(busInfo8)).SetActive(false);
    }

    public void HideLockedButtons() => SetLockedButtons(false);
    public void ShowLockedButtons() => SetLockedButtons(true);

    void SetLockedButtons(bool on)
    {
        Req(BuyButton, nameof(BuyButton)).SetActive(on);
        Req(Locked, nameof(Locked)).SetActive(on);
        Req(leftButton, nameof(leftButton)).SetActive(on);
        Req(rightButton, nameof(rightButton)).SetActive(on);
    }

    public void BuyButtonClicked()
    {
        SceneSounds.Click(Scene);
        int cash = PlayerPrefs.GetInt(PrefKeys.UserCash, 0);
        // Cash equal to the price is enough: 500 against 500 opens the buy dialog and would leave
        // 0. Nothing is spent until the dialog is confirmed.
        if (cash < Price(currentBus)) Req(NotEnoughCashDialog, nameof(NotEnoughCashDialog)).SetActive(true);
        else Req(BuyDialog, nameof(BuyDialog)).SetActive(true);
        HideLockedButtons();
    }

    public void OkButtonNotEnoughCash()
    {
        SceneSounds.Click(Scene);
        Req(NotEnoughCashDialog, nameof(NotEnoughCashDialog)).SetActive(false);
        ShowLockedButtons();
    }

    public void NoButtonClickedBuyDialog()
    {
        SceneSounds.Click(Scene);
        Req(BuyDialog, nameof(BuyDialog)).SetActive(false);
        ShowLockedButtons();
    }

    /// <summary>
    /// Relies on BuyButtonClicked having compared cash with the price before opening the dialog.
    /// Only the arrows come back, since the lock and buy button stay hidden for a vehicle now
    /// owned.
    /// </summary>
    public void YesButtonClickedBuyDialog()
    {
        SceneSounds.Click(Scene);
        Req(BuyDialog, nameof(BuyDialog)).SetActive(false);
        Req(leftButton, nameof(leftButton)).SetActive(true);
        Req(rightButton, nameof(rightButton)).SetActive(true);
        PlayerPrefs.SetInt(PrefKeys.BusStatus(currentBus), 1);
        // The price goes in as a negative amount: 1200 in cash and a price of 1000 leave 200.
        int cash = StoredProgress.Add(PlayerPrefs.GetInt(PrefKeys.UserCash, 0), -Price(currentBus));
        PlayerPrefs.SetInt(PrefKeys.UserCash, cash);
        Req(cashText, nameof(cashText)).text = NumberText.Of(cash);
    }

    public void VideoButtonClicked()
    {
        if (Ads.IsRewardedVideoReady()) Ads.ShowRewardedVideo(CompleteMethod);
        SceneSounds.Click(Scene);
    }

    /// <summary>
    /// Balance is read when the video ends, not when it starts, so changes made meanwhile are kept.
    /// An unfinished video pays nothing, and the label is touched only while this component still
    /// exists.
    /// </summary>
    public void CompleteMethod(bool completed)
    {
        if (!completed) return;
        var prefs = _prefs ?? PlayerPrefs;
        int cash = StoredProgress.Add(prefs.GetInt(PrefKeys.UserCash, 0), VideoReward);
        prefs.SetInt(PrefKeys.UserCash, cash);
        if (!IsDestroyed) Req(cashText, nameof(cashText)).text = NumberText.Of(cash);
    }

    public void SelectButtonClicked()
    {
        SceneSounds.Click(Scene);
        int status = PlayerPrefs.GetInt(PrefKeys.BusStatus(currentBus), 0);
        // Vehicle 1 passes whatever its stored status, because buying never writes one for it.
        if (status == 1 || currentBus == 1)
        {
            PlayerPrefs.SetInt(PrefKeys.SelectedBus, currentBus);
            int mode = PlayerPrefs.GetInt(PrefKeys.SelectedMode, 0);
            // Each mode keeps its own current level, so the mode must be read first, and
            // currentlevel must be set before the Invoke chain ends in LoadLevels.
            currentlevel = PlayerPrefs.GetInt(PrefKeys.CurrentLevelOf(mode), 0);
            LoadingIndicator.Show(Scene);
            Invoke(nameof(showaddd), 0f);
        }
        else BuyButtonClicked();
    }

    public void showaddd() => Invoke(nameof(LoadLevels), 0f);

    public void LoadLevels()
    {
        Debug.Log(LoadLog);
        Ads.ShowInterstitialIfReady();
        SceneManager.LoadScene(PrefKeys.LevelScene(currentlevel));
    }

    public void BackButtonClicked()
    {
        SceneSounds.Click(Scene);
        Ads.ShowInterstitialIfReady();
        SceneManager.LoadScene(SceneNames.LevelSelection);
    }

    static T Req<T>(T? value, string field) where T : class => SceneField.Req(value, nameof(BusSelectionScriptNew), field);
}
