namespace Talvorin.Platform;

/// <summary>Anything attached to a game object.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public Scene? Scene => _gameObject?.Scene;

    public string Name => GameObject.Name;

    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>The object it is attached to, or null before it is.</summary>
    internal GameObject? Owner => _gameObject;

    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Clears the per-instance engine state a copied component must not inherit.</summary>
    internal virtual void ResetAfterClone()
    {
        IsDestroyed = false;
    }

    /// <summary>Engine-side: the component's object became active in the scene (or the component was added to an active object).</summary>
    internal virtual void EngineActivate() { }

    /// <summary>Engine-side: the component's object left the active scene (deactivated or destroyed).</summary>
    internal virtual void EngineDeactivate() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name}";
}
