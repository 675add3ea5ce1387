/*
 * Checks two small scene scripts: testanimator, which holds an animator at a fixed slow speed, and
 * TestScript, whose button handler shows a path object. Each scene is built in the EngineFixture
 * callback and then stepped by frames.
 */
using System.Numerics;
using Parkline.Game.Effects;
using Parkline.Tests.Platform;

namespace Parkline.Tests.Game.Effects;

[Collection(GameState.Name)]
public class AnimatorAndButtonEffectTests
{
    [Fact]
    public void Slowed_animator_plays_at_0_15_whatever_speed_it_was_given()
    {
        Animator animator = null!;
        var w = new EngineFixture(s =>
        {
            var dancer = s.Create("Dancer");
            s.Create("LeftArm", dancer.transform);
            // Starts at 2 so that reading 0.15 afterwards shows the script replaced the value.
            animator = dancer.AddComponent(new Animator { speed = 2f }.WithPersonRules());
            dancer.AddComponent<testanimator>();
        });
        Assert.Equal(0.15f, animator.speed);
        animator.SetBool("dance", true);
        // A frame of no length lets the animator take up the bool before any clip time passes.
        w.Frames(1, 0f);
        w.Frames(100, 0.01f);
        // 100 frames of 0.01 s make 1 s, and at speed 0.15 the clip stands at 0.15 s.
        Assert.Equal(0.15f, animator.clipTime, 3);
    }

    [Fact]
    public void Path_button_shows_the_path_and_leaves_a_shown_path_alone()
    {
        TestScript script = null!;
        SceneObject path = null!;
        Button button = null!;
        var w = new EngineFixture(s =>
        {
            path = s.Create("path");
            path.SetActive(false);
            script = s.Create("Test").AddComponent<TestScript>();
            script.path = path;
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var b = s.Create("Show Path", canvas.transform);
            b.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50));
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
            button.onClick.AddListener(script, nameof(TestScript.buttonClicked));
        });
        // The button is anchored at the middle of the canvas, where this point must fall for the
        // press to reach it.
        w.Engine.Ui.PointerDown(1, new Vector2(640, 360));
        w.Engine.Ui.PointerUp(1, new Vector2(640, 360));
        w.Frames(1);
        Assert.True(path.activeSelf);

        var child = w.Scene.Create("marker", path.transform);
        // The path is already shown: a second call must not toggle it off.
        script.buttonClicked();
        w.Frames(1);
        Assert.True(path.activeSelf);
        Assert.True(child.activeInHierarchy);
        Assert.Equal(0, w.LogLinesContaining("error"));
    }
}
