using System.Numerics;
using System.Reflection;

namespace Talvorin.Platform;

/// <summary>
/// The live objects of one loaded scene and the dispatch of their hooks. A scene is built from scene
/// data by the engine; reloading builds a fresh one.
/// </summary>
public sealed class Scene
{
    private static readonly Dictionary<Type, HookSet> HookCache = new();
    private static readonly Dictionary<Type, int> ContactHookCache = new();

    [Flags]
    private enum HookSet
    {
        None = 0,
        FixedStep = 1,
        Frame = 2,
        LateFrame = 4,
    }

    // Objects and behaviours that go are only marked; each list drops its gone entries, keeping the order of
    // the rest, the next time it is walked anyway (hooks) or once after a frame's destroys (objects).
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _fixedStep = new();
    private readonly List<Behaviour> _frame = new();
    private readonly List<Behaviour> _lateFrame = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _iteration = new();
    private readonly PriorityQueue<GameObject, (double Due, long Order)> _destroyLater = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<GameObject> _destroying = new();
    private readonly List<Behaviour> _scratch = new();
    private readonly List<Transform> _interpolated = new();
    private readonly Stack<List<Component>> _componentLists = new();
    private long _destroyLaterOrder;
    private int _liveBehaviours;
    private long _goneBehaviours; // how many behaviours have gone so far; each list remembers how many it has dropped
    private long _fixedStepDropped;
    private long _frameDropped;
    private long _lateFrameDropped;
    private long _othersDropped;
    private int _goneObjects;
    private int _loadDepth;
    private GameObject? _holder;
    private GameObject? _escapeOwner;
    private readonly Dictionary<Type, object> _services = new();

    internal Scene(Engine engine)
    {
        Engine = engine;
        Invoker = new Invoker(engine.Time);
        Routines = new Routines(engine.Time);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(engine.Time, engine.Random);
    }

    public Engine Engine { get; }

    public Invoker Invoker { get; }

    public Routines Routines { get; }

    public PhysicsWorld Physics { get; }

    public TweenRunner Tweens { get; }

    public IReadOnlyList<GameObject> Objects => _objects;

    private readonly List<GameObject> _roots = new();
    private bool _rootsStale = true;

    /// <summary>
    /// The objects without a parent, in the order of <see cref="Objects"/>: where a walk of the whole scene starts,
    /// without passing every object. One destroyed this frame may still be on it.
    /// </summary>
    public IReadOnlyList<GameObject> Roots
    {
        get
        {
            if (_rootsStale) ListRoots();
            return _roots;
        }
    }

    private void ListRoots()
    {
        foreach (var o in _roots) o.RootListed = false;
        _roots.Clear();
        foreach (var o in _objects)
        {
            if (o.Transform.Parent != null) continue;
            _roots.Add(o);
            o.RootListed = true;
        }
        _rootsStale = false;
    }

    /// <summary>Keeps <see cref="Roots"/> up to date when an object of the scene gains or loses its parent.</summary>
    internal void OnParentChanged(GameObject obj, bool hadParent, bool hasParent)
    {
        if (hadParent == hasParent) return;
        if (!hasParent)
        {
            _rootsStale = true; // back among the roots, in its place among the objects
        }
        else if (obj.RootListed)
        {
            _roots.Remove(obj);
            obj.RootListed = false;
        }
    }

    public int BehaviourCount => _liveBehaviours;

    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// The scene's own service of type <typeparamref name="T"/> (a table of its walls, its queue of sounds),
    /// made by <paramref name="create"/> on first use. It lives and dies with the scene: another scene, in this
    /// session or another, has its own.
    /// </summary>
    public T Service<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The scene's service of type <typeparamref name="T"/>, or null when it has none yet.</summary>
    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    // ---- building ----

