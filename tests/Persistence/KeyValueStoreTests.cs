/*
 * Runs one set of checks against the in-memory and the SQLite store, so that code written against
 * IKeyValueStore can expect the same answers from either. Each theory takes a store kind, has
 * StoreFactory build that store with a temporary folder, then writes and reads through the store's
 * typed calls. Write and TryRead turn a kind name into the matching call, which lets one theory
 * try each pairing of written and read kind. The folder is declared before the store in each test,
 * so the store is disposed first.
 */
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Persistence;

/// <summary>Behaviour both kinds of preferences store share.</summary>
public class KeyValueStoreTests
{
    /// <summary>
    /// Kind names for the theory rows. They are constants because attribute arguments must be, and
    /// Write and TryRead switch on them.
    /// </summary>
    private const string Int = "int";
    private const string Float = "float";
    private const string Text = "text";

    [Theory]
    [InlineData(StoreFactory.Memory)]
    [InlineData(StoreFactory.Sqlite)]
    public void NewStoreFindsNothing(string storeKind)
    {
        using var folder = new TempFolder();
        using var store = StoreFactory.Create(storeKind, folder);

        Assert.False(store.HasKey("wallet_coin"));
        Assert.False(store.TryGetInt("wallet_coin", out int i));
        Assert.False(store.TryGetFloat("wallet_coin", out float f));
        Assert.False(store.TryGetString("wallet_coin", out string s));
        // A failed read still sets its out value: zero for numbers and an empty string, not null,
        // for text.
        Assert.Equal(0, i);
        Assert.Equal(0f, f);
        Assert.Equal(string.Empty, s);
    }

    [Theory]
    [InlineData(StoreFactory.Memory, Int)]
    [InlineData(StoreFactory.Memory, Float)]
    [InlineData(StoreFactory.Memory, Text)]
    [InlineData(StoreFactory.Sqlite, Int)]
    [InlineData(StoreFactory.Sqlite, Float)]
    [InlineData(StoreFactory.Sqlite, Text)]
    public void KeyIsFoundOnlyAsTheKindItWasWritten(string storeKind, string written)
    {
        using var folder = new TempFolder();
        using var store = StoreFactory.Create(storeKind, folder);
        Write(store, "k", written);

        Assert.True(store.HasKey("k"));
        // For a key written as int the three reads must give true, false, false. No read converts,
        // although the value written, a one, could be expressed in each kind.
        foreach (string read in new[] { Int, Float, Text })
        {
            Assert.Equal(read == written, TryRead(store, "k", read));
        }
    }

    [Theory]
    [InlineData(StoreFactory.Memory)]
    [InlineData(StoreFactory.Sqlite)]
    public void RewritingAsAnotherKindReplacesTheValue(string storeKind)
    {
        using var folder = new TempFolder();
        using var store = StoreFactory.Create(storeKind, folder);

        store.SetInt("k", 5);
        // A key holds one value of one kind, so this write must drop the 5 and not keep a text
        // beside it.
        store.SetString("k", "five");

        Assert.False(store.TryGetInt("k", out _));
        Assert.True(store.TryGetString("k", out string text));
        Assert.Equal("five", text);

        store.SetFloat("k", 5.5f);
        Assert.False(store.TryGetString("k", out _));
        Assert.True(store.TryGetFloat("k", out float f));
        Assert.Equal(5.5f, f);
    }

    [Theory]
    [InlineData(StoreFactory.Memory)]
    [InlineData(StoreFactory.Sqlite)]
    public void ValuesRoundTripExactly(string storeKind)
    {
        using var folder = new TempFolder();
        using var store = StoreFactory.Create(storeKind, folder);
        int[] ints = [0, 1, -1, int.MinValue, int.MaxValue];
        // Negative zero and NaN need the bit comparison below: -0f equals 0f under ==, and NaN
        // does not equal itself.
        float[] floats = [0f, -0f, 1.1f, float.Epsilon, float.MaxValue, float.MinValue, float.PositiveInfinity, float.NegativeInfinity, float.NaN];
        // Quotes and SQL must be stored as plain data, characters outside ASCII and the line break
        // must survive, and the long text must not be cut short.
        string[] texts = ["", " ", "1", "Größe ✓ 🐍", "it's \"quoted\"; DROP TABLE prefs;", "line\nbreak", new string('x', 10_000)];

        // All values are written before the first is read, under i0, f0, t0 and so on, so a write
        // that disturbs another key shows up as well.
        for (int n = 0; n < ints.Length; n++)
        {
            store.SetInt("i" + n, ints[n]);
        }

        for (int n = 0; n < floats.Length; n++)
        {
            store.SetFloat("f" + n, floats[n]);
        }

        for (int n = 0; n < texts.Length; n++)
        {
            store.SetString("t" + n, texts[n]);
        }

        for (int n = 0; n < ints.Length; n++)
        {
            Assert.True(store.TryGetInt("i" + n, out int value));
            Assert.Equal(ints[n], value);
        }

        for (int n = 0; n < floats.Length; n++)
        {
            Assert.True(store.TryGetFloat("f" + n, out float value));
            // Comparing bits tells -0f (only the sign bit set) from 0f (no bit set), which a
            // numeric comparison would let pass.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[n]), BitConverter.SingleToInt32Bits(value));
        }

        for (int n = 0; n < texts.Length; n++)
        {
            Assert.True(store.TryGetString("t" + n, out string value));
            Assert.Equal(texts[n], value);
        }
    }

    [Theory]
    [InlineData(StoreFactory.Memory)]
    [InlineData(StoreFactory.Sqlite)]
    public void KeysAreCaseSensitive(string storeKind)
    {
        using var folder = new TempFolder();
        using var store = StoreFactory.Create(storeKind, folder);

        store.SetInt("snake_level", 4);
        store.SetInt("Sound", 0);

        // SnakeLevel also lacks the underscore of snake_level. Snake_Level and sound differ from
        // the stored keys by case alone, so those two would be found if lookups ignored case.
        Assert.False(store.HasKey("SnakeLevel"));
        Assert.False(store.HasKey("Snake_Level"));
        Assert.False(store.HasKey("sound"));
    }

    [Theory]
    [InlineData(StoreFactory.Memory)]
    [InlineData(StoreFactory.Sqlite)]
    public void DeleteKeyRemovesOnlyThatKeyAndDeleteAllRemovesEverything(string storeKind)
    {
        using var folder = new TempFolder();
        using var store = StoreFactory.Create(storeKind, folder);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // Deleting a key that does not exist must do nothing, not throw.
        store.DeleteKey("never-written");

        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        Assert.True(store.HasKey("c"));

        store.DeleteAll();

        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        // DeleteAll empties the store but leaves it usable, even for a key that was deleted
        // earlier.
        store.SetInt("a", 7);
        Assert.True(store.TryGetInt("a", out int a));
        Assert.Equal(7, a);
    }

    /// <summary>
    /// Writes a one in the given kind, so that only the kind differs between rows. An unknown kind
    /// throws, which keeps a mistyped row from running with nothing written.
    /// </summary>
    private static void Write(IKeyValueStore store, string key, string kind)
    {
        switch (kind)
        {
            case Int: store.SetInt(key, 1); break;
            case Float: store.SetFloat(key, 1f); break;
            case Text: store.SetString(key, "1"); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// Reports only whether the key is found as the given kind; the value itself is discarded.
    /// </summary>
    private static bool TryRead(IKeyValueStore store, string key, string kind) => kind switch
    {
        Int => store.TryGetInt(key, out _),
        Float => store.TryGetFloat(key, out _),
        Text => store.TryGetString(key, out _),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
