namespace Talvorin.Platform;

/// <summary>
/// The services of one game session: its progress store, its analytics, the registry of its loaded scene,
/// its frame-rate choice. Nothing of a session is kept in the process: two sessions in one process each hold
/// their own, and one cannot reach the other's.
/// <para>
/// The static front ends (the preferences, analytics) resolve through <see cref="Current"/>: the session whose
/// engine is being stepped or built on this thread, or else the one the caller entered with <see cref="Enter"/>
/// (the host for its window, a test for its game). Entering flows with the caller's execution, so what a
/// test or a host entered ends with it and never leaks into other work on the same thread.
/// </para>
/// </summary>
public sealed class SessionServices
{
    private static readonly AsyncLocal<SessionServices?> Entered = new();

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>The session of the calling code; throws when no session is current, rather than guess one.</summary>
    public static SessionServices Current => Entered.Value
        ?? throw new InvalidOperationException(
            "No game session is current here: the session's services are reached while its engine runs, or after entering it (SessionServices.Enter).");

    /// <summary>The session of the calling code, or null outside every session.</summary>
    public static SessionServices? CurrentOrNull => Entered.Value;

    /// <summary>
    /// Makes this the current session for the calling code until the returned scope is disposed, when the
    /// session current before comes back. Entering the session already current changes nothing.
    /// </summary>
    public Scope Enter()
    {
        var previous = Entered.Value;
        if (ReferenceEquals(previous, this)) return default;
        Entered.Value = this;
        return new Scope(previous, this);
    }

    /// <summary>
    /// Makes this the current session for the rest of the calling flow: a host's run, a test's body. It ends
    /// with that flow (an async method's caller, a test that has finished, see the current session before).
    /// </summary>
    public void MakeCurrent() => Entered.Value = this;

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T Get<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The service of type <typeparamref name="T"/>, or null when none was set.</summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Sets (or, with null, removes) the service of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? service) where T : class
    {
        if (service == null) _services.Remove(typeof(T));
        else _services[typeof(T)] = service;
    }

    /// <summary>The time a session stays current: disposing it brings back the session current before.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly SessionServices? _previous;
        private readonly SessionServices? _entered;

        internal Scope(SessionServices? previous, SessionServices entered)
        {
            _previous = previous;
            _entered = entered;
        }

        public void Dispose()
        {
            if (_entered != null && ReferenceEquals(Entered.Value, _entered)) Entered.Value = _previous;
        }
    }
}
