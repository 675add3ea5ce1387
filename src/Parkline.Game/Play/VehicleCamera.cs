namespace Parkline.Game.Play;

/// <summary>What the course asks of the follow camera on the main camera.</summary>
public static class VehicleCamera
{
    /// <summary>The follow camera of the scene; a handler that needs it ends here when there is none.</summary>
    public static FollowCamera Of(Scene scene) =>
        scene.FindObjectOfType<FollowCamera>() ?? throw new MissingSceneObjectException("no follow camera in scene " + scene.name);

    /// <summary>Stops following, so the camera stays where it is.</summary>
    public static void ClearTarget(Scene scene) => Of(scene).target = null;

    /// <summary>Turns the camera towards the direction of travel (on) or the vehicle's heading (off).</summary>
    public static void SetFollowVelocity(Scene scene, bool on) => Of(scene).followVelocity = on;
}