    /// <summary>Creates a root object (or a child of <paramref name="parent"/>) in this scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(name, this);
        if (parent != null) obj.Transform.SetParent(parent, false);
        Register(obj);
        return obj;
    }

    /// <summary>Builds objects without running their hooks until the whole batch is in place, as a scene load does.</summary>
    public void Build(Action<Scene> build)
    {
        _loadDepth++;
        try
        {
            build(this);
        }
        finally
        {
            _loadDepth--;
        }
        if (_loadDepth == 0) WakeAll();
    }

    internal void Register(GameObject obj)
    {
        _objects.Add(obj);
        if (_rootsStale || obj.Transform.Parent != null) return;
        _roots.Add(obj); // the newest object comes last among the roots as among the objects
        obj.RootListed = true;
    }

    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name && !o.IsDestroyed) return o;
        }
        return null;
    }

    /// <summary>The object's names from its root down, joined by '/': how recordings name a button.</summary>
    public static string PathOf(GameObject obj) =>
        obj.Transform.Parent == null ? obj.Name : PathOf(obj.Transform.Parent.GameObject) + "/" + obj.Name;

    /// <summary>The live object at a path made by <see cref="PathOf"/>, or null.</summary>
    public GameObject? FindByPath(string path)
    {
        var names = path.Split('/');
        Transform? current = null;
        foreach (var o in _objects)
        {
            if (o.Transform.Parent == null && o.Name == names[0] && !o.IsDestroyed)
            {
                current = o.Transform;
                break;
            }
        }
        for (var i = 1; i < names.Length && current != null; i++) current = current.Find(names[i]);
        return current?.GameObject;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(results);
        }
    }

    /// <summary>
    /// The exact bits of every live object's world pose, in scene order, folded into one number: two runs
    /// that agree on it stand every object in exactly the same place.
    /// </summary>
    public ulong PoseFingerprint()
    {
        var hash = 14695981039346656037UL;
        void Mix(float value)
        {
            hash ^= BitConverter.SingleToUInt32Bits(value);
            hash *= 1099511628211UL;
        }
        foreach (var o in _objects)
        {
            if (o.IsDestroyed) continue;
            var p = o.Transform.Position;
            var r = o.Transform.Rotation;
            Mix(p.X);
            Mix(p.Y);
            Mix(p.Z);
            Mix(r.X);
            Mix(r.Y);
            Mix(r.Z);
            Mix(r.W);
        }
        return hash;
    }

    internal void TrackInterpolated(Transform t)
    {
        if (t.InterpolationTracked) return;
        t.InterpolationTracked = true;
        _interpolated.Add(t);
    }

    internal void BeforeFixedStep()
    {
        if (_interpolated.Count == 0) return;
        _interpolated.RemoveAll(static t =>
        {
            if (!t.IsDestroyed && t.Interpolate) return false;
            t.InterpolationTracked = false;
            return true;
        });
        foreach (var t in _interpolated) t.BeforeFixedStep();
    }

    internal void AfterFixedStep()
    {
        foreach (var t in _interpolated) t.AfterFixedStep();
    }

    // ---- spawning ----

    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = TemplateCopier.Copy(template, this);
        if (parent != null) copy.Transform.SetParent(parent, false);
        Wake(copy);
        return copy;
    }

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = TemplateCopier.Copy(template, this);
        if (parent != null) copy.Transform.SetParent(parent, false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        Wake(copy);
        return copy;
    }

    /// <summary>Destroys an object and its children at the end of the frame, or after a delay in seconds.</summary>
    public void Destroy(GameObject target, float delay = 0f)
    {
        if (target.IsDestroyed) return;
        if (delay > 0f)
        {
            _destroyLater.Enqueue(target, (Engine.Time.Time + delay, _destroyLaterOrder++));
            return;
        }
        QueueDestroy(target);
    }

    private void QueueDestroy(GameObject target)
    {
        if (target.DestroyQueued) return;
        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    public void Destroy(Component target)
    {
        if (target is Transform) throw new InvalidOperationException("A transform goes only with its object.");
        if (target.IsDestroyed) return;
        if (target is Behaviour b)
        {
            Leave(b);
            if (b.WasCreated) b.OnDestroyed();
        }
        else
        {
            target.EngineDeactivate();
        }
        target.IsDestroyed = true;
        target.GameObject.ComponentList.Remove(target);
        target.GameObject.ComponentsChanged();
        target.GameObject.Transform.MarkContentChanged();
        if (target is Behaviour gone) Forget(gone);
    }

    // ---- lifecycle ----

    internal void OnComponentAdded(Component component)
    {
        if (_loadDepth > 0) return;
        if (!component.GameObject.ActiveInHierarchy) return;
        if (component is Behaviour b)
        {
            Track(b);
            Create(b);
            Enter(b);
        }
        else
        {
            component.EngineActivate();
        }
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        if (_loadDepth > 0) return;
        if (active) Wake(obj);
        else Sleep(obj);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (_loadDepth > 0 || !b.GameObject.ActiveInHierarchy || !b.WasCreated) return;
        if (b.Enabled) Enter(b);
        else Leave(b);
    }

    private void WakeAll()
    {
        // Scene load: every created hook of the batch runs before any enabled hook.
        _scratch.Clear();
        foreach (var o in _objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList)
            {
                if (c is Behaviour b) _scratch.Add(b);
            }
        }
        var batch = _scratch.ToArray();
        foreach (var b in batch) Track(b);
        foreach (var b in batch)
        {
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy) Create(b);
        }
        foreach (var o in _objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c is not Behaviour) c.EngineActivate();
            }
        }
        foreach (var b in batch)
        {
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy) Enter(b);
        }
    }

    /// <summary>An object (and its active children) became active: created hooks first, then enabled hooks.</summary>
    private void Wake(GameObject root)
    {
        // During a scene build the whole batch wakes together once it is in place.
        if (_loadDepth > 0 || !root.ActiveInHierarchy) return;
        var list = RentList();
        CollectActive(root, list);
        foreach (var c in list)
        {
            if (c is Behaviour b) Track(b);
        }
        foreach (var c in list)
        {
            if (c is Behaviour b && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) Create(b);
        }
        foreach (var c in list)
        {
            if (c is not Behaviour && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) c.EngineActivate();
        }
        foreach (var c in list)
        {
            if (c is Behaviour b && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) Enter(b);
        }
        ReturnList(list);
    }

    private void Sleep(GameObject root)
    {
        var list = RentList();
        CollectAll(root, list);
        foreach (var c in list)
        {
            if (c is Behaviour b) Leave(b);
            else c.EngineDeactivate();
        }
        foreach (var c in list)
        {
            if (c is Behaviour b) Routines.StopAll(b);
        }
        ReturnList(list);
        Tweens.OnObjectsDeactivated();
    }

    // Hooks run while a list is in use can wake, sleep or destroy other objects, so each use has its own.
    private List<Component> RentList() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    private static void CollectActive(GameObject obj, List<Component> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        into.AddRange(obj.ComponentList);
        foreach (var child in obj.Transform.ChildList) CollectActive(child.GameObject, into);
    }

    private static void CollectAll(GameObject obj, List<Component> into)
    {
        into.AddRange(obj.ComponentList);
        foreach (var child in obj.Transform.ChildList) CollectAll(child.GameObject, into);
    }

    private void Track(Behaviour b)
    {
        if (b.Tracked) return;
        b.Tracked = true;
        _behaviours.Add(b);
        _liveBehaviours++;
        var hooks = HooksOf(b.GetType());
        if ((hooks & HookSet.FixedStep) != 0) _fixedStep.Add(b);
        if ((hooks & HookSet.Frame) != 0) _frame.Add(b);
        if ((hooks & HookSet.LateFrame) != 0) _lateFrame.Add(b);
    }

    /// <summary>A destroyed behaviour leaves the hook lists; they drop it the next time they are walked.</summary>
    private void Forget(Behaviour b)
    {
        if (b.Tracked)
        {
            _liveBehaviours--;
            _goneBehaviours++;
        }
        Invoker.CancelAll(b);
        Routines.StopAll(b);
    }

    private static HookSet HooksOf(Type type)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out var set)) return set;
            set = HookSet.None;
            if (Overrides(type, nameof(Behaviour.OnFixedStep))) set |= HookSet.FixedStep;
            if (Overrides(type, nameof(Behaviour.OnFrame))) set |= HookSet.Frame;
            if (Overrides(type, nameof(Behaviour.OnLateFrame))) set |= HookSet.LateFrame;
            HookCache[type] = set;
            return set;
        }
    }

    /// <summary>Which of the contact and trigger hooks behaviours of this type have (the bits of <see cref="ContactHook"/>).</summary>
    internal static int ContactHooksOf(Type type)
    {
        lock (ContactHookCache)
        {
            if (ContactHookCache.TryGetValue(type, out var hooks)) return hooks;
            hooks = 0;
            if (Overrides(type, nameof(Behaviour.OnCollisionEnter))) hooks |= ContactHook.CollisionEnter;
            if (Overrides(type, nameof(Behaviour.OnCollisionStay))) hooks |= ContactHook.CollisionStay;
            if (Overrides(type, nameof(Behaviour.OnCollisionExit))) hooks |= ContactHook.CollisionExit;
            if (Overrides(type, nameof(Behaviour.OnTriggerEnter))) hooks |= ContactHook.TriggerEnter;
            if (Overrides(type, nameof(Behaviour.OnTriggerStay))) hooks |= ContactHook.TriggerStay;
            if (Overrides(type, nameof(Behaviour.OnTriggerExit))) hooks |= ContactHook.TriggerExit;
            ContactHookCache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    private static void Create(Behaviour b)
    {
        if (b.WasCreated) return;
        b.WasCreated = true;
        b.OnCreated();
    }

    private void Enter(Behaviour b)
    {
        if (b.IsRunning || !b.Enabled || b.IsDestroyed) return;
        b.IsRunning = true;
        b.OnEnabled();
        if (!b.WasStarted && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
    }

    private static void Leave(Behaviour b)
    {
        if (!b.IsRunning) return;
        b.IsRunning = false;
        b.OnDisabled();
    }

    /// <summary>Runs first-frame hooks for behaviours that became active since the last call.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _iteration.Clear();
            _iteration.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _iteration)
            {
                b.StartQueued = false;
                if (b.WasStarted || b.IsDestroyed) continue;
                if (!b.IsRunning)
                {
                    continue; // runs when it is next enabled
                }
                b.WasStarted = true;
                b.OnFirstFrame();
            }
        }
    }

    // ---- holding play ----

    /// <summary>
    /// Makes play wait while <paramref name="holder"/> is active (a window the player must answer): only the
    /// behaviours on it and under it run their hooks and only its buttons can be tapped; physics, delayed calls,
    /// routines and tweens wait, and play time stands still. Play goes on by itself once the holder is
    /// inactive or gone.
    /// </summary>
    public void HoldPlay(GameObject holder) => _holder = holder;

    /// <summary>Whether a window holds play at this moment.</summary>
    public bool IsPlayHeld => _holder is { IsDestroyed: false } h && h.ActiveInHierarchy;

    /// <summary>
    /// Lets a panel that does not hold play (a choice the player may also walk away from) answer Esc while it
    /// is active: the host then gives Esc to the game instead of opening its menu. The latest claim counts.
    /// </summary>
    public void ClaimEscape(GameObject owner) => _escapeOwner = owner;

    /// <summary>Whether Esc is the game's now: a window holds play, or a panel that claimed Esc is open.</summary>
    public bool WantsEscape => IsPlayHeld || (_escapeOwner is { IsDestroyed: false } o && o.ActiveInHierarchy);

    /// <summary>Whether <paramref name="obj"/> is the object holding play or lies under it.</summary>
    public bool IsInsideHolder(GameObject obj)
    {
        if (_holder == null) return false;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == _holder) return true;
        }
        return false;
    }

    private bool Runs(Behaviour b, bool held) => b.IsRunning && b.WasStarted && !b.IsDestroyed && (!held || IsInsideHolder(b.GameObject));

    // Each hook pass walks the behaviours that were on its list when it began: one added by a hook of the pass
    // waits for the next pass. Destroyed ones are skipped and dropped afterwards.

    /// <summary>While set, the time of every hook and of the physics step is summed into it (see <see cref="StepProfile"/>).</summary>
    public StepProfile? Profile { get; set; }

    /// <summary>One engine hook, called through a type argument so that each pass is compiled with its own direct call.</summary>
    private interface IHook
    {
        static abstract void Call(Behaviour b);

        /// <summary>Where a profile sums this hook's time, by behaviour class.</summary>
        static abstract Dictionary<Type, long> Timed(StepProfile profile);
    }

    private struct FixedStepHook : IHook
    {
        public static void Call(Behaviour b) => b.OnFixedStep();

        public static Dictionary<Type, long> Timed(StepProfile profile) => profile.FixedSteps;
    }

    private struct FrameHook : IHook
    {
        public static void Call(Behaviour b) => b.OnFrame();

        public static Dictionary<Type, long> Timed(StepProfile profile) => profile.Frames;
    }

    private struct LateFrameHook : IHook
    {
        public static void Call(Behaviour b) => b.OnLateFrame();

        public static Dictionary<Type, long> Timed(StepProfile profile) => profile.LateFrames;
    }

    /// <summary>Calls the hook of every behaviour of <paramref name="list"/> that runs, each timed while a <see cref="Profile"/> is set.</summary>
    private void RunHook<THook>(List<Behaviour> list, bool held) where THook : struct, IHook
    {
        var profile = Profile;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!Runs(b, held)) continue;
            if (profile == null)
            {
                THook.Call(b);
                continue;
            }
            var t0 = profile.Now();
            THook.Call(b);
            StepProfile.Add(THook.Timed(profile), b.GetType(), profile.Now() - t0);
        }
    }

    internal void RunFixedStep(bool held = false)
    {
        RunHook<FixedStepHook>(_fixedStep, held);
        DropGone(_fixedStep, ref _fixedStepDropped);
    }

    internal void RunFrame(bool held = false)
    {
        RunHook<FrameHook>(_frame, held);
        DropGone(_frame, ref _frameDropped);
    }

    internal void RunLateFrame(bool held = false)
    {
        RunHook<LateFrameHook>(_lateFrame, held);
        DropGone(_lateFrame, ref _lateFrameDropped);
        if (_othersDropped != _goneBehaviours)
        {
            _othersDropped = _goneBehaviours;
            DropGone(_behaviours);
            DropGone(_pendingStart);
        }
    }

    /// <summary>Drops a hook list's destroyed behaviours if any have gone since it last did.</summary>
    private void DropGone(List<Behaviour> list, ref long dropped)
    {
        if (dropped == _goneBehaviours) return;
        dropped = _goneBehaviours;
        DropGone(list);
    }

    /// <summary>Removes destroyed behaviours from a hook list in one pass, keeping the order of the others.</summary>
    private static void DropGone(List<Behaviour> list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsDestroyed) continue;
            list[kept++] = b;
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }

    internal void Broadcast(Action<Behaviour> hook)
    {
        // A copy of its own: a hook may pause or quit from inside another hook's loop.
        var copy = _behaviours.ToArray();
        foreach (var b in copy)
        {
            if (b.IsRunning && !b.IsDestroyed) hook(b);
        }
    }

    internal void ProcessDestroys()
    {
        if (_destroyLater.Count > 0)
        {
            var now = Engine.Time.Time + 1e-9;
            while (_destroyLater.TryPeek(out var due, out var when) && when.Due <= now)
            {
                _destroyLater.Dequeue();
                if (!due.IsDestroyed) QueueDestroy(due);
            }
        }
        if (_destroyQueue.Count == 0) return;
        // Destroy hooks may ask for more destroys: those wait for the next frame, as before.
        _destroying.AddRange(_destroyQueue);
        _destroyQueue.Clear();
        foreach (var obj in _destroying)
        {
            obj.DestroyQueued = false;
            DestroyNow(obj);
        }
        _destroying.Clear();
        Tweens.KillDestroyed();
        CompactObjects();
    }

    /// <summary>Drops destroyed objects from the scene's list in one pass, keeping the order of the others.</summary>
    private void CompactObjects()
    {
        if (_goneObjects == 0) return;
        _goneObjects = 0;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _roots.RemoveAll(static o => o.IsDestroyed);
    }

    private void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed) return;
        var list = RentList();
        CollectAll(root, list);
        foreach (var c in list)
        {
            if (c is Behaviour b) Leave(b);
            else c.EngineDeactivate();
        }
        foreach (var c in list)
        {
            if (c is Behaviour b && b.WasCreated) b.OnDestroyed();
        }
        root.Transform.DetachForDestroy();
        MarkDestroyed(root);
        foreach (var c in list)
        {
            c.IsDestroyed = true;
            if (c is Behaviour b) Forget(b);
        }
        ReturnList(list);
    }

    /// <summary>Takes a copy that could not be finished out of the scene; it was never woken and hears nothing.</summary>
    internal void Discard(GameObject root)
    {
        root.Transform.DetachForDestroy();
        MarkDestroyed(root);
        CompactObjects();
    }

    private void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        if (obj.Scene == this) _goneObjects++;
        foreach (var child in obj.Transform.ChildList) MarkDestroyed(child.GameObject);
    }

    /// <summary>Tears the scene down: every behaviour is disabled and destroyed.</summary>
    internal void Unload()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.Transform.Parent == null) DestroyNow(o);
        }
        CompactObjects();
        Tweens.KillAll();
        Physics.Dispose();
        IsUnloaded = true;
    }
}
