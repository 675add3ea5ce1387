/*
 * Start sets the picture number to 1 and schedules playAnimation at once and then every six
 * seconds; each run hides all four pictures, shows the numbered one and moves the number on.
 */
namespace Parkline.Game.Menus;

/// <summary>Cycles the main menu's four background pictures, one every few seconds.</summary>
public sealed class MainMenuAnimationScript : Behaviour
{
    const float PictureSeconds = 6f;

    public SceneObject? img1;
    public SceneObject? img2;
    public SceneObject? img3;
    public SceneObject? img4;
    public int currentImg;

    public override void Start()
    {
        Time.timeScale = 1f;
        currentImg = 1;
        InvokeRepeating(nameof(playAnimation), 0f, PictureSeconds);
    }

    public void playAnimation()
    {
        HideAll();
        switch (currentImg)
        {
            case 1: Req(img1, nameof(img1)).SetActive(true); break;
            case 2: Req(img2, nameof(img2)).SetActive(true); break;
            case 3: Req(img3, nameof(img3)).SetActive(true); break;
            case 4: Req(img4, nameof(img4)).SetActive(true); break;
        }
        // Between runs the number names the picture to show next, not the one on screen: after
        // picture 4 it becomes 5 and wraps to 1. A number outside 1 to 4 shows nothing for one
        // turn.
        currentImg++;
        if (currentImg > 4) currentImg = 1;
    }

    public void HideAll()
    {
        Req(img1, nameof(img1)).SetActive(false);
        Req(img2, nameof(img2)).SetActive(false);
        Req(img3, nameof(img3)).SetActive(false);
        Req(img4, nameof(img4)).SetActive(false);
    }

    static SceneObject Req(SceneObject? o, string field) => SceneField.Req(o, nameof(MainMenuAnimationScript), field);
}
