using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Persistence;

/// <summary>Builds either kind of preferences store so the same cases run against both.</summary>
internal static class StoreFactory
{
    public const string Memory = "memory";
    public const string Sqlite = "sqlite";

    public static IKeyValueStore Create(string kind, TempFolder folder) => kind switch
    {
        Memory => new InMemoryKeyValueStore(),
        Sqlite => SqliteKeyValueStore.Open(folder.PathOf("prefs", "talvorin.db")).Store,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };
}
