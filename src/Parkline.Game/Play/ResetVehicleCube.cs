namespace Parkline.Game.Play;

/// <summary>A hint zone: driving into it shows the reset hint for a few seconds.</summary>
public sealed class ResetVehicleCube : Behaviour
{
    public const string HintName = "resetvehicledialouge";
    public const float HintSeconds = 6f;

    /// <summary>The zone reacts while set; set at start.</summary>
    public bool active;

    public override void Start() => active = true;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(NewCheckPoint.VehicleTag) || !active) return;
        Debug.Log("agya");
        Hint().enabled = true;
        // Every entry schedules its own hide, so the first one of a burst ends the hint.
        Invoke(nameof(bandhoja), HintSeconds);
    }

    /// <summary>Hides the reset hint.</summary>
    public void bandhoja() => Hint().enabled = false;

    Image Hint() =>
        FindRequired(HintName).GetComponent<Image>()
        ?? throw new MissingSceneObjectException($"scene object \"{HintName}\" has no image");
}
