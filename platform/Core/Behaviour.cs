using System.Collections;
using System.Numerics;

namespace Talvorin.Platform;

/// <summary>
/// Game code attached to an object. The engine calls its hooks in this order: <see cref="OnCreated"/> once,
/// when the object is first active; <see cref="OnEnabled"/> each time it becomes enabled and active;
/// <see cref="OnFirstFrame"/> once, before its first fixed step or frame; then <see cref="OnFixedStep"/> every
/// fixed step (0.02 s), contact hooks after the physics of that step, <see cref="OnFrame"/> every frame;
/// <see cref="OnDisabled"/> and <see cref="OnDestroyed"/> on the way out; <see cref="OnApplicationPause"/> and
/// <see cref="OnApplicationQuit"/> when the host loses focus or closes.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool WasCreated;
    internal bool WasStarted;
    internal bool IsRunning; // enabled hook delivered and not yet disabled
    internal bool StartQueued;
    internal bool Tracked;
    internal int InvokeCount; // delayed calls waiting in the scene's invoker
    internal int RoutineCount; // routines running in the scene
    private int _contactHooks = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Scene?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in its scene.</summary>
    public bool IsActiveAndEnabled => _enabled && Scene != null && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Which contact and trigger hooks the behaviour has (the bits of <see cref="ContactHook"/>): contacts no behaviour hears are not gathered.</summary>
    internal int ContactHooks => _contactHooks >= 0 ? _contactHooks : _contactHooks = Scene.ContactHooksOf(GetType());

    protected Engine Engine => Scene?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on {Name} is not in a running scene.");

    protected GameTime Time => Engine.Time;

    protected GameRandom Random => Engine.Random;

    protected InputState Input => Engine.Input;

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        WasCreated = false;
        WasStarted = false;
        IsRunning = false;
        StartQueued = false;
        Tracked = false;
        InvokeCount = 0;
        RoutineCount = 0;
    }

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- delayed calls by method name ----

    /// <summary>Calls one of this behaviour's own parameterless methods by name after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => Scene!.Invoker.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls a method by name after <paramref name="delay"/> seconds and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => Scene!.Invoker.Schedule(this, methodName, delay, rate);

    public void CancelInvoke(string methodName) => Scene?.Invoker.Cancel(this, methodName);

    public void CancelInvoke() => Scene?.Invoker.Cancel(this, null);

    public bool IsInvoking(string methodName) => Scene?.Invoker.IsPending(this, methodName) ?? false;

    // ---- timed routines ----

    /// <summary>Runs a routine at once up to its first wait; it resumes after each yielded wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene!.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Scene?.Routines.Stop(routine);

    public void StopAllRoutines() => Scene?.Routines.StopAll(this);

    // ---- spawning and destroying ----

    public GameObject Instantiate(GameObject template, Transform? parent = null) => Scene!.Instantiate(template, parent);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene!.Instantiate(template, position, rotation, parent);

    public void Destroy(GameObject target, float delay = 0f) => Scene?.Destroy(target, delay);

    public void Destroy(Component target) => Scene?.Destroy(target);
}
