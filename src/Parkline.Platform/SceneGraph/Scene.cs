namespace Parkline.Platform.SceneGraph;

/// <summary>
/// One loaded scene: its objects, the behaviours that get the engine's calls, lookups and deferred destroy.
/// While a scene is being built nothing is called; once it goes live every active object is woken in creation order.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> _objects = new();
    readonly List<SceneObject> _roots = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Behaviour> _pendingStart = new();
    internal readonly List<Behaviour> UpdateList = new();
    internal readonly List<Behaviour> FixedList = new();
    internal readonly List<Behaviour> LateList = new();
    bool _listsNeedCompaction;

    public Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public Engine Engine { get; }
    public RenderSettings RenderSettings { get; } = new();
    public string name { get; }
    public int buildIndex { get; }
    public bool IsLive { get; private set; }
    public bool IsUnloaded { get; private set; }
    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<SceneObject> Roots => _roots;

    PhysicsWorld? _physics;

    /// <summary>This scene's physics world, made on first use.</summary>
    public PhysicsWorld Physics => _physics ??= IsUnloaded
        ? throw new InvalidOperationException($"scene {name} has been unloaded")
        : new PhysicsWorld(this);

    internal PhysicsWorld? PhysicsIfCreated => _physics;

    /// <summary>Shorthand for a new root object (or child of <paramref name="parent"/>) of this scene.</summary>
    public SceneObject Create(string objectName, Transform? parent = null) => new(this, objectName, parent);

    // ---- lookups -------------------------------------------------------------------------

    /// <summary>The first active object with this exact name, in creation order.</summary>
    public SceneObject? Find(string objectName)
    {
        foreach (var o in _objects)
            if (o.activeInHierarchy && o.name == objectName) return o;
        return null;
    }

    public SceneObject FindRequired(string objectName) =>
        Find(objectName) ?? throw new MissingSceneObjectException($"scene object \"{objectName}\" not found in scene {name}");

    /// <summary>Any object, active or not, with this exact name (for tools and tests).</summary>
    public SceneObject? FindIncludingInactive(string objectName)
    {
        foreach (var o in _objects)
            if (o.name == objectName) return o;
        return null;
    }

    public SceneObject? FindWithTag(string t)
    {
        foreach (var o in _objects)
            if (o.activeInHierarchy && o.tag == t) return o;
        return null;
    }

    public void FindGameObjectsWithTag(string t, List<SceneObject> into)
    {
        foreach (var o in _objects)
            if (o.activeInHierarchy && o.tag == t) into.Add(o);
    }

    /// <summary>The single live instance of a class: the first on an active object, enabled or not.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        var items = Live<T>();
        return items.Count > 0 ? items[0] : null;
    }

    public Component? FindObjectOfType(Type type)
    {
        foreach (var o in _objects)
        {
            if (!o.activeInHierarchy) continue;
            var c = o.GetComponent(type);
            if (c is not null) return c;
        }
        return null;
    }

    public T FindRequiredObjectOfType<T>() where T : class =>
        FindObjectOfType<T>() ?? throw new MissingSceneObjectException($"no live {typeof(T).Name} in scene {name}");

    /// <summary>Every component of a class on an active object, in creation order (objects, then their components).</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class => into.AddRange(Live<T>());

    // The UI, the renderer and game code ask for the same classes every frame; the answer only changes when an object
    // or a component joins or leaves, or an object turns on or off, so each class's list is kept until then.
    readonly Dictionary<Type, object> _live = new();
    int _structureVersion;

    sealed class LiveList<T>
    {
        public int Version = -1;
        public readonly List<T> Items = new();
    }

    /// <summary>Objects, components or what is active changed: the kept lists of <see cref="Live{T}"/> are stale.</summary>
    internal void OnStructureChanged() => _structureVersion++;

    List<T> Live<T>() where T : class
    {
        if (!_live.TryGetValue(typeof(T), out var kept)) _live[typeof(T)] = kept = new LiveList<T>();
        var list = (LiveList<T>)kept;
        if (list.Version == _structureVersion) return list.Items;
        list.Items.Clear();
        foreach (var o in _objects)
        {
            if (!o.activeInHierarchy) continue;
            // Index loop: enumerating the read-only list would box an enumerator per object.
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t) list.Items.Add(t);
        }
        list.Version = _structureVersion;
        return list.Items;
    }

    /// <summary>The main camera: the first active object tagged "MainCamera" that carries a camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            // The first camera of each active object, in creation order; the tag may change at any time.
            var cameras = Live<Camera>();
            SceneObject? last = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var o = cameras[i].gameObject;
                if (o == last) continue;
                last = o;
                if (o.tag == "MainCamera") return cameras[i];
            }
            return null;
        }
    }

    // ---- destroy -------------------------------------------------------------------------

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.DestroyQueued || obj.IsDestroyed || obj.Scene != this) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void FlushDestroyed()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj.IsDestroyed) continue;
            obj.transform.DetachFromParentForDestroy();
            DestroyTree(obj);
        }
        _destroyQueue.Clear();
        if (_listsNeedCompaction)
        {
            UpdateList.RemoveAll(static b => b.IsDestroyed);
            FixedList.RemoveAll(static b => b.IsDestroyed);
            LateList.RemoveAll(static b => b.IsDestroyed);
            _pendingStart.RemoveAll(static b => b.IsDestroyed);
            _listsNeedCompaction = false;
        }
    }

    void DestroyTree(SceneObject obj)
    {
        for (int i = obj.transform.childCount - 1; i >= 0; i--)
            DestroyTree(obj.transform.GetChild(i).gameObject);
        foreach (var c in obj.Components)
        {
            if (c is not Behaviour b) continue;
            if (b.EnabledCalled) { b.EnabledCalled = false; Engine.Call(b, Phase.OnDisable); }
            if (b.Awoken) Engine.Call(b, Phase.OnDestroy);
            Engine.DelayedCalls.Cancel(b, null);
            Engine.Routines.StopAll(b);
        }
        // From the end: a tree goes last child first, so its objects mostly stand at the end of the list, and a whole
        // scene unloads without searching the list from the front for each of its objects.
        int at = _objects.LastIndexOf(obj);
        if (at >= 0) _objects.RemoveAt(at);
        OnStructureChanged();
        obj.MarkDestroyed();
        _listsNeedCompaction = true;
    }

    internal void Unload()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            DestroyTree(_roots[i]);
        _roots.Clear();
        _objects.Clear();
        _live.Clear();
        OnStructureChanged();
        UpdateList.Clear();
        FixedList.Clear();
        LateList.Clear();
        _pendingStart.Clear();
        _destroyQueue.Clear();
        _physics?.Dispose();
        _physics = null;
        IsLive = false;
        IsUnloaded = true;
    }

    // ---- lifecycle -----------------------------------------------------------------------

    internal void Register(SceneObject o)
    {
        if (IsUnloaded) throw new InvalidOperationException($"scene {name} has been unloaded");
        _objects.Add(o);
        OnStructureChanged();
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    /// <summary>Ends the building phase: every active object is woken (Awake, OnEnable) in creation order.</summary>
    internal void GoLive()
    {
        IsLive = true;
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.activeInHierarchy) WakeObject(o);
        }
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        b.Callbacks = CallbackScan.For(b.GetType());
        b.gameObject.ComponentCallbacks |= b.Callbacks;
        if (IsLive && b.gameObject.activeInHierarchy) Wake(b);
    }

    internal void OnObjectActiveChanged(SceneObject o, bool nowActive)
    {
        if (!IsLive) return;
        if (nowActive)
        {
            WakeObject(o);
            return;
        }
        // Index loop: enumerating the read-only list boxes an enumerator, and objects are switched off during play.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            if (b.EnabledCalled) { b.EnabledCalled = false; Engine.Call(b, Phase.OnDisable); }
            Engine.Routines.StopAll(b);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        b.OnLiveStateChanged();
        if (!IsLive || !b.Awoken || !b.gameObject.activeInHierarchy) return;
        if (b.enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Engine.Call(b, Phase.OnEnable);
            QueueStart(b);
        }
        else if (!b.enabled && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Engine.Call(b, Phase.OnDisable);
        }
    }

    void WakeObject(SceneObject o)
    {
        // Components may be added while waking; index loop sees them once.
        for (int i = 0; i < o.Components.Count; i++)
        {
            if (!o.activeInHierarchy) return;
            if (o.Components[i] is Behaviour b) Wake(b);
        }
    }

    void Wake(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            if ((b.Callbacks & CallbackSet.Update) != 0) UpdateList.Add(b);
            if ((b.Callbacks & CallbackSet.FixedUpdate) != 0) FixedList.Add(b);
            if ((b.Callbacks & CallbackSet.LateUpdate) != 0) LateList.Add(b);
            Engine.Call(b, Phase.Awake);
        }
        if (b.enabled && !b.EnabledCalled && b.gameObject.activeInHierarchy)
        {
            b.EnabledCalled = true;
            Engine.Call(b, Phase.OnEnable);
            QueueStart(b);
        }
    }

    void QueueStart(Behaviour b)
    {
        if (b.Started || b.StartQueued) return;
        b.StartQueued = true;
        _pendingStart.Add(b);
    }

    /// <summary>Runs Start on every behaviour that became live since the last pass, including ones woken by those Starts.</summary>
    internal void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.Started || !b.isActiveAndEnabled) continue;
            b.Started = true;
            Engine.Call(b, Phase.Start);
            if (IsUnloaded) return;
        }
        _pendingStart.Clear();
    }

    // ---- trigger and collision reports -----------------------------------------------------

    /// <summary>Delivers a trigger report to the enabled behaviours of <paramref name="receiver"/>.</summary>
    public void SendTrigger(SceneObject receiver, Collider other, TriggerPhase phase)
    {
        var wanted = phase switch
        {
            TriggerPhase.Enter => CallbackSet.TriggerEnter,
            TriggerPhase.Stay => CallbackSet.TriggerStay,
            _ => CallbackSet.TriggerExit,
        };
        if ((receiver.ComponentCallbacks & wanted) == 0 || !receiver.activeInHierarchy) return;
        var list = receiver.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // Only behaviours that take this report are called: a stay goes out for every pair every step.
            if (list[i] is not Behaviour b || (b.Callbacks & wanted) == 0 || !b.isActiveAndEnabled) continue;
            Engine.CallTrigger(b, other, phase);
        }
    }

    /// <summary>Delivers a collision report to the enabled behaviours of <paramref name="receiver"/>.</summary>
    public void SendCollisionEnter(SceneObject receiver, Collision collision)
    {
        if ((receiver.ComponentCallbacks & CallbackSet.CollisionEnter) == 0 || !receiver.activeInHierarchy) return;
        var list = receiver.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || (b.Callbacks & CallbackSet.CollisionEnter) == 0 || !b.isActiveAndEnabled) continue;
            Engine.CallCollision(b, collision);
        }
    }
}

public enum TriggerPhase { Enter, Stay, Exit }

/// <summary>A scene object or component that a handler needs is missing; the handler ends, the game goes on.</summary>
public sealed class MissingSceneObjectException(string message) : Exception(message);
