namespace Talvorin.Platform.Storage;

/// <summary>
/// The earlier values of the keys written inside open batches, so that a batch that fails can be undone
/// in memory exactly; each level of nesting remembers where its own part of the record starts.
/// </summary>
internal sealed class BatchUndo<TValue>
{
    private readonly List<(string Key, bool Had, TValue? Value)> _record = new();
    private readonly Stack<int> _starts = new();

    public int Depth => _starts.Count;

    public void Begin() => _starts.Push(_record.Count);

    /// <summary>Remembers what <paramref name="key"/> held before a write inside a batch; nothing outside one.</summary>
    public void Remember(Dictionary<string, TValue> values, string key)
    {
        if (_starts.Count == 0) return;
        bool had = values.TryGetValue(key, out var value);
        _record.Add((key, had, value));
    }

    public void RememberAll(Dictionary<string, TValue> values)
    {
        if (_starts.Count == 0) return;
        foreach (var (key, value) in values) _record.Add((key, true, value));
    }

    /// <summary>Closes the innermost batch; when it failed, puts back what its writes replaced, newest first.</summary>
    public void End(Dictionary<string, TValue> values, bool commit)
    {
        if (_starts.Count == 0) throw new InvalidOperationException("No batch is open.");
        int start = _starts.Pop();
        if (!commit)
        {
            for (int i = _record.Count - 1; i >= start; i--)
            {
                var (key, had, value) = _record[i];
                if (had) values[key] = value!;
                else values.Remove(key);
            }
        }

        // A committed inner batch leaves its record to the outer one, which may still fail.
        if (!commit || _starts.Count == 0) _record.RemoveRange(start, _record.Count - start);
    }
}
