using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Engine.Core;
using Engine.UI;

namespace Engine.Store;

/// <summary>
/// The persistent key-value store of integers, floats and strings, kept in one SQLite file
/// (prefs.db, one row per key with its type tag). Reads come from a cache loaded at open; every
/// write that changes a value is committed before the call returns, and a write of the value
/// already held touches nothing. When the file cannot be written (a read-only or full folder) the
/// store reads what it can, keeps every change in memory and keeps trying to save it.
/// </summary>
public sealed class PrefStore : IDisposable
{
    public const string FileName = "prefs.db";

    // Primary SQLite result codes the store tells apart.
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly Log? log;

    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteParameter? upsertKey;
    private SqliteParameter? upsertType;
    private SqliteParameter? upsertValue;
    private SqliteCommand? delete;
    private SqliteParameter? deleteKey;
    private SqliteCommand? deleteAll;

    // Keys whose last change could not be saved; retried with the next write that succeeds.
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private bool unsavedDeleteAll;
    private bool failing;

    // The file to save to once it can be opened for writing again; null while attached or in memory only.
    private string? retryPath;
    private long nextRetry;

    /// <summary>Real time between two attempts to save what is kept only in memory.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    private PrefStore(Log? log) => this.log = log;

    /// <summary>A store that lives only in memory; for tests and as the fallback.</summary>
    public static PrefStore InMemory() => new(null);

    /// <summary>
    /// Opens (or creates) prefs.db in the folder. A file that is not a readable store is moved
    /// aside and the game starts on defaults; a folder that cannot be written gives a store in memory.
    /// </summary>
    public static PrefStore Open(string folder, Log log)
    {
        var store = new PrefStore(log);
        string path;
        try
        {
            var full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            path = Path.Combine(full, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"cannot use the data folder {folder} ({e.Message}); settings are kept in memory for this run");
            return store;
        }

        try
        {
            store.Attach(path);
        }
        catch (SqliteException e) when (IsUnreadableFile(e))
        {
            store.values.Clear();
            var aside = MoveAside(path, log);
            if (aside is null) return store;
            log.Warn($"{FileName} could not be read ({e.Message}); moved it to {Path.GetFileName(aside)} and starting on defaults");
            try
            {
                store.Attach(path);
            }
            catch (SqliteException again)
            {
                store.values.Clear();
                log.Warn($"cannot create a new {path} ({again.Message}); settings are kept in memory for this run");
            }
        }
        catch (SqliteException e)
        {
            store.CannotWrite(path, e.Message);
        }
        return store;
    }

    /// <summary>The file cannot be written: read what it holds and keep trying to save there.</summary>
    private void CannotWrite(string path, string reason)
    {
        values.Clear();
        if (File.Exists(path)) ReadOnlyLoad(path);
        retryPath = path;
        failing = true;
        log?.Warn($"cannot save preferences to {path} ({reason}); read {values.Count} saved value(s), changes are kept in memory and saved once the folder can be written again");
    }

    // Read-only first; where even that needs files the folder cannot hold (a write-ahead log's index), as an unchanging file.
    private void ReadOnlyLoad(string path)
    {
        foreach (var source in (ReadOnlySpan<string>)[path, "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1"])
        {
            try
            {
                using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                c.Open();
                Load(c);
                return;
            }
            catch (SqliteException)
            {
                values.Clear();
            }
        }
        log?.Warn($"{path} could not be read either; starting on defaults");
    }

    /// <summary>True while changes go to a file; false for a store in memory.</summary>
    public bool IsPersistent => connection is not null;

    /// <summary>True while some change is kept only in memory because the file cannot be written.</summary>
    public bool SaveFailing => failing;

    /// <summary>Statements that changed the file; a test's view of the I/O the store does.</summary>
    internal long DiskWrites { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        if (connection is null)
        {
            if (retryPath is not null) unsaved.Add(key);
            return;
        }
        deleteKey!.Value = key;
        Write(delete!, key);
    }

