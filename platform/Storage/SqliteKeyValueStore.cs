using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Talvorin.Platform.Storage;

/// <summary>
/// The player's preferences in a single SQLite file, one row per key.
/// The file runs in write-ahead-log mode with full syncing. A write outside a batch is its own committed
/// statement; the writes of a batch are one transaction, committed when the outermost batch ends, so a
/// process killed at any moment leaves either all of a batch on disk or none of it.
/// One connection is held for the life of the store; the statements are prepared once and re-bound for
/// each call. Not thread-safe: the game touches it from its main thread only.
/// <para>
/// A write never throws. When the disk refuses one, the store logs it, keeps this and every later change
/// in memory only (the file keeps its last whole commit) and says so in <see cref="Warning"/>.
/// </para>
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    private const string TableName = "prefs";

    private const int KindInt = 0;
    private const int KindFloat = 1;
    private const int KindText = 2;

    // SQLite primary result codes.
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const int BusySeconds = 5;

    // Written and removed again in one transaction at open: proves the file and its log take a write.
    private const string WriteCheckKey = "\u0001write-check";

    private static readonly string[] Columns = ["key", "kind", "int_value", "real_value", "text_value"];

    /// <summary>The files SQLite keeps beside the database, in the order they are set aside.</summary>
    private static readonly string[] SideSuffixes = ["-wal", "-journal", "-shm"];

    private SqliteConnection? _connection;
    private Statements? _sql; // null once writes no longer reach the disk
    private bool _disposed;
    private int _batchWrites;

    // Every row, read once at open and kept in step with each write: the game reads keys every frame,
    // and a query per read would cost time and garbage.
    private readonly Dictionary<string, Row> _rows = new(StringComparer.Ordinal);
    private readonly BatchUndo<Row> _undo = new();

    /// <summary>A stored value: its kind, the integer (or float bits) and the text; for an unreadable row, what was found.</summary>
    private readonly record struct Row(StoredKind Kind, long Int, string? Text);

    private SqliteKeyValueStore(SqliteConnection connection, string path, bool loadRows)
    {
        _connection = connection;
        FilePath = path;
        _sql = new Statements(connection);
        if (loadRows) LoadRows(connection, _rows);
    }

    private SqliteKeyValueStore(string path, Dictionary<string, Row> rows)
    {
        FilePath = path;
        foreach (var (key, row) in rows) _rows[key] = row;
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>True when changes are no longer written to the file (it refused a write, or could not be opened for writing).</summary>
    public bool InMemoryOnly => _sql is null;

    /// <summary>Why progress is no longer saved, for the player; null while every write reaches the disk.</summary>
    public string? Warning { get; private set; }

    /// <summary>Raised once, with <see cref="Warning"/>, when writes stop reaching the disk.</summary>
    public event Action<string>? WriteFailed;

    /// <summary>Number of transactions committed to the file since it was opened.</summary>
    public int CommitCount { get; private set; }

    /// <summary>Called after each commit is on disk, with <see cref="CommitCount"/> (fault-injection tools stop the process here).</summary>
    public Action<int>? Committed { get; set; }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>, creating its folder when needed.
    /// A file that is not a readable store of ours, or that does not take a write, is never written over:
    /// it is moved aside together with its log files and a fresh store is created in its place. When that
    /// cannot be done, or the folder cannot be written, the game plays on with its progress in memory.
    /// The result says what happened. A folder or file that cannot be used at all throws
    /// <see cref="StoreUnavailableException"/> naming it.
    /// </summary>
    public static SqliteStoreOpenResult Open(string path) => Open(path, () => new SystemClock().Now);

    internal static SqliteStoreOpenResult Open(string path, Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(clock);

        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? throw new StoreUnavailableException($"The progress file {fullPath} has no folder.");
        bool folderWritable = DataFolder.Prepare(folder);
        if (Directory.Exists(fullPath))
        {
            throw new StoreUnavailableException($"The progress file {fullPath} is a folder, not a file.");
        }

        if (!folderWritable)
        {
            return OpenInReadOnlyFolder(fullPath, folder);
        }

        var notes = new List<string>();
        string? orphansAside = SetAsideOrphans(fullPath, clock());
        if (orphansAside is not null)
        {
            notes.Add($"Files left over from an earlier save were set aside in {orphansAside}.");
        }

        var sideFilesFound = SideSuffixes.Where(suffix => File.Exists(fullPath + suffix)).ToList();
        bool hasSideFiles = sideFilesFound.Count > 0;
        bool empty = File.Exists(fullPath) && new FileInfo(fullPath).Length == 0;
        var attempt = empty && hasSideFiles
            ? Attempt.Damaged("the file is empty but has log files beside it")
            : TryOpen(fullPath);

        if (attempt.Outcome == Outcome.DiskFailing)
        {
            // A full or failing disk says nothing about the file: it is left as it is and played in memory.
            return PlayInMemory(fullPath, folder, attempt.Problem!);
        }

        if (attempt.Outcome == Outcome.Ready)
        {
            if (empty && attempt.Store!.Count == 0)
            {
                notes.Add($"Your saved progress {fullPath} was empty. A new game has started.");
                Log.Info($"Preferences store {fullPath} was an empty file; starting a new one");
            }

            return Result(attempt.Store!, null, notes);
        }

        if (attempt.Outcome == Outcome.CannotWrite)
        {
            // The file is fine but cannot be written now (disk full, a log file that cannot be made, ...):
            // keep playing on what it holds.
            notes.Add(attempt.Store!.Warning!);
            return Result(attempt.Store!, null, notes);
        }

        string what = attempt.Outcome == Outcome.RefusesWrites ? "does not take writes" : "is damaged";
        string aside;
        try
        {
            aside = MoveAside(fullPath, sideFilesFound, clock());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Preferences store {fullPath} {what} ({attempt.Problem}) and cannot be moved aside ({e.Message})");
            var kept = attempt.Store ?? new SqliteKeyValueStore(fullPath, new Dictionary<string, Row>());
            kept.StopWriting($"it {what} and could not be moved aside", atOpen: true);
            notes.Add(kept.Warning!);
            return Result(kept, null, notes);
        }

        attempt.Store?.Dispose();
        Log.Info($"Preferences store {fullPath} {what} ({attempt.Problem}); moved aside into {aside}, starting a new one");
        notes.Add($"Your saved progress {fullPath} {(attempt.Outcome == Outcome.RefusesWrites ? "could not be written" : "could not be read")} and was set aside in {aside}. A new game has started.");

        var fresh = TryOpen(fullPath);
        SqliteKeyValueStore store;
        if (fresh.Outcome == Outcome.Ready)
        {
            store = fresh.Store!;
        }
        else
        {
            store = fresh.Store ?? new SqliteKeyValueStore(fullPath, new Dictionary<string, Row>());
            if (fresh.Outcome != Outcome.CannotWrite) Log.Info($"Preferences store {fullPath}: a new store could not be made ({fresh.Problem}); progress is kept in memory");
            store.StopWriting(fresh.Problem ?? "a new store could not be created", atOpen: true);
            notes.Add(store.Warning!);
        }

        return Result(store, aside, notes);
    }

    private static SqliteStoreOpenResult Result(SqliteKeyValueStore store, string? aside, List<string> notes) =>
        new(store, aside, notes.Count == 0 ? null : string.Join(" ", notes));

    /// <summary>The folder cannot take a file: play on what the store holds (if it can be read), in memory.</summary>
    private static SqliteStoreOpenResult OpenInReadOnlyFolder(string path, string folder)
    {
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        string? unread = ReadWithoutWriting(path, rows);
        if (unread is not null) Log.Info($"Preferences store {path} could not be read in a folder that cannot be written: {unread}");
        var store = new SqliteKeyValueStore(path, rows);
        store.Warning = unread is null
            ? $"The folder {folder} cannot be written, so progress is kept in memory only and is lost when the game closes."
            : $"The folder {folder} cannot be written and {path} could not be read ({unread}): a new game has started in memory only and is lost when the game closes.";
        Log.Info($"Preferences store {path}: its folder cannot be written; {rows.Count} key(s) read, progress kept in memory");
        return new SqliteStoreOpenResult(store, null, store.Warning);
    }

    /// <summary>
    /// The disk refused the store at open (full, or failing): every row it holds is read without writing a byte,
    /// and the game plays on it in memory; the file is left exactly as it was for the next start.
    /// </summary>
    private static SqliteStoreOpenResult PlayInMemory(string path, string folder, string problem)
    {
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        string? unread = ReadWithoutWriting(path, rows)?.TrimEnd('.');
        problem = problem.TrimEnd('.');
        var store = new SqliteKeyValueStore(path, rows);
        store.Warning = unread is null
            ? $"The disk that holds {folder} is full or cannot be written ({problem}), so progress is kept in memory only and is lost when the game closes. Your saved progress in {path} is left as it was."
            : $"The disk that holds {folder} is full or cannot be written ({problem}) and {path} could not be read ({unread}): a new game has started in memory only and is lost when the game closes. The file is left as it was.";
        Log.Info($"Preferences store {path}: the disk refused it at open ({problem}); {rows.Count} key(s) read{(unread is null ? "" : $" ({unread})")}, progress kept in memory");
        return new SqliteStoreOpenResult(store, null, store.Warning);
    }

    /// <summary>Reads every row of the store at <paramref name="path"/>, if there is one, without writing anything; the problem, or null.</summary>
    private static string? ReadWithoutWriting(string path, Dictionary<string, Row> rows)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return null;
        string? unread = ReadOnly(path, rows);

        // A store closed cleanly has no log beside it (or an empty one), and SQLite would still want to create
        // its index to read it: read it as a file nothing else changes.
        var log = new FileInfo(path + "-wal");
        if (unread is not null && (!log.Exists || log.Length == 0))
        {
            rows.Clear();
            unread = ReadOnly(new Uri(path).AbsoluteUri + "?immutable=1", rows);
        }
        else if (unread is not null)
        {
            // Its log holds the latest commits (the game was stopped before folding them in), and reading them
            // takes an index SQLite cannot make here: read a copy of the two files where it can.
            rows.Clear();
            if (ReadCopy(path, rows) is null) unread = null;
        }

        return unread;
    }

    /// <summary>Reads a copy of the store and its log, made in the temporary folder and removed after; the problem, or null.</summary>
    private static string? ReadCopy(string path, Dictionary<string, Row> rows)
    {
        DirectoryInfo? copy = null;
        try
        {
            copy = Directory.CreateTempSubdirectory("talvorin-read-");
            string copied = Path.Combine(copy.FullName, Path.GetFileName(path));
            File.Copy(path, copied);
            File.Copy(path + "-wal", copied + "-wal");
            string? problem = Read(copied, SqliteOpenMode.ReadWrite, rows);
            if (problem is null) Log.Info($"Preferences store {path}: read through a copy of it and its log");
            return problem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            rows.Clear();
            return $"a copy could not be read either ({e.Message})";
        }
        finally
        {
            try
            {
                copy?.Delete(recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info($"The copy of the preferences store in {copy!.FullName} could not be removed: {e.Message}");
            }
        }
    }

    /// <summary>Reads every row of the store at <paramref name="source"/> without writing anything; the problem, or null.</summary>
    private static string? ReadOnly(string source, Dictionary<string, Row> rows) => Read(source, SqliteOpenMode.ReadOnly, rows);

    /// <summary>Reads every row of the store at <paramref name="source"/>, opened in <paramref name="mode"/>; the problem, or null.</summary>
    private static string? Read(string source, SqliteOpenMode mode, Dictionary<string, Row> rows)
    {
        try
        {
            using var connection = new SqliteConnection(ConnectionString(source, mode));
            connection.Open();
            string? problem = CheckIntegrity(connection) ?? CheckSchema(connection, out _);
            if (problem is null) LoadRows(connection, rows);
            return problem;
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    /// <summary>Number of keys held.</summary>
    public int Count => _rows.Count;

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return _rows.ContainsKey(key);
    }

    public StoredKind KindOf(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return _rows.TryGetValue(key, out var row) ? row.Kind : StoredKind.Absent;
    }

    public bool TryGetInt(string key, out int value)
    {
        if (Find(key, StoredKind.Integer) is { } row)
        {
            value = (int)row.Int;
            return true;
        }

        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        if (Find(key, StoredKind.Float) is { } row)
        {
            value = BitConverter.Int32BitsToSingle(unchecked((int)row.Int));
            return true;
        }

        value = 0f;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (Find(key, StoredKind.Text) is { } row)
        {
            value = row.Text ?? string.Empty;
            return true;
        }

        value = string.Empty;
        return false;
    }

    public void SetInt(string key, int value) =>
        Write(key, new Row(StoredKind.Integer, value, null), KindInt, value, DBNull.Value, DBNull.Value);

    // A float row keeps the value's exact bits in int_value (SQLite's REAL column would turn -0 into 0 and
    // cannot hold a NaN); real_value holds the same number, NULL for a NaN, for anyone reading the file.
    public void SetFloat(string key, float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        Write(key, new Row(StoredKind.Float, bits, null), KindFloat, bits, float.IsNaN(value) ? DBNull.Value : (double)value, DBNull.Value);
    }

    public void SetString(string key, string value)
    {
        value ??= string.Empty;
        Write(key, new Row(StoredKind.Text, 0, value), KindText, DBNull.Value, DBNull.Value, value);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        _undo.Remember(_rows, key);
        _rows.Remove(key);
        ToDisk(sql =>
        {
            sql.DeleteKey.Value = key;
            sql.Delete.ExecuteNonQuery();
        });
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _undo.RememberAll(_rows);
        _rows.Clear();
        ToDisk(sql => sql.DeleteAll.ExecuteNonQuery());
    }

    public void BeginBatch()
    {
        ThrowIfDisposed();
        _undo.Begin();
        if (_undo.Depth == 1) _batchWrites = 0;
        if (_sql is { } sql)
        {
            try
            {
                sql.Savepoint.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                StopWriting(e.Message);
            }
        }
    }

    public void EndBatch(bool commit)
    {
        ThrowIfDisposed();
        _undo.End(_rows, commit);
        bool outermost = _undo.Depth == 0;
        if (_sql is not { } sql)
        {
            return;
        }

        try
        {
            if (!commit) sql.RollbackToSavepoint.ExecuteNonQuery();
            sql.Release.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            StopWriting(e.Message);
            return;
        }

        if (outermost && commit && _batchWrites > 0) CountCommit();
    }

    /// <summary>
    /// Moves the file, with its side files, into a folder "&lt;name&gt;.reset-&lt;timestamp&gt;" beside it, the way a
    /// damaged one is set aside, and goes on with a new empty file in its place. When the file cannot be moved
    /// it is left as it was and the store goes on empty in memory only, saying so in <see cref="Warning"/>.
    /// Outside a batch only.
    /// </summary>
    public string? SetAside() => SetAside(new SystemClock().Now);

    internal string? SetAside(DateTime now)
    {
        ThrowIfDisposed();
        if (_undo.Depth > 0) throw new InvalidOperationException("The store cannot be set aside inside a batch.");
        _rows.Clear();
        if (_sql is null) return null; // nothing reaches the disk: the old file, if any, stays as it is
        CloseConnection();
        var sideFiles = SideSuffixes.Where(suffix => File.Exists(FilePath + suffix)).ToList();
        string aside;
        try
        {
            aside = MoveAside(FilePath, sideFiles, now, "reset");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Preferences store {FilePath} could not be set aside for a new game ({e.Message}); the new game is kept in memory");
            StopWriting($"the old progress could not be set aside: {e.Message}");
            return null;
        }

        Log.Info($"Preferences store {FilePath} set aside into {aside} for a new game");
        Attempt fresh;
        try
        {
            fresh = TryOpen(FilePath);
        }
        catch (StoreUnavailableException e)
        {
            fresh = new Attempt(Outcome.CannotWrite, null, e.Message);
        }

        if (fresh.Outcome == Outcome.Ready && fresh.Store is { } opened)
        {
            _connection = opened._connection;
            _sql = opened._sql;
            opened._connection = null;
            opened._sql = null;
            opened._disposed = true;
            Warning = null;
        }
        else
        {
            fresh.Store?.Dispose();
            StopWriting(fresh.Problem ?? "a new store could not be created");
        }

        return aside;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        CloseConnection();
    }

    private void Write(string key, Row row, int kind, object intValue, object realValue, object textValue)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        _undo.Remember(_rows, key);
        _rows[key] = row;
        ToDisk(sql =>
        {
            sql.UpsertKey.Value = key;
            sql.UpsertKind.Value = kind;
            sql.UpsertInt.Value = intValue;
            sql.UpsertReal.Value = realValue;
            sql.UpsertText.Value = textValue;
            sql.Upsert.ExecuteNonQuery();
        });
    }

    /// <summary>Runs one statement against the file; outside a batch it is a commit of its own.</summary>
    private void ToDisk(Action<Statements> statement)
    {
        if (_sql is not { } sql)
        {
            return;
        }

        try
        {
            statement(sql);
        }
        catch (SqliteException e)
        {
            StopWriting(e.Message);
            return;
        }

        if (_undo.Depth == 0) CountCommit();
        else _batchWrites++;
    }

    private void CountCommit()
    {
        CommitCount++;
        Committed?.Invoke(CommitCount);
    }

    /// <summary>
    /// From now on changes stay in memory: the open transaction is dropped, so the file keeps its last
    /// whole commit, and the player is told progress is no longer saved.
    /// </summary>
    /// <remarks>At open (<paramref name="atOpen"/>) the warning goes to whoever opens the store, with what else
    /// open found, and is theirs to show and log; the store has logged the cause in its own words.</remarks>
    private void StopWriting(string reason, bool atOpen = false)
    {
        if (Warning is not null && _sql is null)
        {
            return;
        }

        CloseConnection();
        Warning = $"Progress cannot be saved to {FilePath} ({reason}). You can play on, but progress from now on is lost when the game closes.";
        if (atOpen)
        {
            return;
        }

        Log.Info(Warning);
        WriteFailed?.Invoke(Warning);
    }

    private void CloseConnection()
    {
        var sql = _sql;
        var connection = _connection;
        _sql = null;
        _connection = null;
        try
        {
            sql?.Dispose();
            connection?.Dispose();
        }
        catch (SqliteException e)
        {
            Log.Info($"Preferences store {FilePath} did not close cleanly: {e.Message}");
        }
    }

    /// <summary>The key's row when the key holds a value of <paramref name="kind"/>, else null.</summary>
    private Row? Find(string key, StoredKind kind)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return _rows.TryGetValue(key, out var row) && row.Kind == kind ? row : null;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>
    /// Reads every row. A row whose stored value does not match its kind (a text, a blob or NULL where an
    /// integer belongs, an integer wider than 32 bits, an unknown kind) is kept as unreadable, so readers
    /// can tell it from an absent key; a row whose key is not a text cannot be addressed and is only logged.
    /// </summary>
    private static void LoadRows(SqliteConnection connection, Dictionary<string, Row> rows)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, kind, int_value, text_value FROM {TableName}";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (!Holds(reader, 0, typeof(string)))
            {
                Log.Info($"Preferences store holds a row whose key is {Describe(reader, 0)}; it is ignored");
                continue;
            }

            string key = reader.GetString(0);
            var row = ReadRow(reader);
            if (row.Kind == StoredKind.Unreadable) Log.Info($"Preferences store: \"{key}\" holds {row.Text}");
            rows[key] = row;
        }
    }

    private static Row ReadRow(SqliteDataReader reader)
    {
        long? kind = Holds(reader, 1, typeof(long)) ? reader.GetInt64(1) : null;
        switch (kind)
        {
            case KindInt or KindFloat:
                if (!Holds(reader, 2, typeof(long))) return Unreadable($"{Describe(reader, 2)} where {(kind == KindInt ? "an integer" : "a float")} belongs");
                long number = reader.GetInt64(2);
                if (number is < int.MinValue or > int.MaxValue) return Unreadable($"the integer {number.ToString(CultureInfo.InvariantCulture)}, wider than 32 bits");
                return new Row(kind == KindInt ? StoredKind.Integer : StoredKind.Float, number, null);
            case KindText:
                if (!Holds(reader, 3, typeof(string))) return Unreadable($"{Describe(reader, 3)} where a text belongs");
                return new Row(StoredKind.Text, 0, reader.GetString(3));
            default:
                return Unreadable($"a value of unknown kind {Describe(reader, 1)}");
        }
    }

    private static Row Unreadable(string what) => new(StoredKind.Unreadable, 0, what);

    /// <summary>Whether the column holds a value (not NULL) of SQLite's storage class for <paramref name="type"/>.</summary>
    private static bool Holds(SqliteDataReader reader, int column, Type type) =>
        !reader.IsDBNull(column) && reader.GetFieldType(column) == type;

    private static string Describe(SqliteDataReader reader, int column)
    {
        if (reader.IsDBNull(column)) return "NULL";
        var type = reader.GetFieldType(column);
        if (type == typeof(byte[])) return "a blob";
        if (type == typeof(string)) return "a text";
        if (type == typeof(double)) return "a real number";
        return reader.GetInt64(column).ToString(CultureInfo.InvariantCulture);
    }

    private enum Outcome
    {
        Ready,
        Damaged,
        RefusesWrites,
        CannotWrite,
        DiskFailing,
    }

    /// <summary>The result of one try at opening the file: a store (when its rows could be read) and the problem.</summary>
    private readonly record struct Attempt(Outcome Outcome, SqliteKeyValueStore? Store, string? Problem)
    {
        public static Attempt Damaged(string problem) => new(Outcome.Damaged, null, problem);
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Cache = SqliteCacheMode.Private,
            Pooling = false,

            // Another copy of the game holding the file must not freeze this one: after a few seconds the
            // write is given up and the game plays on in memory.
            DefaultTimeout = BusySeconds,
        }.ToString();

    /// <summary>
    /// Opens the file, checks it and checks that it takes a write. Errors that say nothing about the file's
    /// contents and leave it unopenable (no permission to read it, a path SQLite cannot open) throw
    /// <see cref="StoreUnavailableException"/>.
    /// </summary>
    private static Attempt TryOpen(string path)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        string? problem;
        bool needsTable = false;
        try
        {
            connection.Open();

            // Until the file has passed its checks, closing must not fold the write-ahead log into it:
            // a damaged file and its log are set aside exactly as they were found.
            SetCheckpointOnClose(connection, false);

            // Nothing is written until the file is known to be ours (or empty).
            problem = CheckIntegrity(connection) ?? CheckSchema(connection, out needsTable);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            connection.Dispose();
            return Attempt.Damaged(e.Message);
        }
        catch (SqliteException e) when (IsDiskFailure(e))
        {
            connection.Dispose();
            return new Attempt(Outcome.DiskFailing, null, e.Message);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new StoreUnavailableException($"The progress file {path} cannot be opened: {e.Message}", e);
        }

        if (problem is not null)
        {
            connection.Dispose();
            return Attempt.Damaged(problem);
        }

        SqliteException? writeError = CheckWrite(connection, path, needsTable);
        var store = new SqliteKeyValueStore(connection, path, loadRows: !needsTable || writeError is null);
        if (writeError is null)
        {
            SetCheckpointOnClose(connection, true);
            return new Attempt(Outcome.Ready, store, null);
        }

        if ((writeError.SqliteErrorCode & 0xFF) == SqliteReadOnly)
        {
            store.CloseConnection();
            return new Attempt(Outcome.RefusesWrites, store, writeError.Message);
        }

        Log.Info($"Preferences store {path} does not take a write ({writeError.Message}); progress is kept in memory");
        store.StopWriting(writeError.Message, atOpen: true);
        return new Attempt(Outcome.CannotWrite, store, writeError.Message);
    }

    /// <summary>
    /// Switches the file to its journal mode and proves it takes a committed write: a row written and removed
    /// again in one transaction (and the table, for a new file). Null when it does; the error otherwise.
    /// </summary>
    private static SqliteException? CheckWrite(SqliteConnection connection, string path, bool needsTable)
    {
        try
        {
            string? journalMode = Scalar(connection, "PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                Log.Info($"Preferences store {path} runs in journal mode '{journalMode}' instead of WAL");
            }

            Execute(connection, "PRAGMA synchronous=FULL");
            Execute(connection, "BEGIN IMMEDIATE");
            if (needsTable) CreateTable(connection);
            using (var probe = connection.CreateCommand())
            {
                probe.CommandText = $"INSERT OR REPLACE INTO {TableName} (key, kind, int_value) VALUES ($key, {KindInt}, 0); DELETE FROM {TableName} WHERE key = $key";
                probe.Parameters.AddWithValue("$key", WriteCheckKey);
                probe.ExecuteNonQuery();
            }

            Execute(connection, "COMMIT");
            return null;
        }
        catch (SqliteException e)
        {
            try
            {
                if (!connection.AutoCommitMode()) Execute(connection, "ROLLBACK");
            }
            catch (SqliteException)
            {
                // The transaction is gone already.
            }

            return e;
        }
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        var handle = connection.Handle!;
        int rc = raw.sqlite3_db_config(handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, handle);
    }

    private static string? CheckIntegrity(SqliteConnection connection)
    {
        const int maxFindings = 3;
        const int maxProblemLength = 300;

        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA integrity_check({maxFindings})";
        using var reader = command.ExecuteReader();
        var findings = new List<string>();
        while (reader.Read())
        {
            findings.Add(reader.IsDBNull(0) ? string.Empty : reader.GetString(0));
        }

        if (findings.Count == 1 && findings[0] == "ok")
        {
            return null;
        }

        string problem = "integrity check failed: " + string.Join("; ", findings).ReplaceLineEndings("; ");
        return problem.Length <= maxProblemLength ? problem : problem[..maxProblemLength] + "...";
    }

    /// <summary>
    /// Null when the file holds our table, or nothing at all (then <paramref name="needsTable"/> is set).
    /// A database that holds other things but not our table, or our table in another shape, is not ours to reuse.
    /// </summary>
    private static string? CheckSchema(SqliteConnection connection, out bool needsTable)
    {
        needsTable = false;
        var present = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"SELECT name FROM pragma_table_info('{TableName}')";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                present.Add(reader.GetString(0));
            }
        }

        if (present.Count > 0)
        {
            var missing = Columns.Where(c => !present.Contains(c)).ToList();
            if (missing.Count > 0) return $"table {TableName} lacks column(s) {string.Join(", ", missing)}";
            // A view, or a table whose key is not its primary key, is not a store of ours.
            var isTable = Convert.ToInt64(Scalar(connection, $"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{TableName}'"), CultureInfo.InvariantCulture) == 1;
            var keyed = Convert.ToInt64(Scalar(connection, $"SELECT pk FROM pragma_table_info('{TableName}') WHERE name = 'key'") ?? 0L, CultureInfo.InvariantCulture) == 1;
            return isTable && keyed ? null : $"{TableName} is not a table keyed by its key column";
        }

        long objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);
        if (objects > 0)
        {
            return $"the database holds {objects} other object(s) but no {TableName} table";
        }

        needsTable = true;
        return null;
    }

    private static void CreateTable(SqliteConnection connection) =>
        Execute(
            connection,
            $"CREATE TABLE {TableName} (" +
            "key TEXT PRIMARY KEY NOT NULL, " +
            "kind INTEGER NOT NULL, " +
            "int_value INTEGER, " +
            "real_value REAL, " +
            "text_value TEXT)");

    private static bool IsDamage(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary is SqliteCorrupt or SqliteNotADatabase;
    }

    /// <summary>The disk refused a read or a write (full, failing): nothing is known of the file itself.</summary>
    private static bool IsDiskFailure(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary is SqliteIoError or SqliteFull;
    }

    /// <summary>
    /// Moves the database file and the side files that were there before we opened it into a new folder
    /// "&lt;name&gt;.damaged-&lt;timestamp&gt;" beside it (a name no existing file or folder has), keeping their names.
    /// Side files that only our failed open created hold nothing of the player's and are removed. The database
    /// goes first: should the move be cut short, the side files left behind are found at the next open and
    /// follow it there, so nothing the player had is ever deleted. Returns the folder.
    /// </summary>
    private static string MoveAside(string path, List<string> sideFilesFound, DateTime now, string why = "damaged")
    {
        string folder = NewAsideFolder(path, now, why);
        string name = Path.GetFileName(path);
        if (File.Exists(path))
        {
            File.Move(path, Path.Combine(folder, name), overwrite: false);
        }

        foreach (string suffix in SideSuffixes)
        {
            if (!File.Exists(path + suffix))
            {
                continue;
            }

            if (sideFilesFound.Contains(suffix))
            {
                File.Move(path + suffix, Path.Combine(folder, name + suffix), overwrite: false);
            }
            else
            {
                File.Delete(path + suffix);
            }
        }

        return folder;
    }

    /// <summary>
    /// Side files with no database beside them are what a setting-aside cut short leaves: they are moved after
    /// their database, into the latest set-aside folder that lacks them, or into a new one. Returns that folder, or null.
    /// </summary>
    private static string? SetAsideOrphans(string path, DateTime now)
    {
        if (File.Exists(path))
        {
            return null;
        }

        var orphans = SideSuffixes.Where(suffix => File.Exists(path + suffix)).ToList();
        if (orphans.Count == 0)
        {
            return null;
        }

        string name = Path.GetFileName(path);
        string parent = Path.GetDirectoryName(path)!;
        string? folder = Directory.GetDirectories(parent, name + ".damaged-*")
            .Where(f => File.Exists(Path.Combine(f, name)) && orphans.All(s => !File.Exists(Path.Combine(f, name + s))))
            .OrderByDescending(f => Directory.GetLastWriteTimeUtc(f))
            .ThenByDescending(f => f, StringComparer.Ordinal)
            .FirstOrDefault()
            ?? NewAsideFolder(path, now);
        foreach (string suffix in orphans)
        {
            File.Move(path + suffix, Path.Combine(folder, name + suffix), overwrite: false);
        }

        Log.Info($"Preferences store {path} was missing but its {string.Join(", ", orphans)} file(s) were there; moved them into {folder}");
        return folder;
    }

    private static string NewAsideFolder(string path, DateTime now, string why = "damaged")
    {
        string stem = path + "." + why + "-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string folder = stem;
        for (int attempt = 2; File.Exists(folder) || Directory.Exists(folder); attempt++)
        {
            folder = stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
        }

        Directory.CreateDirectory(folder);
        return folder;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>The statements the store runs, prepared once.</summary>
    private sealed class Statements : IDisposable
    {
        public Statements(SqliteConnection connection)
        {
            Upsert = connection.CreateCommand();
            Upsert.CommandText =
                $"INSERT INTO {TableName} (key, kind, int_value, real_value, text_value) " +
                "VALUES ($key, $kind, $int, $real, $text) " +
                "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
                "real_value = excluded.real_value, text_value = excluded.text_value";
            UpsertKey = AddParameter(Upsert, "$key", SqliteType.Text);
            UpsertKind = AddParameter(Upsert, "$kind", SqliteType.Integer);
            UpsertInt = AddParameter(Upsert, "$int", SqliteType.Integer);
            UpsertReal = AddParameter(Upsert, "$real", SqliteType.Real);
            UpsertText = AddParameter(Upsert, "$text", SqliteType.Text);

            Delete = connection.CreateCommand();
            Delete.CommandText = $"DELETE FROM {TableName} WHERE key = $key";
            DeleteKey = AddParameter(Delete, "$key", SqliteType.Text);

            DeleteAll = Command(connection, $"DELETE FROM {TableName}");
            Savepoint = Command(connection, "SAVEPOINT batch");
            RollbackToSavepoint = Command(connection, "ROLLBACK TO batch");
            Release = Command(connection, "RELEASE batch");
        }

        public SqliteCommand Upsert { get; }
        public SqliteParameter UpsertKey { get; }
        public SqliteParameter UpsertKind { get; }
        public SqliteParameter UpsertInt { get; }
        public SqliteParameter UpsertReal { get; }
        public SqliteParameter UpsertText { get; }
        public SqliteCommand Delete { get; }
        public SqliteParameter DeleteKey { get; }
        public SqliteCommand DeleteAll { get; }
        public SqliteCommand Savepoint { get; }
        public SqliteCommand RollbackToSavepoint { get; }
        public SqliteCommand Release { get; }

        public void Dispose()
        {
            foreach (var command in new[] { Upsert, Delete, DeleteAll, Savepoint, RollbackToSavepoint, Release }) command.Dispose();
        }

        private static SqliteCommand Command(SqliteConnection connection, string sql)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            return command;
        }

        private static SqliteParameter AddParameter(SqliteCommand command, string name, SqliteType type)
        {
            var parameter = command.Parameters.Add(name, type);
            parameter.Value = DBNull.Value;
            return parameter;
        }
    }
}

internal static class SqliteConnectionExtensions
{
    /// <summary>Whether no transaction is open on the connection.</summary>
    public static bool AutoCommitMode(this SqliteConnection connection) => raw.sqlite3_get_autocommit(connection.Handle!) != 0;
}
