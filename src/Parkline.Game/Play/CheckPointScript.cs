namespace Parkline.Game.Play;

/// <summary>
/// On the player's vehicle: walks the arcade checkpoint chain. One checkpoint is shown at a time; a passed one is
/// hidden and taken out of the chain, so the next one becomes the front.
/// </summary>
public sealed class CheckPointScript : Behaviour
{
    public const string ParentName = "checkpoints";
    public const string CheckpointTag = "checkpoint";

    /// <summary>Index of the checkpoint shown among the chain's current children; 0 between passes.</summary>
    public int checkpointcount;
    public SceneObject? checkpointParent;

    public override void Start()
    {
        checkpointcount = 0;
        checkpointParent = FindRequired(ParentName);
        checkpointParent.transform.GetChild(0).gameObject.SetActive(true);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CheckpointTag)) return;
        // A second collider of the vehicle reporting the same, already passed checkpoint must not skip one.
        if (!other.gameObject.activeInHierarchy) return;

        checkpointcount++;
        enableNextCheckPoint();

        var passed = other.transform.parent
            ?? throw new MissingSceneObjectException($"checkpoint trigger '{other.name}' has no checkpoint above it");
        passed.gameObject.SetActive(false);
        passed.SetParent(null);
    }

    /// <summary>Shows the checkpoint after the one being passed (none after the last) and steps the index back.</summary>
    public void enableNextCheckPoint()
    {
        var chain = (checkpointParent ?? throw new MissingSceneObjectException("the checkpoint chain was not found at start")).transform;
        if (checkpointcount >= 0 && checkpointcount < chain.childCount)
            chain.GetChild(checkpointcount).gameObject.SetActive(true);
        checkpointcount--;
    }
}
