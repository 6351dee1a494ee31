using System.Globalization;
using Talvorin.Platform;
using Talvorin.Platform.Storage;

namespace Talvorin.Persistence;

/// <summary>
/// The one front end to the player's preferences. It keeps no values of its own: every read goes to the
/// store and every write is durable before it returns (or, inside <see cref="Batch"/>, when the batch ends).
/// An absent key reads as 0, 0f, the empty text or false, unless the caller passes another default; a key
/// that holds a value of another kind reads as absent and is logged.
/// </summary>
public sealed class Saves
{
    private const string DateTimeFormat = "o";

    private IKeyValueStore? _store;

    // Problems already logged, by key: the out-of-range value, or the kind found. A value read every step is
    // reported once, and checking costs no garbage.
    private readonly Dictionary<string, int> _reportedRange = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoredKind> _reportedKind = new(StringComparer.Ordinal);

    private Saves()
    {
    }

    /// <summary>
    /// The current session's preferences (see <see cref="SessionServices.Current"/>): the session whose engine
    /// is running, or the one the caller entered. Outside every session this throws rather than reach another
    /// session's store.
    /// </summary>
    public static Saves Get => SessionServices.Current.Get(static () => new Saves());

    /// <summary>
    /// Sets the store every read and write of the current session goes to. The host calls this once at start
    /// with the on-disk store; until then an in-memory store is used. The caller keeps ownership.
    /// </summary>
    public static void Use(IKeyValueStore store) => Use(SessionServices.Current, store);

    /// <summary>Sets the store every read and write of <paramref name="session"/> goes to. The caller keeps ownership.</summary>
    public static void Use(SessionServices session, IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(store);
        var saves = session.Get(static () => new Saves());
        saves._store = store;
        saves.ForgetReports();
    }

    private IKeyValueStore Store => _store ??= new InMemoryKeyValueStore();

    public void AddInt(string key, int value) => Store.SetInt(key, value);

    public void AddFloat(string key, float value) => Store.SetFloat(key, value);

    public void AddString(string key, string value) => Store.SetString(key, value ?? string.Empty);

    /// <summary>Stores the text "1" for true and "0" for false.</summary>
    public void AddBool(string key, bool value) => Store.SetString(key, value ? "1" : "0");

    /// <summary>Stores a date and time as culture-independent round-trip text.</summary>
    public void AddDateTime(string key, DateTime value) =>
        Store.SetString(key, value.ToString(DateTimeFormat, CultureInfo.InvariantCulture));

    public bool HasKey(string key) => Store.HasKey(key);

    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>
    /// Reads an integer kept in its designed range: a stored value outside [min, max] is brought to the
    /// nearest bound. A value of another kind counts as absent. An absent key reads as <paramref name="defaultValue"/>.
    /// Each value brought into range, and each value of the wrong kind, is logged once.
    /// </summary>
    public int GetInt(string key, int defaultValue, int min, int max) => Ranged(key, defaultValue, min, max, null);

    /// <summary>
    /// Reads one of the choices [min, max] (a place, a kind): a stored value outside them is no nearer to
    /// one choice than to another, so it reads as <paramref name="outside"/>, logged once. A value of another
    /// kind counts as absent; an absent key reads as <paramref name="defaultValue"/>.
    /// </summary>
    public int GetChoice(string key, int defaultValue, int min, int max, int outside) => Ranged(key, defaultValue, min, max, outside);

    private int Ranged(string key, int defaultValue, int min, int max, int? outside)
    {
        if (!Store.TryGetInt(key, out int value))
        {
            CheckKind(key, StoredKind.Integer, defaultValue.ToString(CultureInfo.InvariantCulture));
            return defaultValue;
        }

        if (value >= min && value <= max)
        {
            return value;
        }

        int used = outside ?? Math.Clamp(value, min, max);
        if (_reportedRange.TryGetValue(key, out int reported) && reported == value) return used;
        _reportedRange[key] = value;
        Log.Info(
            $"stored \"{key}\" was {value.ToString(CultureInfo.InvariantCulture)}, out of {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; using {used.ToString(CultureInfo.InvariantCulture)}");
        return used;
    }

