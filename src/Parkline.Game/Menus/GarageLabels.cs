using Parkline.Game.State;

namespace Parkline.Game.Menus;

/// <summary>
/// What the garage tells the player beside its own panel: "OWNED" instead of a price for a vehicle that is the player's,
/// and the buy and not-enough-cash dialogs' lines with the price, the balance and what is left or missing. Texts are
/// rebuilt only when the vehicle, the cash or the ownership changes.
/// </summary>
public sealed class GarageLabels : Behaviour
{
    public const string Currency = "XP";

    public BusSelectionScriptNew? garage;
    public SceneObject? priceObject;
    public SceneObject? ownedLabel;
    public Text? buyMessage;
    public Text? shortMessage;

    /// <summary>Names of vehicles 1 to 5 as the info panels call them.</summary>
    public string[] vehicleNames = [];

    int _shownBus = -1, _shownCash = int.MinValue, _shownStatus = -1;

    public override void LateUpdate()
    {
        var g = SceneField.Req(garage, nameof(GarageLabels), nameof(garage));
        int bus = g.currentBus;
        int cash = PlayerPrefs.GetInt(PrefKeys.UserCash, 0);
        int status = bus == 1 ? 1 : PlayerPrefs.GetInt(PrefKeys.BusStatus(bus), 0);
        if (bus == _shownBus && cash == _shownCash && status == _shownStatus) return;
        (_shownBus, _shownCash, _shownStatus) = (bus, cash, status);

        bool owned = status == 1;
        priceObject?.SetActive(!owned);
        ownedLabel?.SetActive(owned);
        if (owned || bus < 2 || bus - 2 >= g.busPrices.Length) return;
        int price = g.busPrices[bus - 2];
        string name = bus - 1 < vehicleNames.Length ? vehicleNames[bus - 1] : "this vehicle";
        if (buyMessage is not null)
            buyMessage.text = $"{name} costs {price} {Currency}.\nYou have {cash} {Currency}; {cash - price} {Currency} left after.";
        if (shortMessage is not null)
            shortMessage.text = $"{name} costs {price} {Currency}; you have {cash} {Currency}.\nWin levels or watch a video for {Math.Max(0, price - cash)} {Currency} more.";
    }
}
