namespace Parkline.Game.State;

/// <summary>The developer screenshot tool: F saves "Image" + number + ".png" into the data folder's screenshots.</summary>
public sealed class ScreenShotScript : Behaviour, IKeyHelp
{
    public int imageName;
    public int resolutionX = 2;

    public override void Start() => imageName = PlayerPrefs.GetInt(PrefKeys.ImageName);

    public void AddKeyHelp(List<HelpLine> into) => into.Add(new HelpLine("F", "Save a screenshot"));

    public override void Update()
    {
        if (!Input.GetKeyDown("F")) return;
        imageName += 1;
        PlayerPrefs.SetInt(PrefKeys.ImageName, imageName);
        var file = "Image" + NumberText.Of(imageName) + ".png";
        Debug.Log("screenshot " + file);
        var capture = Engine.ScreenCapture;
        if (capture is null)
        {
            Debug.Warning("screenshots need a window");
            return;
        }
        // Never the working directory: the data folder, or the system's temp folder for a run that keeps nothing.
        var folder = Path.Combine(Engine.DataDir ?? Path.Combine(Path.GetTempPath(), "parkline"), "screenshots");
        capture.Request(Path.Combine(folder, file), resolutionX);
    }
}
