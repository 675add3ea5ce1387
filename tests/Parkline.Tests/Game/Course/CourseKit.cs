/*
 * Builds the small scene pieces the course tests share and delivers trigger and collision events
 * straight to a receiver's object, so no vehicle has to be driven into anything.
 */
namespace Parkline.Tests.Game.Course;

static class CourseKit
{
    public static BoxCollider Collider(Scene scene, string name, string tag, Transform? parent = null, bool trigger = false)
    {
        var o = scene.Create(name, parent);
        o.tag = tag;
        var c = o.AddComponent<BoxCollider>();
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Starts disabled, so a test that later finds it enabled knows the code under test did it.
    /// </summary>
    public static Image Picture(Scene scene, string name, float fill = 1f)
    {
        var image = scene.Create(name).AddComponent<Image>();
        image.enabled = false;
        image.fillAmount = fill;
        return image;
    }

    public static void Enter(Scene scene, Component receiver, Collider other) => scene.SendTrigger(receiver.gameObject, other, TriggerPhase.Enter);

    public static void Hit(Scene scene, Component receiver, Collider other) =>
        scene.SendCollisionEnter(receiver.gameObject, new Collision(other, System.Numerics.Vector3.Zero));

    /// <summary>
    /// Reuses a camera component already there, so repeated calls do not stack a second one.
    /// </summary>
    public static FollowCamera FollowCamera(Scene scene)
    {
        var cam = scene.MainCamera!.gameObject;
        return cam.GetComponent<FollowCamera>() ?? cam.AddComponent<FollowCamera>();
    }
}
