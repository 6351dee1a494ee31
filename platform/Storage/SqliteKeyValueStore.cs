using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Talvorin.Platform.Storage;

/// <summary>
/// The player's preferences in a single SQLite file, one row per key.
/// The file runs in write-ahead-log mode with full syncing and every write is its own committed
/// statement, so a value is on disk when the setter returns and a process killed mid-write loses
/// at most that one write. One connection is held for the life of the store; the statements are
/// prepared once and re-bound for each call. Not thread-safe: the game touches it from its main thread only.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    private const string TableName = "prefs";

    private const int KindInt = 0;
    private const int KindFloat = 1;
    private const int KindText = 2;

    // SQLite primary result codes that mean the file's contents cannot be trusted.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] Columns = ["key", "kind", "int_value", "real_value", "text_value"];

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertInt;
    private readonly SqliteParameter _upsertReal;
    private readonly SqliteParameter _upsertText;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private bool _disposed;

    // Every row, read once at open and kept in step with each committed write: the game reads keys
    // every frame, and a query per read would cost time and garbage.
    private readonly Dictionary<string, Row> _rows = new(StringComparer.Ordinal);

    private readonly record struct Row(int Kind, long? Int, string? Text);

    private SqliteKeyValueStore(SqliteConnection connection, string path)
    {
        _connection = connection;
        FilePath = path;

        _upsert = Prepare(
            $"INSERT INTO {TableName} (key, kind, int_value, real_value, text_value) " +
            "VALUES ($key, $kind, $int, $real, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
            "real_value = excluded.real_value, text_value = excluded.text_value",
            out _upsertKey, "$key");
        _upsertKind = AddParameter(_upsert, "$kind", SqliteType.Integer);
        _upsertInt = AddParameter(_upsert, "$int", SqliteType.Integer);
        _upsertReal = AddParameter(_upsert, "$real", SqliteType.Real);
        _upsertText = AddParameter(_upsert, "$text", SqliteType.Text);
        _upsert.Prepare();

        _delete = Prepare($"DELETE FROM {TableName} WHERE key = $key", out _deleteKey, "$key");
        _delete.Prepare();
        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = $"DELETE FROM {TableName}";
        _deleteAll.Prepare();
        LoadRows();
    }

    private void LoadRows()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = $"SELECT key, kind, int_value, text_value FROM {TableName}";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1)) continue;
            _rows[reader.GetString(0)] = new Row(
                (int)reader.GetInt64(1),
                reader.IsDBNull(2) ? null : reader.GetInt64(2),
                reader.IsDBNull(3) ? null : reader.GetString(3));
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>, creating its folder when needed.
    /// A file that is not a readable store of ours is never written over: it is moved aside together
    /// with its log files and a fresh store is created in its place; the result says so.
    /// </summary>
    public static SqliteStoreOpenResult Open(string path) => Open(path, () => new SystemClock().Now);

    internal static SqliteStoreOpenResult Open(string path, Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(clock);

        string fullPath = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var companionsFound = CompanionSuffixes.Where(suffix => File.Exists(fullPath + suffix)).ToList();
        var store = TryOpen(fullPath, out string? problem);
        if (store is not null)
        {
            return new SqliteStoreOpenResult(store, null, null);
        }

        string aside = MoveAside(fullPath, companionsFound, clock());
        Log.Info($"Preferences store {fullPath} is damaged ({problem}); moved aside as {aside}, starting a new one");

        store = TryOpen(fullPath, out problem)
            ?? throw new InvalidOperationException($"A new preferences store could not be created at {fullPath}: {problem}");

        string message =
            $"Your saved progress could not be read and was set aside as {Path.GetFileName(aside)} " +
            $"in {Path.GetDirectoryName(aside)}. A new game has started.";
        return new SqliteStoreOpenResult(store, aside, message);
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return _rows.ContainsKey(Key(key));
    }

    public bool TryGetInt(string key, out int value)
    {
        if (Find(key, KindInt) is { Int: { } stored } && stored is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)stored;
            return true;
        }

        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        if (Find(key, KindFloat) is { Int: { } bits })
        {
            value = BitConverter.Int32BitsToSingle(unchecked((int)bits));
            return true;
        }

        value = 0f;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (Find(key, KindText) is { } row)
        {
            value = row.Text ?? string.Empty;
            return true;
        }

        value = string.Empty;
        return false;
    }

    public void SetInt(string key, int value) => Write(key, KindInt, value, DBNull.Value, DBNull.Value);

    // A float row keeps the value's exact bits in int_value (SQLite's REAL column would turn -0 into 0 and
    // cannot hold a NaN); real_value holds the same number, NULL for a NaN, for anyone reading the file.
    public void SetFloat(string key, float value) =>
        Write(key, KindFloat, BitConverter.SingleToInt32Bits(value), float.IsNaN(value) ? DBNull.Value : (double)value, DBNull.Value);

    public void SetString(string key, string value) => Write(key, KindText, DBNull.Value, DBNull.Value, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        _deleteKey.Value = Key(key);
        _delete.ExecuteNonQuery();
        _rows.Remove(key);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _deleteAll.ExecuteNonQuery();
        _rows.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    private void Write(string key, int kind, object intValue, object realValue, object textValue)
    {
        ThrowIfDisposed();
        _upsertKey.Value = Key(key);
        _upsertKind.Value = kind;
        _upsertInt.Value = intValue;
        _upsertReal.Value = realValue;
        _upsertText.Value = textValue;
        _upsert.ExecuteNonQuery();
        _rows[key] = new Row(kind, intValue is DBNull ? null : Convert.ToInt64(intValue, CultureInfo.InvariantCulture), textValue as string);
    }

    /// <summary>The key's row when the key holds a value of <paramref name="kind"/>, else null.</summary>
    private Row? Find(string key, int kind)
    {
        ThrowIfDisposed();
        return _rows.TryGetValue(Key(key), out var row) && row.Kind == kind ? row : null;
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter keyParameter, string keyName)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        keyParameter = AddParameter(command, keyName, SqliteType.Text);
        return command;
    }

    private static SqliteParameter AddParameter(SqliteCommand command, string name, SqliteType type)
    {
        var parameter = command.Parameters.Add(name, type);
        parameter.Value = DBNull.Value;
        return parameter;
    }

    private static string Key(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>
    /// Opens the file and checks it. Returns the store, or null with the reason when the file is damaged
    /// or is not one of ours. Errors that say nothing about the file's contents (no permission, disk full) propagate.
    /// </summary>
    private static SqliteKeyValueStore? TryOpen(string path, out string? problem)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();

            // Until the file has passed its checks, closing must not fold the write-ahead log into it:
            // a damaged file and its log are set aside exactly as they were found.
            SetCheckpointOnClose(connection, false);

            // Nothing is written until the file is known to be ours (or empty).
            bool needsTable = false;
            problem = CheckIntegrity(connection) ?? CheckSchema(connection, out needsTable);
            if (problem is null)
            {
                string? journalMode = Scalar(connection, "PRAGMA journal_mode=WAL") as string;
                if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
                {
                    Log.Info($"Preferences store {path} runs in journal mode '{journalMode}' instead of WAL");
                }

                Execute(connection, "PRAGMA synchronous=FULL");
                if (needsTable)
                {
                    CreateTable(connection);
                }

                SetCheckpointOnClose(connection, true);
                return new SqliteKeyValueStore(connection, path);
            }
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            problem = e.Message;
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        connection.Dispose();
        return null;
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        var handle = connection.Handle!;
        int rc = raw.sqlite3_db_config(handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, handle);
    }

    private static string? CheckIntegrity(SqliteConnection connection)
    {
        const int MaxFindings = 3;
        const int MaxProblemLength = 300;

        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA integrity_check({MaxFindings})";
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
        return problem.Length <= MaxProblemLength ? problem : problem[..MaxProblemLength] + "...";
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

    /// <summary>
    /// Moves the database file and the companions that were there before we opened it to
    /// "&lt;name&gt;.damaged-&lt;timestamp&gt;" (companions keep their suffix after it), choosing a name that no
    /// existing file has. Companions that only our failed open created are deleted. Returns the new path of the database file.
    /// </summary>
    private static string MoveAside(string path, List<string> companionsFound, DateTime now)
    {
        string stem = path + ".damaged-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stem;
        for (int attempt = 2; IsTaken(target); attempt++)
        {
            target = stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
        }

        if (File.Exists(path))
        {
            File.Move(path, target, overwrite: false);
        }

        foreach (string suffix in CompanionSuffixes)
        {
            if (!File.Exists(path + suffix))
            {
                continue;
            }

            if (companionsFound.Contains(suffix))
            {
                File.Move(path + suffix, target + suffix, overwrite: false);
            }
            else
            {
                File.Delete(path + suffix);
            }
        }

        return target;
    }

    private static bool IsTaken(string target) =>
        File.Exists(target) || Directory.Exists(target) || CompanionSuffixes.Any(s => File.Exists(target + s));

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
}
