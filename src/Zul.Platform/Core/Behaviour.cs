namespace Zul.Platform;

/// <summary>
/// A component with an enabled flag and lifecycle calls. The engine calls only the methods a type
/// overrides: Awake and OnEnable when its object first becomes active, Start before its first
/// Update, then FixedUpdate / Update / LateUpdate every step or frame, OnDisable and OnDestroy at the end.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed && Owner is not null) Engine.Current.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Owner is { ActiveInHierarchy: true };

    // Lifecycle. Override what the component needs; the engine detects overrides once per type.
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    // Timed calls of an operation of this component, on the engine clock (scaled time).

    /// <summary>Calls <paramref name="operation"/> once after <paramref name="delay"/> seconds.</summary>
    public void Invoke(Action operation, float delay) => Engine.Current.TimedCalls.Add(this, operation, delay, -1f);

    /// <summary>Calls <paramref name="operation"/> after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action operation, float delay, float repeatRate) =>
        Engine.Current.TimedCalls.Add(this, operation, delay, Math.Max(repeatRate, 0.0001f));

    /// <summary>Cancels every pending call of <paramref name="operation"/> on this component.</summary>
    public void CancelInvoke(Action operation) => Engine.Current.TimedCalls.Cancel(this, operation);

    /// <summary>Cancels every pending timed call of this component.</summary>
    public void CancelInvoke() => Engine.Current.TimedCalls.Cancel(this, null);

    public bool IsInvoking(Action operation) => Engine.Current.TimedCalls.IsPending(this, operation);

    public bool IsInvoking() => Engine.Current.TimedCalls.IsPending(this, null);

    // Waiting routines.

    /// <summary>Runs a routine: its first step now, then each step when what it yielded is done.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => Engine.Current.Routines.Stop(routine);

    public void StopAllCoroutines() => Engine.Current.Routines.StopAll(this);
}
