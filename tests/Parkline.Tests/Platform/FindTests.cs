/*
 * Checks how a scene looks up objects by name, tag and component class, and how it picks its main
 * camera. The constructor sets up a pair: a Player with a Timer under an inactive parent, then an
 * active Player whose Timer is disabled, so a wrong filter returns the wrong one. Tests then
 * switch, move or destroy objects and ask again, because answers must follow the present state of
 * the scene. Lists are expected in the order the objects were created.
 */
namespace Parkline.Tests.Platform;

public class FindTests
{
    /// <summary>
    /// Bare types to search for; no object gets a Score, so it serves for the failed lookups.
    /// </summary>
    sealed class Timer : Behaviour;
    sealed class Score : Behaviour;

    readonly EngineFixture _world;
    SceneObject _hiddenPlayer = null!, _player = null!, _hiddenParent = null!;
    Timer _disabledTimer = null!, _hiddenTimer = null!;

    public FindTests()
    {
        _world = new EngineFixture(s =>
        {
            _hiddenParent = s.Create("Dialogs");
            _hiddenPlayer = s.Create("Player", _hiddenParent.transform);
            _hiddenPlayer.tag = "Player";
            _hiddenTimer = _hiddenPlayer.AddComponent<Timer>();
            // Switching off the parent hides the player beneath it, and switching the parent on
            // again is later enough to bring the player back.
            _hiddenParent.SetActive(false);

            _player = s.Create("Player");
            _player.tag = "Player";
            _disabledTimer = _player.AddComponent<Timer>();
            _disabledTimer.enabled = false;
            // Has the tag but no Camera component yet; the main camera test adds one.
            s.Create("Camera").tag = "MainCamera";
        });
        _world.Frames(1);
    }

    [Fact]
    public void Find_by_name_sees_active_objects_only()
    {
        Assert.Same(_player, _world.Scene.Find("Player"));
        Assert.Null(_world.Scene.Find("Dialogs"));
        // Names are case-sensitive.
        Assert.Null(_world.Scene.Find("player"));
        Assert.Same(_hiddenParent, _world.Scene.FindIncludingInactive("Dialogs"));
        // Throws where Find gives null, and an object that exists but is inactive counts as
        // missing.
        Assert.Throws<MissingSceneObjectException>(() => _world.Scene.FindRequired("Dialogs"));

        _player.SetActive(false);
        Assert.Null(_world.Scene.Find("Player"));
        _hiddenParent.SetActive(true);
        Assert.Same(_hiddenPlayer, _world.Scene.Find("Player"));
    }

    [Fact]
    public void Find_by_tag_sees_active_objects_only()
    {
        Assert.Same(_player, _world.Scene.FindWithTag("Player"));
        var all = new List<SceneObject>();
        _world.Scene.FindGameObjectsWithTag("Player", all);
        Assert.Equal(new[] { _player }, all);
        Assert.Null(_world.Scene.FindWithTag("Enemy"));

        _hiddenParent.SetActive(true);
        all.Clear();
        _world.Scene.FindGameObjectsWithTag("Player", all);
        Assert.Equal(new[] { _hiddenPlayer, _player }, all);
    }

    [Fact]
    public void FindObjectOfType_finds_a_disabled_component_on_an_active_object_but_not_one_on_an_inactive_object()
    {
        // A disabled component can still be found; what hides a component is the inactivity of its
        // object.
        Assert.Same(_disabledTimer, _world.Scene.FindObjectOfType<Timer>());
        Assert.Same(_disabledTimer, _world.Scene.FindObjectOfType(typeof(Timer)));
        Assert.Null(_world.Scene.FindObjectOfType<Score>());
        Assert.Throws<MissingSceneObjectException>(() => _world.Scene.FindRequiredObjectOfType<Score>());

        _player.SetActive(false);
        Assert.Null(_world.Scene.FindObjectOfType<Timer>());
        _hiddenParent.SetActive(true);
        Assert.Same(_hiddenTimer, _world.Scene.FindObjectOfType<Timer>());
    }

    [Fact]
    public void Destroyed_object_is_not_found_after_the_frame()
    {
        _world.Scene.Destroy(_player);
        // Destruction waits for the frame to run, so until then the object still answers.
        Assert.Same(_player, _world.Scene.Find("Player"));
        _world.Frames(1);
        Assert.Null(_world.Scene.Find("Player"));
        Assert.Null(_world.Scene.FindWithTag("Player"));
        // The other Timer still exists but sits under the inactive parent.
        Assert.Null(_world.Scene.FindObjectOfType<Timer>());
    }

    [Fact]
    public void Finding_by_class_follows_new_objects_added_components_parents_and_destroys_between_asks()
    {
        var scene = _world.Scene;
        var found = new List<Timer>();
        scene.FindObjectsOfType(found);
        Assert.Equal(new[] { _disabledTimer }, found);

        // Asked again with nothing changed, then after each kind of change.
        var late = scene.Create("Late");
        var lateTimer = late.AddComponent<Timer>();
        var second = _player.AddComponent<Timer>();
        found.Clear();
        scene.FindObjectsOfType(found);
        // The second timer was added after lateTimer but comes before it: results go object by
        // object, and the player was created before "Late".
        Assert.Equal(new[] { _disabledTimer, second, lateTimer }, found);

        // Moving "Late" under an inactive parent hides it without any SetActive call on it.
        late.transform.SetParent(_hiddenParent.transform);
        found.Clear();
        scene.FindObjectsOfType(found);
        Assert.Equal(new[] { _disabledTimer, second }, found);

        _hiddenParent.SetActive(true);
        found.Clear();
        scene.FindObjectsOfType(found);
        // "Late" is now a child of "Dialogs", the first object, and still comes last, so its place
        // in the tree does not change the order.
        Assert.Equal(new[] { _hiddenTimer, _disabledTimer, second, lateTimer }, found);

        // Both timers on the player must go with it.
        scene.Destroy(_player);
        _world.Frames(1);
        found.Clear();
        scene.FindObjectsOfType(found);
        Assert.Equal(new[] { _hiddenTimer, lateTimer }, found);
        Assert.Same(_hiddenTimer, scene.FindObjectOfType<Timer>());
    }

    [Fact]
    public void Main_camera_follows_the_tag_and_the_camera_component()
    {
        var scene = _world.Scene;
        // The tag alone is not enough without a Camera component.
        Assert.Null(scene.MainCamera);
        var camera = scene.Find("Camera")!.AddComponent<Camera>();
        Assert.Same(camera, scene.MainCamera);

        var other = scene.Create("Other");
        var otherCamera = other.AddComponent<Camera>();
        // A second camera without the tag does not compete.
        Assert.Same(camera, scene.MainCamera);
        scene.Find("Camera")!.tag = "Untagged";
        // The other camera is active but untagged, and the scene does not fall back to it.
        Assert.Null(scene.MainCamera);
        other.tag = "MainCamera";
        Assert.Same(otherCamera, scene.MainCamera);
        // Tag and component are both in place now, so only the inactive object can make the result
        // null.
        other.SetActive(false);
        Assert.Null(scene.MainCamera);
    }
}
