/*
 * Hands the level over from briefing to play: OK sets time running at normal speed, brings up the
 * game buttons, raises the started flag and closes the dialog last.
 */
namespace Parkline.Game.Play;

/// <summary>The level's briefing: its OK starts the level.</summary>
public sealed class ObjectiveDialogScript : Behaviour
{
    public SceneObject? ObjectiveDialog;

    public void OkButtonClicked()
    {
        Time.timeScale = 1f;
        FindRequiredObjectOfType<GameplayScript>().ShowGameButtons();
        // Static, so the flag outlives this scene's objects.
        GameplayScript.isGameStarted = true;
        Dialog.SetActive(false);
    }

    public void ShowObjectiveDialog() => Dialog.SetActive(true);
    public void HideObjectiveDialog() => Dialog.SetActive(false);

    SceneObject Dialog => SceneField.Req(ObjectiveDialog, nameof(ObjectiveDialogScript), nameof(ObjectiveDialog));
}
