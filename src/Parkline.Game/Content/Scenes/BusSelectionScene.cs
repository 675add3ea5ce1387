using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Menus;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Scenes;

/// <summary>
/// The garage: the five vehicles turning on their stand, an info panel each (the last two share one), the cash,
/// the price of a locked vehicle, the buy and not-enough-cash dialogs and the rewarded-video button.
/// </summary>
public static class BusSelectionScene
{
    /// <summary>Prices of vehicles 2 to 5.</summary>
    public static readonly int[] Prices = [1500, 3000, 6000, 9000];

    // Showroom models of vehicles 1 to 5, painted and shaped as the level's vehicles are.
    static readonly string[] Models = ["Bus5", "Bus6", "Bus7", "Bus8", "Bus9"];

    // Info panels: object, title, top speed, seats, handling.
    static readonly (string Name, string Title, string Speed, string Seats, string Handling)[] Panels =
    [
        ("busInfo5", "CITY HOPPER", "90 km/h", "24", "Nimble"),
        ("busInfo6", "METRO LINE", "100 km/h", "36", "Easy"),
        ("busInfo7", "EXPRESS", "120 km/h", "44", "Steady"),
        ("busInfo8", "GRAND COACH", "130 km/h", "52", "Heavy"),
    ];

    /// <summary>The names of vehicles 1 to 5 as the garage shows them; the last, which has no info panel, by its model.</summary>
    public static string[] VehicleTitles()
    {
        var titles = new string[VehicleLooks.All.Length];
        for (int i = 0; i < titles.Length; i++)
            titles[i] = i < Panels.Length ? Panels[i].Title : VehicleLooks.All[i].Tuning.Name.ToUpperInvariant();
        return titles;
    }

    public static void Build(Scene scene)
    {
        // Back and to the left of the stand: the longest vehicle fits beside the info panel.
        SceneBasics.MainCamera(scene, new Vector3(-3f, 3.8f, -17.5f), new Vector3(8f, 0f, 0f));
        SceneBasics.Sound(scene, Play.SceneSounds.ButtonClick, "button-click");
        SceneBasics.Sound(scene, MenuKit.MusicObject, "menu-music", loop: true, playOnAwake: true, volume: 0.5f);
        var garage = scene.Create("Garage").AddComponent<BusSelectionScriptNew>();
        garage.busPrices = (int[])Prices.Clone();

        var models = BuildShowroom(scene);

        var canvas = Canvas(scene, "Canvas");
        canvas.AddComponent<FocusScope>();
        var (upperBar, cash) = UpperBar(scene, canvas.transform, garage);

        var brush = MenuKit.Picture(scene, "Brush", canvas.transform, GamePictures.BrushStroke).Place(TopLeft, V(0, 130), V(460, 330));
        var info = InfoPanels(scene, canvas.transform);

        var locked = Panel(scene, "Locked", canvas.transform, new Color(8, 12, 20, 150), ImageShape.Circle).Place(Center, V(0, 20), V(160, 160)).Inactive();
        locked.GetComponent<Image>()!.picture = GamePictures.Padlock;
        locked.GetComponent<Image>()!.raycastTarget = false;
        var price = Label(scene, "BusPriceText", canvas.transform, "", 36f, color: Accent).Place(BottomCenter, V(-150, -120), V(260, 50));
        var buy = Button(scene, "BuyButton", canvas.transform, "BUY", garage, nameof(BusSelectionScriptNew.BuyButtonClicked), Accent, 34f)
            .Place(BottomCenter, V(-150, -30), V(240, 80)).Inactive();
        var left = Button(scene, "LeftButton", canvas.transform, "<", garage, nameof(BusSelectionScriptNew.LeftButtonClicked), new Color(255, 255, 255, 80), 56f)
            .Place(new Vector2(0f, 0.5f), V(450, 40), V(100, 120)).Keys("Previous vehicle", "Left", "A", "Pad.Left", "Pad.LB");
        var right = Button(scene, "RightButton", canvas.transform, ">", garage, nameof(BusSelectionScriptNew.RightButtonClicked), new Color(255, 255, 255, 80), 56f)
            .Place(new Vector2(1f, 0.5f), V(-24, 40), V(100, 120)).Keys("Next vehicle", "Right", "D", "Pad.Right", "Pad.RB");
        Button(scene, "SelectButton", canvas.transform, "SELECT", garage, nameof(BusSelectionScriptNew.SelectButtonClicked), GoFill, 36f)
            .Place(BottomRight, V(-24, -30), V(260, 90)).Keys("Drive this vehicle", "Return", "Pad.A");

        var video = VideoButton(scene, canvas.transform, garage);

        var owned = Label(scene, "OwnedText", canvas.transform, "OWNED", 36f, color: GoFill).Place(BottomCenter, V(-150, -120), V(260, 50));
        var (buyDialog, buyBox, notEnough, notEnoughBox) = Dialogs(scene, canvas.transform, garage);

        MenuKit.Loading(scene, canvas.transform);

        garage.cashText = TextOf(cash);
        garage.BuyButton = buy;
        garage.Locked = locked;
        garage.BusPriceText = TextOf(price);
        garage.UpperBar = upperBar;
        garage.Brush = brush;
        garage.BuyDialog = buyDialog.Inactive();
        garage.NotEnoughCashDialog = notEnough.Inactive();
        garage.leftButton = left;
        garage.rightButton = right;
        garage.VideoButton = video;

        Labels(garage, price, owned, buyBox, notEnoughBox);
        (garage.Bus5, garage.Bus6, garage.Bus7, garage.Bus8, garage.Bus9) = (models[0], models[1], models[2], models[3], models[4]);
        (garage.busInfo5, garage.busInfo6, garage.busInfo7, garage.busInfo8) = (info[0], info[1], info[2], info[3]);
    }