    /// <summary>
    /// Runs <paramref name="body"/> so that every write it makes lands together: keys that must agree
    /// (a first stocking, a purchase and what it bought, a trip's saved state) are committed as one
    /// transaction when the outermost batch ends. Reads inside see the batch's writes; batches inside a batch
    /// join the outer one. When <paramref name="body"/> throws, none of its writes remain and the exception goes on.
    /// </summary>
    public void Batch(Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var store = Store;
        store.BeginBatch();
        bool done = false;
        try
        {
            body();
            done = true;
        }
        finally
        {
            store.EndBatch(done);
        }
    }

    /// <summary>The stored integer; an absent key, or one that holds another kind (logged once), reads as <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue)
    {
        if (Store.TryGetInt(key, out int value)) return value;
        CheckKind(key, StoredKind.Integer, defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public float GetFloat(string key) => GetFloat(key, 0f);

    public float GetFloat(string key, float defaultValue)
    {
        if (Store.TryGetFloat(key, out float value)) return value;
        CheckKind(key, StoredKind.Float, defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public string GetString(string key) => GetString(key, string.Empty);

    public string GetString(string key, string defaultValue)
    {
        if (Store.TryGetString(key, out string value)) return value;
        CheckKind(key, StoredKind.Text, $"\"{defaultValue}\"");
        return defaultValue;
    }

    /// <summary>True exactly when the key exists and its text is the integer 1; any other text reads false.</summary>
    public bool GetBool(string key)
    {
        if (!Store.TryGetString(key, out string text))
        {
            CheckKind(key, StoredKind.Text, "false");
            return false;
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) && number == 1;
    }

    /// <summary>Reads a date and time written by <see cref="AddDateTime"/>; false when absent, empty or not in that form.</summary>
    public bool TryGetDateTime(string key, out DateTime value)
    {
        if (Store.TryGetString(key, out string text) && text.Length > 0
            && DateTime.TryParseExact(text, DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
        {
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>Removes every key, settings switches and literal keys included: the next launch is a new player's.</summary>
    public void DeleteSaves()
    {
        Store.DeleteAll();
        ForgetReports();
    }

    /// <summary>A key read as <paramref name="expected"/> that holds something else: logged once, read as absent.</summary>
    private void CheckKind(string key, StoredKind expected, string absent)
    {
        var found = Store.KindOf(key);
        if (found == StoredKind.Absent || found == expected) return;
        if (_reportedKind.TryGetValue(key, out var reported) && reported == found) return;
        _reportedKind[key] = found;
        string what = found switch
        {
            StoredKind.Integer => "an integer",
            StoredKind.Float => "a float",
            StoredKind.Text => "a text",
            _ => "a value that cannot be read",
        };
        Log.Info($"stored \"{key}\" holds {what} where {Describe(expected)} belongs; read as absent ({absent})");
    }

    private static string Describe(StoredKind kind) => kind switch
    {
        StoredKind.Integer => "an integer",
        StoredKind.Float => "a float",
        _ => "a text",
    };

    private void ForgetReports()
    {
        _reportedRange.Clear();
        _reportedKind.Clear();
    }

    /// <summary>
    /// Starts a new game: the whole store is set aside (on disk, moved into a folder beside it; nothing is
    /// deleted) and the store goes on empty, but for the integers at <paramref name="kept"/> (the player's
    /// options), which are written back together. Returns where the old progress went, or null. Outside a batch only.
    /// </summary>
    public string? StartAnew(IEnumerable<string> kept)
    {
        var values = new List<(string Key, int Value)>();
        foreach (var key in kept)
        {
            if (Store.TryGetInt(key, out var value)) values.Add((key, value));
        }
        var aside = Store.SetAside();
        ForgetReports();
        Batch(() =>
        {
            foreach (var (key, value) in values) Store.SetInt(key, value);
        });
        return aside;
    }

    /// <summary>Removes one key.</summary>
    public void RemoveCurrentSaves(string key) => Store.DeleteKey(key);
}
