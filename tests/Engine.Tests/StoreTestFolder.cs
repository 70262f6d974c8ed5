/*
 * Gives a store test its own temporary folder, a log whose lines are kept in a list, and ways to
 * open the store or look at its database directly. Stores and raw connections must be closed
 * before Dispose deletes the folder.
 */
using Microsoft.Data.Sqlite;
using Engine.Core;
using Engine.Store;

namespace Engine.Tests;

/// <summary>A temporary data folder for store tests, with a log that keeps its lines.</summary>
internal sealed class StoreTestFolder : IDisposable
{
    public StoreTestFolder()
    {
        Path = Directory.CreateTempSubdirectory("busgame-store-").FullName;
        Log = new Log { WriteToStandardError = false };
        Log.Capture(Lines);
    }

    public string Path { get; }
    public string DbPath => System.IO.Path.Combine(Path, PrefStore.FileName);
    public Log Log { get; }
    public List<string> Lines { get; } = [];

    public PrefStore Open() => PrefStore.Open(Path, Log);

    public string[] Warnings()
    {
        // ToArray runs the query inside the lock, so the caller gets a snapshot that later log
        // lines do not change.
        lock (Lines) return Lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToArray();
    }

    /// <summary>A second, independent connection to prefs.db, as another process would have.</summary>
    public SqliteConnection Raw()
    {
        // With pooling on, a disposed connection could keep the file open, which would disturb the
        // log and folder clean-up.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public void Dispose()
    {
        Log.Dispose();
        Directory.Delete(Path, recursive: true);
    }
}