    /// <summary>The bar across the top: the title, the cash with its coin, and the way back.</summary>
    static (SceneObject Bar, SceneObject Cash) UpperBar(Scene scene, Transform canvas, BusSelectionScriptNew garage)
    {
        var upperBar = Panel(scene, "UpperBar", canvas, new Color(10, 14, 24, 210), ImageShape.Rectangle).Place(TopCenter, V(0, 0), V(1280, 100));
        Label(scene, "GarageTitle", upperBar.transform, "GARAGE", 44f, color: Accent).Place(TopCenter, V(0, 14), V(400, 72));
        var cashIcon = Panel(scene, "CashIcon", upperBar.transform, Accent, ImageShape.Circle).Place(TopRight, V(-230, 28), V(44, 44));
        cashIcon.GetComponent<Image>()!.picture = GamePictures.Coin;
        Label(scene, "CashIconLabel", cashIcon.transform, GarageLabels.Currency, 16f, color: Color.Hex(0x1B2233)).GetComponent<Text>()!.bold = true;
        var cash = Label(scene, "CashText", upperBar.transform, "", 34f, TextAnchor.MiddleLeft).Place(TopRight, V(-24, 20), V(200, 60));
        MenuKit.BackButton(scene, upperBar.transform, garage, nameof(BusSelectionScriptNew.BackButtonClicked)).Place(TopLeft, V(16, 15), V(170, 70));
        return (upperBar, cash);
    }

    /// <summary>One panel of figures per vehicle beside the stand, the first one shown.</summary>
    static SceneObject[] InfoPanels(Scene scene, Transform canvas)
    {
        var info = new SceneObject[Panels.Length];
        for (int i = 0; i < Panels.Length; i++)
        {
            var (name, title, speed, seats, handling) = Panels[i];
            info[i] = Panel(scene, name, canvas, new Color(10, 14, 24, 180)).Place(TopLeft, V(24, 140), V(400, 300));
            info[i].GetComponent<Image>()!.raycastTarget = false;
            Label(scene, name + "Title", info[i].transform, title, 36f, color: Accent).Place(TopCenter, V(0, 16), V(360, 56));
            Label(scene, name + "Stats", info[i].transform, $"Top speed  {speed}\nSeats  {seats}\nHandling  {handling}", 26f, TextAnchor.UpperLeft)
                .Place(TopCenter, V(0, 90), V(340, 180));
            if (i > 0) info[i].SetActive(false);
        }
        return info;
    }

    /// <summary>The button that earns cash for watching a video, with its turning shine; shown when a video is ready.</summary>
    static SceneObject VideoButton(Scene scene, Transform canvas, BusSelectionScriptNew garage)
    {
        // The video button lies under the dialogs like everything else: nothing under an open dialog reacts.
        var video = Button(scene, "VideoButton", canvas, "", garage, nameof(BusSelectionScriptNew.VideoButtonClicked), new Color(92, 70, 160))
            .Place(BottomLeft, V(24, -24), V(240, 90)).Inactive();
        var shine = MenuKit.Picture(scene, "VideoButtonShine", video.transform, GamePictures.ShineRing).Place(new Vector2(0f, 0.5f), V(12, 0), V(66, 66));
        shine.AddComponent<buttonRotate>();
        Label(scene, "VideoButtonLabel", video.transform, "+" + BusSelectionScriptNew.VideoReward + " " + GarageLabels.Currency, 28f).Place(new Vector2(1f, 0.5f), V(-12, 0), V(150, 60));
        return video;
    }

