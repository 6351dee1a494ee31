namespace Talvorin.Platform.Storage;

/// <summary>
/// The player's persistent preferences: one value per text key, each an integer, a float or a text.
/// Every write is durable before it returns.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    bool HasKey(string key);
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, out string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
}
