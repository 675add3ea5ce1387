#pragma warning disable CS8981 // the component keeps the name the levels know it by

namespace Parkline.Game.Missions;

/// <summary>
/// A stop zone: traffic that enters halts on its path until it leaves again. Any halt stops the wheels of every
/// traffic car, and any leaving starts them all again.
/// </summary>
public sealed class carsstop : Behaviour
{
    public const string TrafficTag = "trafficstop";
    public const string EnterLog = "cars stop";
    public const string HaltLog = "traffic stop";

    readonly List<TrafficStop> _cars = new();

    // The list takes its size from the traffic the level holds, here rather than at the first halt in play.
    public override void Start()
    {
        Scene.FindObjectsOfType(_cars);
        _cars.Clear();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(TrafficTag)) return;
        Debug.Log(EnterLog);
        MoverOf(other.gameObject).Pause();
        Debug.Log(HaltLog);
        TurnAllWheels(false);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag(TrafficTag)) return;
        MoverOf(other.gameObject).Resume();
        TurnAllWheels(true);
    }

    void TurnAllWheels(bool turning)
    {
        _cars.Clear();
        Scene.FindObjectsOfType(_cars);
        for (int i = 0; i < _cars.Count; i++)
        {
            if (turning) _cars[i].WheelRotationTrue();
            else _cars[i].WheelRotationFalse();
        }
    }

    static PathMover MoverOf(SceneObject o) =>
        o.GetComponent<PathMover>() ?? throw new MissingSceneObjectException($"'{o.name}' has no path mover to halt");
}