    /// <summary>Deletes every key; all of them read their defaults afterwards.</summary>
    public void DeleteAll()
    {
        values.Clear();
        unsaved.Clear();
        if (connection is null)
        {
            if (retryPath is not null) unsavedDeleteAll = true;
            return;
        }
        try
        {
            deleteAll!.ExecuteNonQuery();
            DiskWrites++;
            unsavedDeleteAll = false;
            Recovered();
        }
        catch (SqliteException e)
        {
            unsavedDeleteAll = true;
            Failed(e);
        }
    }

    /// <summary>Called once a frame: while changes wait in memory, tries to save them every <see cref="RetryInterval"/>.</summary>
    public void Tick()
    {
        if (!failing) return;
        var now = Stopwatch.GetTimestamp();
        if (now < nextRetry) return;
        nextRetry = now + (long)(RetryInterval.TotalSeconds * Stopwatch.Frequency);
        RetrySave();
    }

    /// <summary>Tries at once to save what earlier failures left only in memory.</summary>
    public void RetrySave()
    {
        if (!failing) return;
        if (connection is not null)
        {
            RetryUnsaved();
            return;
        }
        if (retryPath is null) return;
        // Attaching reloads the cache from the file: what is in memory is newer and wins.
        var memory = new Dictionary<string, Entry>(values, StringComparer.Ordinal);
        try
        {
            Attach(retryPath);
        }
        catch (SqliteException)
        {
            // Still cannot be opened for writing.
        }
        values.Clear();
        foreach (var (k, v) in memory) values[k] = v;
        if (connection is null) return;
        retryPath = null;
        RetryUnsaved();
    }

