using System.Collections;

namespace Vorn.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. The engine calls, in this order:
/// <see cref="Awake"/> once when the component is created (deferred until its object is first
/// active, and until a scene or template build has finished filling fields), <see cref="OnEnable"/>
/// each time it becomes enabled and active, <see cref="Start"/> once before its first frame, then
/// every frame <see cref="Update"/>, every physics step <see cref="FixedUpdate"/> (contacts follow
/// from the physics step), after all per-frame calls <see cref="LateUpdate"/>, and finally
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool IsRunning;          // OnEnable has been called and OnDisable not yet.
    internal bool Destroyed;
    internal TypeInfoCache.Entry? TypeInfo;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The loop running this component's scene: its time, scheduling, physics, input and systems.</summary>
    public GameLoop Loop => SceneObject.Scene.Loop;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>Whether this component takes part (per-frame calls, contacts, drawing).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            SceneObject?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && SceneObject != null && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed => Destroyed;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    // ----- delayed and repeating calls by name -----

    /// <summary>Calls this component's parameterless operation <paramref name="method"/> after a delay in game time.</summary>
    public void Invoke(string method, float delay) => Loop.Scheduler.Invoke(this, method, delay, -1f);

    /// <summary>Calls the operation after <paramref name="delay"/>, then every <paramref name="rate"/> seconds of game time.</summary>
    public void InvokeRepeating(string method, float delay, float rate) => Loop.Scheduler.Invoke(this, method, delay, rate);

    /// <summary>Calls the one-argument operation <paramref name="method"/> after a delay, without building a closure.</summary>
    public void Invoke<T>(string method, float delay, T argument) => Loop.Scheduler.Invoke(this, method, delay, argument);

    /// <summary>Cancels all pending delayed and repeating calls of this component.</summary>
    public void CancelInvoke() => Loop.Scheduler.Cancel(this, null);

    /// <summary>Cancels pending calls of one operation.</summary>
    public void CancelInvoke(string method) => Loop.Scheduler.Cancel(this, method);

    public bool IsInvoking(string method) => Loop.Scheduler.IsPending(this, method);

    public bool IsInvoking() => Loop.Scheduler.IsPending(this, null);

    // ----- timed sequences -----

    /// <summary>Starts a timed sequence; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Loop.Scheduler.Start(this, routine);

    /// <summary>
    /// Starts a timed sequence that nobody holds a handle to (it is stopped with the others by
    /// <see cref="StopAllCoroutines"/>); its bookkeeping is reused, so starting one often costs nothing.
    /// </summary>
    public void StartSequence(IEnumerator routine) => Loop.Scheduler.StartReused(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null)
        {
            Loop.Scheduler.Stop(routine);
        }
    }

    public void StopAllCoroutines() => Loop.Scheduler.StopAll(this);

    internal Component CloneRaw() => (Component)MemberwiseClone();

    public override string ToString() => (SceneObject?.Name ?? "?") + " (" + GetType().Name + ")";
}