    /// <summary>The dialogs asking to buy the vehicle shown, and saying the cash is not enough.</summary>
    static (SceneObject Buy, SceneObject BuyBox, SceneObject NotEnough, SceneObject NotEnoughBox) Dialogs(Scene scene, Transform canvas, BusSelectionScriptNew garage)
    {
        var (buyDialog, buyBox) = MenuKit.Dialog(scene, "BuyDialog", canvas, "BUY VEHICLE", "Buy this vehicle?");
        MenuKit.DialogButtons(scene, buyBox, garage,
            ("BuyNoButton", "NO", nameof(BusSelectionScriptNew.NoButtonClickedBuyDialog), new Color(60, 72, 96)),
            ("BuyYesButton", "YES", nameof(BusSelectionScriptNew.YesButtonClickedBuyDialog), GoFill), "Escape", "Backspace");
        var (notEnough, notEnoughBox) = MenuKit.Dialog(scene, "NotEnoughCashDialog", canvas, "NOT ENOUGH " + GarageLabels.Currency,
            "Win levels or watch a video to earn more.");
        Button(scene, "NotEnoughCashOkButton", notEnoughBox.transform, "OK", garage, nameof(BusSelectionScriptNew.OkButtonNotEnoughCash), GoFill)
            .Place(BottomCenter, V(0, -30), V(230, 72)).Keys("Close", "Return", "Escape", "Backspace", "Pad.A", "Pad.B");
        return (buyDialog, buyBox, notEnough, notEnoughBox);
    }

    /// <summary>The garage's words: the price or "owned", the dialogs' messages and the vehicles' names.</summary>
    static void Labels(BusSelectionScriptNew garage, SceneObject price, SceneObject owned, SceneObject buyBox, SceneObject notEnoughBox)
    {
        var labels = garage.gameObject.AddComponent<GarageLabels>();
        labels.garage = garage;
        labels.priceObject = price;
        labels.ownedLabel = owned;
        labels.buyMessage = TextOf(buyBox.transform.Find("BuyDialogMessage")!.gameObject);
        labels.shortMessage = TextOf(notEnoughBox.transform.Find("NotEnoughCashDialogMessage")!.gameObject);
        labels.vehicleNames = [.. Panels.Select(p => p.Title), Panels[^1].Title];
    }

    /// <summary>Floor, the turning stand, the five models on it (one shown at a time) and a turning sign on the back wall.</summary>
    static SceneObject[] BuildShowroom(Scene scene)
    {
        var room = scene.Create("Showroom");
        Blocks.Mesh(scene, room.transform, "Floor", MeshShape.Box, new Vector3(40f, 0.2f, 40f), Vector3.Zero, Color.Hex(0x2A3140));
        Blocks.Mesh(scene, room.transform, "BackWall", MeshShape.Box, new Vector3(40f, 12f, 0.4f), new Vector3(0f, 6f, 12f), Color.Hex(0x1E2432));
        var sign = Blocks.Mesh(scene, room.transform, "ShowroomSign", MeshShape.Box, new Vector3(2.4f, 2.4f, 0.2f), new Vector3(0f, 7.5f, 11.6f), Accent);
        sign.AddComponent<Busrotation1>();
        Blocks.Mesh(scene, room.transform, "Stand", MeshShape.Cylinder, new Vector3(14f, 0.4f, 14f), new Vector3(0f, 0.3f, 0f), Color.Hex(0x5A6478));

        var parent = scene.Create("Buses", room.transform);
        parent.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var models = new SceneObject[Models.Length];
        for (int i = 0; i < Models.Length; i++)
        {
            var look = VehicleLooks.All[i];
            var v = scene.Create(Models[i], parent.transform);
            // Tyres on the stand.
            v.transform.localPosition = new Vector3(0f, -VehicleLooks.GroundClearance(look.Tuning), 0f);
            v.transform.localEulerAngles = new Vector3(0f, 35f, 0f);
            v.AddComponent<BusRotation>();
            VehicleLooks.Model(scene, v.transform, look);
            if (i > 0) v.SetActive(false);
            models[i] = v;
        }
        return models;
    }
}
