namespace Parkline.Platform.SceneGraph;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    SceneObject? _owner;

    public SceneObject gameObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>True once the owning object has been destroyed.</summary>
    public bool IsDestroyed => _owner?.IsDestroyed ?? true;

    internal void Attach(SceneObject owner) => _owner = owner;
    internal SceneObject? Owner => _owner;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called when the owner's active-in-hierarchy state or this component's enabled state changes.</summary>
    internal virtual void OnLiveStateChanged() { }
}
