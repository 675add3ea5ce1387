using System.Collections;

namespace Parkline.Platform.SceneGraph;

/// <summary>
/// A component with an enabled flag and the engine's calls. Override only what you need;
/// the engine only schedules the calls a class actually overrides.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal CallbackSet Callbacks;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Not attached yet (set in an initializer): AddComponent reads the flag when it wakes the behaviour.
            Owner?.Scene?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    // Engine services, reached through the scene this behaviour lives in.
    protected Engine Engine => gameObject.Scene?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' is not in a live scene");
    protected GameTime Time => Engine.Time;
    protected PreferenceStore PlayerPrefs => Engine.Prefs;
    protected GameLog Debug => Engine.Log;
    protected SceneLoader SceneManager => Engine.Scenes;
    protected IAdsService Ads => Engine.Ads;
    protected InputState Input => Engine.Input;
    protected Scene Scene => gameObject.Scene ?? throw new InvalidOperationException($"'{name}' is not in a scene");

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }

    // Delayed calls by method name, counted in game time.
    public void Invoke(string methodName, float delaySeconds) => Engine.DelayedCalls.Schedule(this, methodName, delaySeconds, -1f);
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds)
    {
        if (repeatSeconds <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatSeconds), "a repeating call needs a positive interval");
        Engine.DelayedCalls.Schedule(this, methodName, delaySeconds, repeatSeconds);
    }
    public void CancelInvoke() => Engine.DelayedCalls.Cancel(this, null);
    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    // Routines that wait in game time.
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopCoroutine(Routine routine) => Engine.Routines.Stop(routine);
    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    // Lookups in the current scene.
    protected SceneObject? Find(string objectName) => Scene.Find(objectName);
    protected SceneObject FindRequired(string objectName) => Scene.FindRequired(objectName);
    protected SceneObject? FindWithTag(string t) => Scene.FindWithTag(t);
    protected T? FindObjectOfType<T>() where T : class => Scene.FindObjectOfType<T>();
    protected T FindRequiredObjectOfType<T>() where T : class => Scene.FindRequiredObjectOfType<T>();
    protected void Destroy(SceneObject obj) => Scene.Destroy(obj);
}
