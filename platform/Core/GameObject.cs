namespace Talvorin.Platform;

/// <summary>The contact and trigger hooks a behaviour may have, as bits.</summary>
internal static class ContactHook
{
    public const int CollisionEnter = 1;
    public const int CollisionStay = 2;
    public const int CollisionExit = 4;
    public const int TriggerEnter = 8;
    public const int TriggerStay = 16;
    public const int TriggerExit = 32;
    public const int AnyCollision = CollisionEnter | CollisionStay | CollisionExit;
    public const int AnyTrigger = TriggerEnter | TriggerStay | TriggerExit;
}

/// <summary>
/// A node of the scene: a name, an active flag, a layer, a transform and the components attached to it.
/// An object created with <see cref="CreateTemplate"/> belongs to no scene; it is a template that
/// <see cref="Scene.Instantiate(GameObject, Transform?)"/> copies.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new();

    /// <summary>On its scene's list of roots.</summary>
    internal bool RootListed;
    private bool _activeSelf = true;
    private int _contactHooks = -1; // not yet looked up

    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
    }

    public string Name { get; set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene == null;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Waiting in the scene's queue of objects destroyed at the end of the frame.</summary>
    internal bool DestroyQueued;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Makes a template: an object outside every scene whose components receive no hooks.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    /// <summary>Creates a child of this object in the same scene (or template).</summary>
    public GameObject CreateChild(string name)
    {
        var child = new GameObject(name, Scene);
        child.Transform.SetParent(Transform, false);
        Scene?.Register(child);
        return child;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component, letting the caller set its fields before its first hooks run.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        configure?.Invoke(component);
        ComponentList.Add(component);
        ComponentsChanged();
        Transform.MarkContentChanged();
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The first component of the kind on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            if (!includeInactive && !child.GameObject.ActiveSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Transform.MarkContentChanged();
        var isActive = ActiveInHierarchy;
        if (Scene != null && wasActive != isActive) Scene.OnActiveChanged(this, isActive);
    }

    /// <summary>
    /// Which contact and trigger hooks (the bits of <see cref="ContactHook"/>) the object's behaviours have,
    /// enabled or not, so that contacts nobody hears cost nothing; looked up once and kept until a component
    /// joins or leaves the object.
    /// </summary>
    internal int ContactHooks
    {
        get
        {
            if (_contactHooks >= 0) return _contactHooks;
            var hooks = 0;
            foreach (var component in ComponentList)
            {
                if (component is Behaviour b) hooks |= b.ContactHooks;
            }
            return _contactHooks = hooks;
        }
    }

    internal void ComponentsChanged() => _contactHooks = -1;

    public override string ToString() => Name;
}