    public void Dispose()
    {
        if (failing) RetrySave();
        if (connection is null) return;
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        connection.Dispose();
        connection = null;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var existed);
        if (existed && slot.Same(entry)) return;
        slot = entry;
        if (connection is null)
        {
            if (retryPath is not null) unsaved.Add(key);
            return;
        }
        Bind(key, entry);
        Write(upsert!, key);
    }

    private void Bind(string key, in Entry entry)
    {
        upsertKey!.Value = key;
        switch (entry.Kind)
        {
            case Kind.Int:
                upsertType!.Value = IntTag;
                upsertValue!.Value = entry.Int;
                break;
            case Kind.Float:
                upsertType!.Value = FloatTag;
                // SQLite has no NaN; it is kept as NULL under the float tag.
                upsertValue!.Value = float.IsNaN(entry.Float) ? DBNull.Value : (double)entry.Float;
                break;
            default:
                upsertType!.Value = StringTag;
                upsertValue!.Value = entry.Text;
                break;
        }
    }

    private void Write(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
            DiskWrites++;
            unsaved.Remove(key);
            if (failing) RetryUnsaved();
        }
        catch (SqliteException e)
        {
            unsaved.Add(key);
            Failed(e);
        }
    }

    private void Failed(SqliteException e)
    {
        if (failing) return;
        failing = true;
        log?.Warn($"cannot save preferences ({e.Message}); changes are kept in memory and saved once the file can be written again");
    }

    private void Recovered()
    {
        if (!failing || unsaved.Count > 0 || unsavedDeleteAll) return;
        failing = false;
        log?.Info("preferences are saved again");
    }

    /// <summary>Writes what earlier failures left only in memory, in one transaction.</summary>
    private void RetryUnsaved()
    {
        if (unsaved.Count == 0 && !unsavedDeleteAll)
        {
            Recovered();
            return;
        }
        try
        {
            using (var tx = connection!.BeginTransaction())
            {
                if (unsavedDeleteAll)
                {
                    // Rows written since the failed delete-all are in the cache too: rewrite it whole.
                    deleteAll!.Transaction = tx;
                    deleteAll.ExecuteNonQuery();
                    unsaved.Clear();
                    foreach (var key in values.Keys) unsaved.Add(key);
                }
                upsert!.Transaction = tx;
                delete!.Transaction = tx;
                foreach (var key in unsaved)
                {
                    if (values.TryGetValue(key, out var entry))
                    {
                        Bind(key, entry);
                        upsert.ExecuteNonQuery();
                    }
                    else
                    {
                        deleteKey!.Value = key;
                        delete.ExecuteNonQuery();
                    }
                }
                tx.Commit();
            }
            DiskWrites++;
            unsaved.Clear();
            unsavedDeleteAll = false;
            Recovered();
        }
        catch (SqliteException)
        {
            // Still failing; already reported.
        }
        finally
        {
            upsert!.Transaction = null;
            delete!.Transaction = null;
            deleteAll!.Transaction = null;
        }
    }

    /// <summary>Opens the file, checks it, loads every row and prepares the statements.</summary>
    private void Attach(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // dispose must really close the file
            DefaultTimeout = 1, // another process holding the lock: give up after a second, keep the value in memory
        };
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
            // Nothing is written before the file has proved to be ours, so a file moved aside is as it was found.
            if (Scalar(c, "PRAGMA quick_check") is not "ok")
                throw new SqliteException("the integrity check failed", SqliteCorrupt);
            var tables = (long)Scalar(c, "SELECT count(*) FROM sqlite_schema WHERE type = 'table'")!;
            var ours = (long)Scalar(c, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'")!;
            if (tables > 0 && ours == 0)
                throw new SqliteException("it holds the tables of another program", SqliteNotADatabase);
            if (ours == 0)
                Execute(c, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID");
            Load(c);
            Prepare(c);
            var journal = Scalar(c, "PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
                log?.Warn($"{FileName} runs without a write-ahead log (journal mode {journal})");
            // FULL: each commit reaches the disk before the call returns, so a crash or power cut loses nothing acknowledged.
            Execute(c, "PRAGMA synchronous=FULL");
            if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1)
            {
                DisposeCommands();
                c.Dispose();
                if (retryPath is null) log?.Warn($"{path} is read-only; changes are kept in memory and saved once it can be written again");
                retryPath = path;
                failing = true;
                return;
            }
            connection = c;
        }
        catch
        {
            DisposeCommands();
            c.Dispose();
            throw;
        }
    }

    private void Load(SqliteConnection c)
    {
        values.Clear();
        var skipped = 0;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var tag = reader.GetValue(1) as string;
            var value = reader.GetValue(2);
            Entry? entry = (tag, value) switch
            {
                (IntTag, long l) when l is >= int.MinValue and <= int.MaxValue => new Entry(Kind.Int, (int)l, 0f, null),
                (FloatTag, double d) => new Entry(Kind.Float, 0, (float)d, null),
                (FloatTag, long l) => new Entry(Kind.Float, 0, l, null),
                (FloatTag, DBNull) => new Entry(Kind.Float, 0, float.NaN, null),
                (StringTag, string s) => new Entry(Kind.String, 0, 0f, s),
                _ => null,
            };
            if (entry is { } ok) values[key] = ok;
            else skipped++;
        }
        if (skipped > 0) log?.Warn($"{FileName}: skipped {skipped} unreadable row(s)");
    }

    private void Prepare(SqliteConnection c)
    {
        upsert = c.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                             "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertType = upsert.Parameters.Add("$type", SqliteType.Text);
        upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" }); // type follows the value
        upsert.Prepare();

        delete = c.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();

        deleteAll = c.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs";
        deleteAll.Prepare();
    }

    private void DisposeCommands()
    {
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        upsert = delete = deleteAll = null;
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // Not a store we can read: damaged, some other file, or tables of another shape.
    private static bool IsUnreadableFile(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase or SqliteError;

    /// <summary>Renames the file (and its journal files) out of the way; null when that fails.</summary>
    private static string? MoveAside(string path, Log log)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(target); n++)
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"{path} could not be read and cannot be moved aside ({e.Message}); settings are kept in memory for this run");
            return null;
        }
    }

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text)
    {
        // Floats compare by bits: NaN equals itself and 0 differs from -0, as the file would.
        public bool Same(in Entry other) =>
            Kind == other.Kind && Int == other.Int &&
            BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float) &&
            string.Equals(Text, other.Text, StringComparison.Ordinal);
    }
}
