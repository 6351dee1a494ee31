/*
 * Checks what a reader gets when the store holds sound, out-of-range, wrong-kind or damaged
 * values, and what then reaches the log. The constructor starts listening before a test body runs,
 * so _log gathers the lines written during the test. A test hands a store to Use, which puts it
 * behind Saves, and then reads through the Saves it gets back. Tests of damaged rows go round the
 * game's own writing: they open and close a database to create it, change it with RunSql, and open
 * it again.
 */
using Microsoft.Data.Sqlite;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Persistence;

/// <summary>Whatever the file holds, a reader gets a value in its range, and the log says what was wrong.</summary>
public sealed class StoredValueTests : IDisposable
{
    // Each test plays in a session of its own.
    private readonly Platform.SessionServices _session = TestSession.Begin();

    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];
    private readonly IDisposable _listening;
    /// <summary>
    /// Null until Use runs. It is kept so that Dispose can close it and a test can ask the store
    /// itself for a kind.
    /// </summary>
    private IKeyValueStore? _store;

    public StoredValueTests()
    {
        _listening = Log.Listen(_log.Add);
    }

    private string DbPath => _folder.PathOf("progress.db");

    public void Dispose()
    {
        _listening.Dispose();
        // The store lets go of its database file before the folder goes; on Windows an open file
        // would make the delete fail.
        _store?.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData(100000, 15)]
    [InlineData(16, 15)]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MaxValue, 15)]
    public void ANumberOutOfItsRangeIsBroughtToTheNearestBoundAndLoggedOnce(int stored, int read)
    {
        var saves = Use(new InMemoryKeyValueStore());
        saves.AddInt("animal_count_0", stored);

        // Three reads but one expected log line: the complaint is made once for the key, not once
        // per read. A stored 100000 reads as 15 and a stored -1 as 0.
        for (int i = 0; i < 3; i++) Assert.Equal(read, saves.GetInt("animal_count_0", 0, 0, 15));

        var line = Assert.Single(_log);
        Assert.Contains("\"animal_count_0\"", line);
        // The line must name both numbers, for example 100000 and "using 15". They are formatted
        // invariantly so that the machine's culture cannot change the minus sign.
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
        Assert.Contains("using " + read.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(15)]
    public void ANumberInItsRangeReadsAsStoredAndLogsNothing(int stored)
    {
        var saves = Use(new InMemoryKeyValueStore());
        saves.AddInt("animal_count_0", stored);

        Assert.Equal(stored, saves.GetInt("animal_count_0", 0, 0, 15));
        // This key was never written, so its default of 9 comes back, and a plain absence is not
        // worth a log line.
        Assert.Equal(9, saves.GetInt("animal_count_1", 9, 0, 15));
        Assert.Empty(_log);
    }

    [Fact]
    public void AValueOfAnotherKindReadsAsAbsentAndIsLogged()
    {
        var saves = Use(new InMemoryKeyValueStore());
        saves.AddString("animal_count_0", "11");
        saves.AddFloat(Keys.SnakeLevel, 2f);
        saves.AddInt(Keys.ChestOpened, 1);

        // The default 4 differs from both 11 and 0, so neither parsing the text nor falling back
        // to zero would pass.
        Assert.Equal(4, saves.GetInt("animal_count_0", 4, 0, 15));
        Assert.Equal(0, saves.GetInt(Keys.SnakeLevel));
        // An integer 1 does not count as true: a bool has a kind of its own.
        Assert.False(saves.GetBool(Keys.ChestOpened));
        Assert.Equal(string.Empty, saves.GetString(Keys.ChestOpened));

        Assert.Contains(_log, l => l.Contains("\"animal_count_0\" holds a text", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.Contains("\"snake_level\" holds a float", StringComparison.Ordinal));
        // The key was read twice, as a bool and as a text, yet may be logged only once.
        Assert.Single(_log, l => l.Contains("\"chest_opened\" holds an integer", StringComparison.Ordinal));
    }

    /// <summary>Rows changed by something other than the game: the value column does not hold what the row's kind says.</summary>
    [Theory]
    [InlineData("0, 'eleven', NULL", "a text where an integer belongs")]
    [InlineData("0, x'0b', NULL", "a blob where an integer belongs")]
    [InlineData("0, NULL, NULL", "NULL where an integer belongs")]
    [InlineData("0, 1.5, NULL", "a real number where an integer belongs")]
    [InlineData("0, 1099511627776, NULL", "wider than 32 bits")]
    [InlineData("7, 11, NULL", "unknown kind 7")]
    [InlineData("'int', 11, NULL", "unknown kind a text")]
    [InlineData("2, NULL, NULL", "NULL where a text belongs")]
    [InlineData("1, NULL, NULL", "NULL where a float belongs")]
    public void ARowWhoseValueDoesNotMatchItsKindReadsAsAbsentNotAsZero(string values, string found)
    {
        // Opening creates the file with its prefs table, and disposing at once closes it before
        // RunSql writes over a second connection.
        using (SqliteKeyValueStore.Open(DbPath).Store)
        {
        }

        // The case's text goes into the statement as SQL, so each literal keeps its type: x'0b'
        // arrives as a blob and 1.5 as a real number. 1099511627776 is 2 to the 40th, a valid
        // SQLite integer but too wide for an int.
        RunSql($"INSERT INTO prefs (key, kind, int_value, text_value) VALUES ('animal_count_0', {values})");
        var saves = Use(SqliteKeyValueStore.Open(DbPath).Store);

        Assert.Equal(StoredKind.Unreadable, _store!.KindOf("animal_count_0"));
        // Getting 4 rather than 0 shows that the row counts as absent; the reads below pass no
        // default and so get the empty value of their type.
        Assert.Equal(4, saves.GetInt("animal_count_0", 4, 0, 15));
        Assert.Equal(0, saves.GetInt("animal_count_0"));
        Assert.Equal(0f, saves.GetFloat("animal_count_0"));
        Assert.Equal(string.Empty, saves.GetString("animal_count_0"));
        // Key and cause must stand in the same line, so a message about something else cannot
        // satisfy the check.
        Assert.Contains(_log, l => l.Contains("\"animal_count_0\" holds " , StringComparison.Ordinal) && l.Contains(found, StringComparison.Ordinal));
        Assert.Contains(_log, l => l.Contains("\"animal_count_0\" holds a value that cannot be read", StringComparison.Ordinal));

        // The game's own next write replaces it.
        saves.AddInt("animal_count_0", 6);
        Assert.Equal(6, saves.GetInt("animal_count_0", 4, 0, 15));
    }

    [Fact]
    public void ARowWhoseKeyIsNotATextIsLeftOutAndLogged()
    {
        using (SqliteKeyValueStore.Open(DbPath).Store)
        {
        }

        // One statement adds a row with a blob for a key and a good row, to show that the bad one
        // does not stop the good one from loading.
        RunSql("INSERT INTO prefs (key, kind, int_value) VALUES (x'616263', 0, 1), ('wallet_coin', 0, 5)");
        var saves = Use(SqliteKeyValueStore.Open(DbPath).Store);

        Assert.Equal(5, saves.GetInt(Keys.WalletCoin));
        Assert.Contains(_log, l => l.Contains("key is a blob", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(StoreFactory.Memory)]
    [InlineData(StoreFactory.Sqlite)]
    public void EveryValueTheGameWritesReadsBackExactly(string kind)
    {
        var saves = Use(StoreFactory.Create(kind, _folder));
        int[] numbers = [0, 1, 2, 15, int.MaxValue, -1, int.MinValue];
        for (int i = 0; i < numbers.Length; i++) saves.AddInt("n" + i, numbers[i]);
        saves.AddBool(Keys.ChestOpened, true);
        saves.AddString(Keys.With(Keys.LastSession, 0), "");

        // The full int range keeps clamping out of the comparison, and 99 is not among the
        // numbers, so a lost entry would show.
        for (int i = 0; i < numbers.Length; i++) Assert.Equal(numbers[i], saves.GetInt("n" + i, 99, int.MinValue, int.MaxValue));
        Assert.True(saves.GetBool(Keys.ChestOpened));
        Assert.Equal(string.Empty, saves.GetString(Keys.With(Keys.LastSession, 0), "absent"));
        Assert.Empty(_log);
    }

    private Saves Use(IKeyValueStore store)
    {
        // A second call within one test closes the store it replaces.
        _store?.Dispose();
        _store = store;
        Saves.Use(store);
        return Saves.Get;
    }

    private void RunSql(string sql)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // keep it open and get in the way of deleting the folder.
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
