using Parkline.Game.Menus;
using Parkline.Game.Play;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs;

/// <summary>
/// Where the player's records show: the scorecard part of the completion dialog (the completion time and its record,
/// the level's parking stars, one row per bay taken with its offset, angle, stars and the limits they were judged
/// by) and the best stars and time on each tile of the level map.
/// </summary>
public static class RecordsKit
{
    public const int Rows = 3;
    public const float BoxWidth = 860f, BoxHeight = 640f;

    static readonly Color Gold = Accent;
    static readonly Color Record = Color.Hex(0x7CE38B);
    static readonly Color Faint = Color.Hex(0xAEB8C8);

    /// <param name="scripts">The level's scripts object, which carries the scorecard.</param>
    /// <param name="box">The completion dialog's box, <see cref="BoxWidth"/> by <see cref="BoxHeight"/>.</param>
    public static LevelScorecard CompletionCard(Scene scene, SceneObject scripts, Transform box)
    {
        var card = scripts.AddComponent<LevelScorecard>();
        card.timeText = TextOf(Label(scene, "CompletionTimeText", box, "", 30f).Place(TopCenter, V(0, 178), V(BoxWidth - 60f, 40)));
        card.recordText = TextOf(Label(scene, "RecordText", box, "", 24f, color: Record).Place(TopCenter, V(0, 216), V(BoxWidth - 60f, 32)));
        card.parkingText = TextOf(Label(scene, "ParkingStarsText", box, "", 30f, color: Gold).Place(TopCenter, V(0, 256), V(BoxWidth - 60f, 44)));

        card.rows = new SceneObject[Rows];
        card.rowFigures = new Text[Rows];
        card.rowStars = new Text[Rows];
        card.rowLimits = new Text[Rows];
        for (int i = 0; i < Rows; i++)
        {
            var n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var row = Panel(scene, "BayRow" + n, box, new Color(12, 18, 30, 150)).Place(TopCenter, V(0, 306 + i * 64), V(BoxWidth - 60f, 58)).Inactive();
            row.GetComponent<Image>()!.raycastTarget = false;
            card.rows[i] = row;
            card.rowFigures[i] = TextOf(Label(scene, "BayRow" + n + "Figures", row.transform, "", 26f, TextAnchor.MiddleLeft).Place(TopLeft, V(18, 2), V(560, 32)));
            card.rowStars[i] = TextOf(Label(scene, "BayRow" + n + "Stars", row.transform, "", 30f, TextAnchor.MiddleRight, Gold).Place(TopRight, V(-18, 4), V(200, 34)));
            card.rowLimits[i] = TextOf(Label(scene, "BayRow" + n + "Limits", row.transform, "", 17f, TextAnchor.MiddleLeft, Faint).Place(TopLeft, V(18, 34), V(BoxWidth - 100f, 22)));
        }
        return card;
    }

    /// <summary>
    /// The records over the ten level tiles, drawn above the buttons and below their locks: the stars in the tile's
    /// top right corner, the best time and its vehicle between the number and the name. They let presses through.
    /// </summary>
    public static LevelMapRecords LevelMap(Scene scene, Transform parent, string[] vehicleTitles)
    {
        var group = Group(scene, "LevelRecords", parent);
        var records = group.AddComponent<LevelMapRecords>();
        records.vehicleTitles = vehicleTitles;
        records.stars = new Text[LevelSelectionScript.LevelCount];
        records.bestTimes = new Text[LevelSelectionScript.LevelCount];
        for (int i = 0; i < LevelSelectionScript.LevelCount; i++)
        {
            var n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var at = MenuKit.GridOffset(i);
            records.stars[i] = TextOf(Label(scene, "Level" + n + "Stars", group.transform, "", 20f, TextAnchor.MiddleRight, Gold)
                .Place(Center, at + V(46, -58), V(84, 26)));
            records.bestTimes[i] = TextOf(Label(scene, "Level" + n + "Best", group.transform, "", 15f)
                .Place(Center, at + V(0, 17), V(186, 20)));
        }
        return records;
    }
}
