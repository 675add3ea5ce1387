using Parkline.Platform;

namespace Parkline.Tests.Platform;

public class FindTests
{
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
            _hiddenParent.SetActive(false);

            _player = s.Create("Player");
            _player.tag = "Player";
            _disabledTimer = _player.AddComponent<Timer>();
            _disabledTimer.enabled = false;
            s.Create("Camera").tag = "MainCamera";
        });
        _world.Frames(1);
    }

    [Fact]
    public void FindByNameSeesActiveObjectsOnly()
    {
        Assert.Same(_player, _world.Scene.Find("Player"));
        Assert.Null(_world.Scene.Find("Dialogs"));
        Assert.Null(_world.Scene.Find("player"));
        Assert.Same(_hiddenParent, _world.Scene.FindIncludingInactive("Dialogs"));
        Assert.Throws<MissingSceneObjectException>(() => _world.Scene.FindRequired("Dialogs"));

        _player.SetActive(false);
        Assert.Null(_world.Scene.Find("Player"));
        _hiddenParent.SetActive(true);
        Assert.Same(_hiddenPlayer, _world.Scene.Find("Player"));
    }

    [Fact]
    public void FindByTagSeesActiveObjectsOnly()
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
    public void FindObjectOfTypeFindsADisabledComponentOnAnActiveObjectButNotOneOnAnInactiveObject()
    {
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
    public void DestroyedObjectIsNotFoundAfterTheFrame()
    {
        _world.Scene.Destroy(_player);
        Assert.Same(_player, _world.Scene.Find("Player"));
        _world.Frames(1);
        Assert.Null(_world.Scene.Find("Player"));
        Assert.Null(_world.Scene.FindWithTag("Player"));
        Assert.Null(_world.Scene.FindObjectOfType<Timer>());
    }
}
