/*
 * Checks how HeadlessHost presses buttons as a pointer would, and the reason it gives when a
 * button can't be pressed. Build makes one button for each reason, all reporting to a shared
 * Pedal, and the constructor loads that scene before each test. Click, Press and Release return
 * null when they succeed and the reason as text when they don't, so tests compare that result
 * together with the calls Pedal recorded.
 */
using System.Numerics;

namespace Parkline.Tests.Platform;

public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>Counts the frames the pedal is held, the way a held on-screen control is read.</summary>
    public sealed class Pedal : Behaviour
    {
        public Button? Button;
        public int HeldFrames;
        public List<string> Calls { get; } = new();
        public override void Update()
        {
            // Counts in Update, so HeldFrames grows by one for each frame that runs while the
            // button is down.
            if (Button!.IsPressed) HeldFrames++;
        }
        public void Down() => Calls.Add("press");
        public void Up() => Calls.Add("release");
        public void Click() => Calls.Add("click");
    }

    readonly HeadlessHost _host;
    /// <summary>
    /// Set by Build, which runs during Load in the constructor.
    /// </summary>
    Pedal _pedal = null!;

    public HeadlessHostTests()
    {
        _host = new HeadlessHost(loader => loader.Register("MainMenu", Build));
        _host.Load("MainMenu");
    }

    public void Dispose() => _host.Dispose();

    void Build(Scene s)
    {
        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        _pedal = s.Create("Controls").AddComponent<Pedal>();

        // Every button reports to the same Pedal, so a refused click that still got through would
        // show up in Calls.
        Button Make(string name, Transform parent, float x)
        {
            var o = s.Create(name, parent);
            o.AddComponent<UiRect>().At(new Vector2(x, 0.5f), Vector2.Zero, new Vector2(100, 100));
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>();
            b.onPress.AddListener(_pedal, nameof(Pedal.Down));
            b.onRelease.AddListener(_pedal, nameof(Pedal.Up));
            b.onClick.AddListener(_pedal, nameof(Pedal.Click));
            return b;
        }

        _pedal.Button = Make("Gas", canvas.transform, 0.1f);
        Make("Hidden", canvas.transform, 0.2f).gameObject.SetActive(false);
        var pause = s.Create("PauseDialog", canvas.transform);
        pause.AddComponent<UiRect>().Stretch();
        Make("Resume", pause.transform, 0.3f);
        // Resume stays active itself and is hidden through its parent, which is why the expected
        // reason names PauseDialog.
        pause.SetActive(false);
        Make("Disabled", canvas.transform, 0.4f).enabled = false;
        Make("Locked", canvas.transform, 0.5f).interactable = false;
        Make("Covered", canvas.transform, 0.7f);
        var dialog = s.Create("RewardDialog", canvas.transform);
        // Centred on Covered and three times its size, so its image hides that button completely.
        dialog.AddComponent<UiRect>().At(new Vector2(0.7f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        dialog.AddComponent<Image>();
        // Has no canvas above it, so there is no place on the screen to press it.
        s.Create("Offstage").AddComponent<Button>();
    }

    [Theory]
    [InlineData("Gas", null)]
    [InlineData("Hidden", "is hidden")]
    [InlineData("Resume", "is hidden (\"PauseDialog\" is inactive)")]
    [InlineData("Disabled", "is disabled")]
    [InlineData("Locked", "is not interactable")]
    [InlineData("Covered", "is covered by \"RewardDialog\"")]
    [InlineData("Offstage", "is not on a canvas")]
    public void Why_not_pressable_names_the_reason(string button, string? reason)
    {
        var b = _host.ButtonNamed(button)!;
        Assert.Equal(reason, _host.WhyNotPressable(b));
        // Click must refuse for the reason WhyNotPressable gives, and a refused click raises no
        // event at all.
        Assert.Equal(reason, _host.Click(b));
        Assert.Equal(reason is null ? new[] { "press", "release", "click" } : Array.Empty<string>(), _pedal.Calls);
    }

    [Fact]
    public void Showing_the_dialog_makes_its_button_pressable()
    {
        var resume = _host.ButtonNamed("Resume")!;
        // Refused while the dialog is closed. The final check on Calls shows that this attempt
        // left no events behind.
        Assert.NotNull(_host.Click(resume));
        _host.Object("PauseDialog")!.SetActive(true);
        Assert.Null(_host.Click(resume));
        Assert.Equal(new[] { "press", "release", "click" }, _pedal.Calls);
    }

    [Fact]
    public void Press_holds_the_button_across_frames_until_release()
    {
        var gas = _host.ButtonNamed("Gas")!;
        // Press runs one frame itself with the button down, so the 29 frames below make 30 held
        // frames.
        Assert.Null(_host.Press(gas));
        Assert.Equal("is already held", _host.Press(gas));
        _host.Frames(29);
        Assert.True(gas.IsPressed);
        Assert.Equal(30, _pedal.HeldFrames);
        Assert.Equal(new[] { "press" }, _pedal.Calls);

        Assert.Null(_host.Release(gas));
        Assert.False(gas.IsPressed);
        // Letting go while still over the button gives the release first and then the click.
        Assert.Equal(new[] { "press", "release", "click" }, _pedal.Calls);
        _host.Frames(10);
        Assert.Equal(30, _pedal.HeldFrames);
        Assert.Equal("is not held", _host.Release(gas));
    }

    [Fact]
    public void Held_button_that_is_hidden_stops_being_pressed()
    {
        var gas = _host.ButtonNamed("Gas")!;
        _host.Press(gas);
        gas.gameObject.SetActive(false);
        _host.Frames(5);
        Assert.False(gas.IsPressed);
        // The one held frame is the one Press ran. Pedal sits on another object and goes on
        // updating, so the count would have grown if the button had stayed pressed.
        Assert.Equal(1, _pedal.HeldFrames);
    }
}
