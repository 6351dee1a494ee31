using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Persistence;

/// <summary>
/// An in-memory store that keeps a copy of everything committed after each commit: image n is what a crash
/// right after the nth commit would leave on disk. A write outside a batch is one commit; a batch is one
/// commit when the outermost batch ends with commit.
/// </summary>
internal sealed class CommitImageStore : IKeyValueStore
{
    private readonly InMemoryKeyValueStore _inner = new();
    private readonly HashSet<string> _keys = new(StringComparer.Ordinal);
    private int _depth;

    /// <summary>The committed values after each commit, oldest first.</summary>
    public List<Dictionary<string, object>> Images { get; } = new();

    public bool HasKey(string key) => _inner.HasKey(key);

    public StoredKind KindOf(string key) => _inner.KindOf(key);

    public bool TryGetInt(string key, out int value) => _inner.TryGetInt(key, out value);

    public bool TryGetFloat(string key, out float value) => _inner.TryGetFloat(key, out value);

    public bool TryGetString(string key, out string value) => _inner.TryGetString(key, out value);

    public void SetInt(string key, int value) => Write(key, () => _inner.SetInt(key, value));

    public void SetFloat(string key, float value) => Write(key, () => _inner.SetFloat(key, value));

    public void SetString(string key, string value) => Write(key, () => _inner.SetString(key, value));

    public void DeleteKey(string key) => Write(key, () => _inner.DeleteKey(key));

    public void DeleteAll()
    {
        _inner.DeleteAll();
        if (_depth == 0) Commit();
    }

    public void BeginBatch()
    {
        _inner.BeginBatch();
        _depth++;
    }

    public void EndBatch(bool commit)
    {
        _inner.EndBatch(commit);
        _depth--;
        if (_depth == 0 && commit) Commit();
    }

    public void Dispose() => _inner.Dispose();

    /// <summary>An integer of an image, or 0 when absent.</summary>
    public static int Int(Dictionary<string, object> image, string key) => image.TryGetValue(key, out var v) && v is int i ? i : 0;

    private void Write(string key, Action write)
    {
        _keys.Add(key);
        write();
        if (_depth == 0) Commit();
    }

    private void Commit()
    {
        var image = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var key in _keys)
        {
            switch (_inner.KindOf(key))
            {
                case StoredKind.Integer when _inner.TryGetInt(key, out var i):
                    image[key] = i;
                    break;
                case StoredKind.Float when _inner.TryGetFloat(key, out var f):
                    image[key] = f;
                    break;
                case StoredKind.Text when _inner.TryGetString(key, out var s):
                    image[key] = s;
                    break;
            }
        }
        Images.Add(image);
    }
}
