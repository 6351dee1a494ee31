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

    [Flags]
    private enum HookSet
    {
        None = 0,
        FixedStep = 1,
        Frame = 2,
        LateFrame = 4,
    }

    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _fixedStep = new();
    private readonly List<Behaviour> _frame = new();
    private readonly List<Behaviour> _lateFrame = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _iteration = new();
    private readonly List<(GameObject Target, double Due)> _destroyLater = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Behaviour> _scratch = new();
    private readonly List<Transform> _interpolated = new();
    private int _loadDepth;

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

    public int BehaviourCount => _behaviours.Count;

    public bool IsUnloaded { get; private set; }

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
        if (!_interpolated.Contains(t)) _interpolated.Add(t);
    }

    internal void BeforeFixedStep()
    {
        if (_interpolated.Count == 0) return;
        _interpolated.RemoveAll(static t => t.IsDestroyed || !t.Interpolate);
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
            _destroyLater.Add((target, Engine.Time.Time + delay));
            return;
        }
        if (!_destroyQueue.Contains(target)) _destroyQueue.Add(target);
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
        var list = new List<Component>();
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
    }

    private void Sleep(GameObject root)
    {
        var list = new List<Component>();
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
        Tweens.OnObjectsDeactivated();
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
        var hooks = HooksOf(b.GetType());
        if ((hooks & HookSet.FixedStep) != 0) _fixedStep.Add(b);
        if ((hooks & HookSet.Frame) != 0) _frame.Add(b);
        if ((hooks & HookSet.LateFrame) != 0) _lateFrame.Add(b);
    }

    private void Forget(Behaviour b)
    {
        _behaviours.Remove(b);
        _fixedStep.Remove(b);
        _frame.Remove(b);
        _lateFrame.Remove(b);
        _pendingStart.Remove(b);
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

    internal void RunFixedStep()
    {
        Snapshot(_fixedStep);
        foreach (var b in _iteration)
        {
            if (b.IsRunning && b.WasStarted && !b.IsDestroyed) b.OnFixedStep();
        }
    }

    internal void RunFrame()
    {
        Snapshot(_frame);
        foreach (var b in _iteration)
        {
            if (b.IsRunning && b.WasStarted && !b.IsDestroyed) b.OnFrame();
        }
    }

    internal void RunLateFrame()
    {
        Snapshot(_lateFrame);
        foreach (var b in _iteration)
        {
            if (b.IsRunning && b.WasStarted && !b.IsDestroyed) b.OnLateFrame();
        }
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

    private void Snapshot(List<Behaviour> source)
    {
        _iteration.Clear();
        _iteration.AddRange(source);
    }

    internal void ProcessDestroys()
    {
        if (_destroyLater.Count > 0)
        {
            var now = Engine.Time.Time + 1e-9;
            for (var i = _destroyLater.Count - 1; i >= 0; i--)
            {
                if (_destroyLater[i].Due <= now)
                {
                    if (!_destroyQueue.Contains(_destroyLater[i].Target)) _destroyQueue.Add(_destroyLater[i].Target);
                    _destroyLater.RemoveAt(i);
                }
            }
        }
        if (_destroyQueue.Count == 0) return;
        var queue = _destroyQueue.ToArray();
        _destroyQueue.Clear();
        foreach (var obj in queue) DestroyNow(obj);
    }

    private void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed) return;
        var list = new List<Component>();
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
        Tweens.KillDestroyed();
        _objects.RemoveAll(static o => o.IsDestroyed);
    }

    private static void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.ChildList) MarkDestroyed(child.GameObject);
    }

    /// <summary>Tears the scene down: every behaviour is disabled and destroyed.</summary>
    internal void Unload()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.Transform.Parent == null) DestroyNow(o);
        }
        Tweens.KillAll();
        Physics.Dispose();
        IsUnloaded = true;
    }
}
