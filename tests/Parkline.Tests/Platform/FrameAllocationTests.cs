/*
 * Checks that running frames and working out the draw order allocate no managed memory once warm.
 * The constructor builds a scene whose small behaviours exercise text changes, preferences,
 * transforms, coroutines and repeated calls. Each test first runs the code it measures, then takes
 * the difference between two readings of the current thread's allocation counter. Work on other
 * threads is not counted.
 */
using System.Collections;
using System.Numerics;

namespace Parkline.Tests.Platform;

/// <summary>
/// GameLogTests is in the same collection, and xUnit runs the classes of a collection one after
/// another.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class FrameAllocationTests : IDisposable
{
    sealed class Hud : Behaviour
    {
        static readonly string[] Labels = { "READY", "GO" };
        public Text? Label;
        int _frame;
        /// <summary>
        /// Integer division holds each label for 30 frames: frames 0 to 29 give READY, 30 to 59
        /// give GO, and 60 starts over. The strings are constants, so changing the text makes no
        /// new one here.
        /// </summary>
        public override void Update() => Label!.text = Labels[_frame++ / 30 % 2];
    }

    sealed class Stopwatch : Behaviour
    {
        float _elapsed;
        public override void Start() => PlayerPrefs.SetFloat("LastTime", 0f);
        public override void Update()
        {
            _elapsed += Time.deltaTime;
            // A preference is read each frame, with 1 as the default. The constructor sets Sound
            // to 1, so the write below is reached as well.
            if (PlayerPrefs.GetInt("Sound", 1) == 0) return;
            PlayerPrefs.SetFloat("LastTime", _elapsed);
        }
    }

    /// <summary>
    /// The angle, in radians, grows in the fixed steps and is applied once a frame. Car and its
    /// child Wheel both carry this, so a parent and a child transform change together.
    /// </summary>
    sealed class Wheels : Behaviour
    {
        float _spin;
        public override void FixedUpdate() => _spin += Time.deltaTime * 10f;
        public override void LateUpdate() => transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
    }

    sealed class Blinker : Behaviour
    {
        /// <summary>
        /// One wait object shared by all rounds, as a new one at each yield would itself allocate.
        /// </summary>
        static readonly WaitForSeconds Half = new(0.5f);
        int _ticks;
        public override void Start()
        {
            StartCoroutine(Blink());
            // Tick is found by its name, so it has to stay a method of this class.
            InvokeRepeating(nameof(Tick), 0.25f, 0.25f);
        }
        IEnumerator Blink()
        {
            while (true)
            {
                yield return Half;
                yield return null;
            }
        }
        void Tick() => _ticks++;
    }

    readonly HeadlessHost _host;

    public FrameAllocationTests()
    {
        _host = new HeadlessHost(loader => loader.Register("MainMenu", s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var label = s.Create("Label", canvas.transform);
            label.AddComponent<UiRect>().At(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(400, 60));
            var text = label.AddComponent<Text>();
            var button = s.Create("Pause", canvas.transform);
            button.AddComponent<UiRect>().At(new Vector2(0.9f, 0.1f), Vector2.Zero, new Vector2(80, 80));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            s.Create("Hud").AddComponent<Hud>().Label = text;
            s.Create("Stopwatch").AddComponent<Stopwatch>();
            var car = s.Create("Car");
            car.AddComponent<Wheels>();
            s.Create("Wheel", car.transform).AddComponent<Wheels>();
            s.Create("Indicator").AddComponent<Blinker>();
        }));
        _host.Load("MainMenu");
        _host.Prefs.SetInt("Sound", 1);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Frames_allocate_nothing_once_warm()
    {
        // Warm-up covers every path the measured frames take, an autosave of the changing key included.
        _host.Frames(600);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 600 warm-up frames and 600 measured ones. The preference check after it shows that
        // Stopwatch really was writing.
        Assert.Equal(1200, _host.Engine.Time.frameCount);
        Assert.NotEqual(0f, _host.Prefs.GetFloat("LastTime"));
    }

    [Fact]
    public void Working_out_what_is_drawn_allocates_nothing_once_warm()
    {
        _host.Frames(10);
        var ui = _host.Engine.Ui;
        ui.DrawOrder();
        // The middle of the Pause button: 0.9 · 1280 = 1152 and 0.1 · 720 = 72.
        ui.ButtonUnder(new Vector2(1152, 72));

        long before = GC.GetAllocatedBytesForCurrentThread();
        int graphics = 0;
        for (int i = 0; i < 600; i++)
        {
            graphics += ui.DrawOrder().Count;
            // A miss is noted in the sum instead of asserted inside the measured loop. With two
            // graphics a pass, a sum that was reset to −1 can't get back to 1200.
            if (ui.ButtonUnder(new Vector2(1152, 72)) is null) graphics = -1;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two graphics a pass: the label's Text and the button's Image.
        Assert.Equal(600 * 2, graphics);
    }
}
