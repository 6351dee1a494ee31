using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Support;

/// <summary>A game session of a test's own, current for the rest of the test.</summary>
internal static class TestSession
{
    /// <summary>A new session on <paramref name="store"/> (a fresh in-memory one when not given), made the test's current one.</summary>
    public static SessionServices Begin(IKeyValueStore? store = null)
    {
        var services = new SessionServices();
        services.MakeCurrent();
        Saves.Use(services, store ?? new InMemoryKeyValueStore());
        return services;
    }
}
