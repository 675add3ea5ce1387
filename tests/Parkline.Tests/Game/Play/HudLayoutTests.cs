/*
 * Plays a level, or the test track as level 0, at two screen sizes and reports each pair of HUD
 * rectangles that intersect. Every look first activates the elements in AtMoments, then reduces
 * the drawn graphics to their outermost elements and compares those pairwise. The looks within one
 * size share a fixture and depend on their order, because the input used last decides which
 * controls the next look sees. Collisions are gathered over all looks and asserted once, so a
 * single failure lists them all.
 */
using System.Numerics;
using Parkline.Game.Content.Prefabs;
using Parkline.Platform;

namespace Parkline.Tests.Game.Play;

/// <summary>Every level's HUD keeps its plates, gauges and buttons apart on the screen sizes the game offers.</summary>
public class HudLayoutTests
{
    /// <summary>The outermost HUD element each drawn graphic belongs to, with its rectangle on screen.</summary>
    static List<(string Name, Rect Rect)> Elements(GameFixture g)
    {
        var ui = g.Host.Engine.Ui;
        var hud = g.Host.Object("HUD")!.transform;
        var found = new List<(string, Rect)>();
        var seen = new HashSet<SceneObject>();
        var screen = ui.ScreenSize;
        foreach (var (graphic, _) in ui.DrawOrder())
        {
            var top = TopElement(graphic.transform, hud);
            // Several graphics can climb to the same element, so only the first one gets past Add
            // and the element is never compared with itself.
            if (top is null || !seen.Add(top.gameObject) || top.gameObject.GetComponent<UiRect>() is not { } rect) continue;
            var r = ui.ToScreen(rect, ui.RectOf(rect)!.Value);
            // An element over half the screen would collide with nearly everything, so it is left
            // out; at 1280 by 720 the limit is 460,800 square pixels.
            if (r.Width * r.Height > screen.X * screen.Y * 0.5f) continue;
            found.Add((top.gameObject.name, r));
        }
        return found;
    }

    static Transform? TopElement(Transform t, Transform hud)
    {
        // Climbs until the parent is the HUD or a group, so a label inside a plate is reported as
        // the plate. Running out of parents gives null.
        for (var at = t; at.parent is { } p; at = p)
            if (p == hud || IsGroup(p)) return at;
        return null;
    }

    /// <summary>
    /// Anchors stretched from zero to one without a graphic mark a pure container. Its children are
    /// compared one by one instead of merging into a single screen-sized element.
    /// </summary>
    static bool IsGroup(Transform t) =>
        t.gameObject.GetComponent<UiRect>() is { anchorMin: var min, anchorMax: var max } && min == Vector2.Zero && max == Vector2.One
        && t.gameObject.GetComponent<Graphic>() is null;

    /// <summary>
    /// The comparisons are strict, so two rectangles that only share an edge do not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static IEnumerable<string> Overlaps(List<(string Name, Rect Rect)> e)
    {
        for (int i = 0; i < e.Count; i++)
            for (int j = i + 1; j < e.Count; j++)
                if (Overlap(e[i].Rect, e[j].Rect)) yield return $"{e[i].Name} {e[i].Rect} and {e[j].Name} {e[j].Rect}";
    }

    // What shows only at moments of a level, put on screen together to see where each would stand.
    static readonly string[] AtMoments =
    [
        "GuidePrompt", "GhostGapPlate", "parkingImage", "OpenGateButton", "StopCarButton",
        ParkingAidsHud.InsetName, ParkingAidsHud.SensorsName,
    ];

    static void ShowMoments(GameFixture g)
    {
        // A name that is missing, has no parent or sits under an inactive parent is skipped.
        foreach (var name in AtMoments)
            if (g.Scene.FindIncludingInactive(name) is { } o && o.transform.parent?.gameObject.activeInHierarchy == true) o.SetActive(true);
    }

    static void Key(GameFixture g, string key)
    {
        g.Host.Engine.Input.PressKey(key);
        g.Host.Frame();
        g.Host.Engine.Input.ReleaseKey(key);
        g.Host.Frame();
    }

    public static TheoryData<int, int> Levels()
    {
        var d = new TheoryData<int, int>();
        for (int level = 1; level <= 10; level++)
            for (int mode = 1; mode <= 3; mode++) d.Add(level, mode);
        // The proving ground, as level 0.
        d.Add(0, 1);
        // Mode 2 is not run for level 0, which makes 32 rows: ten levels in three modes, plus two.
        d.Add(0, 3);
        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Nothing_on_a_level_s_hud_overlaps_with_touch_controls_shown_or_hidden_in_the_chase_or_the_cockpit_view(int level, int mode)
    {
        var found = new List<string>();
        // The window sizes the settings offer are all as wide as 1280 by 720; the smallest and a larger one.
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            using var g = new GameFixture(frameTime: 0.02f);
            g.Host.Engine.Ui.ScreenSize = new Vector2(w, h);
            if (level == 0)
            {
                g.Prefs.SetInt(Parkline.Game.State.PrefKeys.SelectedMode, mode);
                g.Prefs.SetInt(Parkline.Game.State.PrefKeys.SelectedBus, 1);
                g.Enter(Parkline.Game.Content.Scenes.TestTrackScene.Name);
                g.ClickOk();
            }
            else g.PlayLevel(level, 1, mode);
            g.Host.Seconds(0.5f);
            void Look(string how)
            {
                ShowMoments(g);
                foreach (var o in Overlaps(Elements(g))) found.Add($"{w}x{h} {how}: {o}");
            }
            // Started with the mouse, the touch controls show; a key puts them away.
            Look("touch, chase");
            Key(g, "Up");
            Look("keys, chase");
            if (g.Scene.FindObjectOfType<Parkline.Game.Vehicle.SideMirrors>() is not null)
            {
                Key(g, "V");
                Look("keys, cockpit");
                // A tap in the middle of the screen hands control back to the pointer, which
                // brings the touch controls back while the cockpit view stays.
                g.Host.Engine.Ui.PointerDown(0, new Vector2(w / 2f, h / 2f));
                g.Host.Frame();
                g.Host.Engine.Ui.PointerUp(0, new Vector2(w / 2f, h / 2f));
                g.Host.Frame();
                Look("touch, cockpit");
            }
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
