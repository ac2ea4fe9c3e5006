using System.Collections;

namespace Veltrano.Engine;

/// <summary>
/// A component with an enabled switch and the engine's lifecycle calls. Override only what is
/// needed: the engine calls a per-frame method only on types that declare it.
/// Order: <see cref="Awake"/> when the object is first active, <see cref="OnEnable"/>,
/// <see cref="Start"/> before the first <see cref="Update"/>, <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame, <see cref="OnDisable"/>, <see cref="OnDestroy"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool enabledLive;     // OnEnable ran and OnDisable has not
    internal bool started;
    internal bool startQueued;
    internal int updateSlot = -1;
    internal int lateSlot = -1;
    internal int routineCount;
    internal int invokeCount;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!destroyed) gameObject.runtime.lifecycle.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    private protected override void ResetEngineState()
    {
        enabledLive = false;
        started = false;
        startQueued = false;
        updateSlot = -1;
        lateSlot = -1;
        routineCount = 0;
        invokeCount = 0;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines ----

    /// <summary>
    /// Starts a routine: it runs at once up to its first wait, then resumes as its waits end.
    /// It stops when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => gameObject.runtime.routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => gameObject.runtime.routines.StopAll(this);

    // ---- delayed calls by name ----

    /// <summary>Calls the method of this component named <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => gameObject.runtime.delayedCalls.Add(this, methodName, seconds);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => gameObject.runtime.delayedCalls.Cancel(this, null);

    /// <summary>Cancels the pending delayed calls of one method.</summary>
    public void CancelInvoke(string methodName) => gameObject.runtime.delayedCalls.Cancel(this, methodName);

    public bool IsInvoking() => invokeCount > 0;

    public bool IsInvoking(string methodName) => invokeCount > 0 && gameObject.runtime.delayedCalls.Has(this, methodName);
}
