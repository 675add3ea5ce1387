namespace Parkline.Platform.SceneGraph;

/// <summary>An object of a scene: a name, a tag, an active flag, a transform and ordered components.</summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy;

    /// <summary>Creates an object in <paramref name="scene"/>, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject(Scene scene, string name, Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        Scene = scene;
        scene.Register(this);
        if (parent is null) scene.AddRoot(this);
        else transform.SetParentInitial(parent);
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Every callback that some behaviour ever added to this object takes (a behaviour removed leaves its bits): an
    /// object whose set lacks a report is passed over without a look at its components.
    /// </summary>
    internal CallbackSet ComponentCallbacks;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' has been destroyed");
        component.Attach(this);
        _components.Add(component);
        Scene?.OnStructureChanged();
        if (component is Behaviour b) Scene?.OnBehaviourAdded(b);
        component.OnLiveStateChanged();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Index loops over children: game code calls these per frame, and a boxed enumerator per call adds up.
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t) into.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public override string ToString() => name;

    internal void OnParentChanged() => RefreshActive();

    bool ComputeActiveInHierarchy() =>
        _activeSelf && !IsDestroyed && (transform.parent is null || transform.parent.gameObject._activeInHierarchy);

    /// <summary>Recomputes active-in-hierarchy for this subtree and tells the scene about each change, parents first.</summary>
    internal void RefreshActive()
    {
        var now = ComputeActiveInHierarchy();
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            Scene?.OnStructureChanged();
            Scene?.OnObjectActiveChanged(this, now);
            foreach (var c in _components) c.OnLiveStateChanged();
        }
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.RefreshActive();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
        Scene?.OnStructureChanged();
        foreach (var c in _components) c.OnLiveStateChanged();
        Scene = null;
    }
}
