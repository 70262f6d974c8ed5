/*
 * Tests how the preference store copes with damaged files, unusable paths, a locked database and
 * rows it cannot read. Spoil prepares a damaged file, and opening the store must then move it
 * aside, warn and carry on with a fresh one. Where no file can be opened the store works from
 * memory, and changes that fail to reach a locked file are written later. Most tests reopen the
 * folder at the end to see what really reached the disk.
 */
using Microsoft.Data.Sqlite;
using Engine.Core;
using Engine.Store;

namespace Engine.Tests;

public class StoreFaultTests
{
    public enum Damage { NotADatabase, HeaderOverwritten, TablePageGarbled, ForeignTables, OtherProgramsDatabase }

    private static void Spoil(StoreTestFolder folder, Damage damage)
    {
        if (damage == Damage.NotADatabase)
        {
            File.WriteAllText(folder.DbPath, "PlayerHaveCash=99999\n");
            return;
        }
        // Both are valid SQLite files with the wrong content: one has a prefs table with other
        // columns, the other has no prefs table at all.
        if (damage is Damage.ForeignTables or Damage.OtherProgramsDatabase)
        {
            using var raw = folder.Raw();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = damage == Damage.ForeignTables
                ? "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('a', x'00')"
                : "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 10)";
            cmd.ExecuteNonQuery();
            return;
        }
        // The store is disposed before the bytes are read, so the file is complete and no longer
        // in use when it is overwritten.
        using (var store = folder.Open())
            for (var i = 0; i < 50; i++) store.SetInt("level" + i, i);
        var bytes = File.ReadAllBytes(folder.DbPath);
        // An SQLite file starts with a 100-byte header. The other case leaves it intact and
        // overwrites bytes 4104 to 8191, so the damage lies in the table's page and not at the
        // start of the file.
        if (damage == Damage.HeaderOverwritten) Array.Fill(bytes, (byte)0x5A, 0, 100);
        else Array.Fill(bytes, (byte)0xFF, 4096 + 8, 4096 - 8); // page 2 holds the rows
        File.WriteAllBytes(folder.DbPath, bytes);
    }

    [Theory]
    [InlineData(Damage.NotADatabase)]
    [InlineData(Damage.HeaderOverwritten)]
    [InlineData(Damage.TablePageGarbled)]
    [InlineData(Damage.ForeignTables)]
    [InlineData(Damage.OtherProgramsDatabase)]
    public void UnreadableFile_IsMovedAside_StoreStartsOnDefaultsWithFreshFile(Damage damage)
    {
        using var folder = new StoreTestFolder();
        Spoil(folder, damage);
        // Taken before the store opens the file, to prove that the copy set aside is byte for byte
        // the damaged one.
        var original = File.ReadAllBytes(folder.DbPath);

        using (var store = folder.Open())
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(1500, store.GetInt("PlayerHaveCash", 1500));
            // The two cases that garble bytes had written level3 before the damage, so finding it
            // would mean old rows leaked into the fresh file.
            Assert.False(store.HasKey("level3"));
            store.SetInt("PlayerHaveCash", 2000);
        }

        // SQLite's -wal and -shm companions match the pattern too when they are moved along, so
        // they are filtered out before counting.
        var aside = Directory.GetFiles(folder.Path, PrefStore.FileName + ".corrupt-*")
            .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))
            .ToArray();
        Assert.Single(aside);
        Assert.Equal(original, File.ReadAllBytes(aside[0]));
        var warning = Assert.Single(folder.Warnings());
        Assert.Contains(Path.GetFileName(aside[0]), warning);

        using var reopened = folder.Open();
        Assert.Equal(2000, reopened.GetInt("PlayerHaveCash"));
        Assert.Single(folder.Warnings()); // the fresh file opens cleanly
    }

    [Fact]
    public void UnreadableFile_Twice_KeepsBothCopies()
    {
        using var folder = new StoreTestFolder();
        for (var round = 0; round < 2; round++)
        {
            // The second round overwrites the fresh file left by the first, so the second copy
            // needs a name of its own or the first would be lost.
            File.WriteAllText(folder.DbPath, "garbage " + round);
            using var store = folder.Open();
        }
        Assert.Equal(2, Directory.GetFiles(folder.Path, PrefStore.FileName + ".corrupt-*").Length);
    }

    [Fact]
    public void UnwritableFolder_FallsBackToMemory_WithWarning()
    {
        using var folder = new StoreTestFolder();
        var blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        // A path below a plain file can never be created, whoever runs the test.
        using var store = PrefStore.Open(Path.Combine(blocker, "data"), folder.Log);

        Assert.False(store.IsPersistent);
        Assert.Contains(folder.Warnings(), w => w.Contains("kept in memory", StringComparison.Ordinal));
        store.SetInt("PlayerHaveCash", 10);
        Assert.Equal(10, store.GetInt("PlayerHaveCash"));
    }

    [Fact]
    public void FolderThatIsTheFile_FallsBackToMemory_AndLeavesFileAlone()
    {
        using var folder = new StoreTestFolder();
        // The folder must still be there afterwards with nothing set aside, unlike a damaged file,
        // which is moved.
        Directory.CreateDirectory(folder.DbPath); // prefs.db exists but is a folder
        using var store = folder.Open();
        Assert.False(store.IsPersistent);
        Assert.Single(folder.Warnings());
        Assert.True(Directory.Exists(folder.DbPath));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void WriteFailure_LoggedOnce_ValuesKeptAndSavedWhenFileWorksAgain()
    {
        using var folder = new StoreTestFolder();
        using (var store = folder.Open())
        {
            store.SetInt("before", 1);
            using (var other = folder.Raw())
            {
                // Another process holds the write lock for longer than the store waits.
                using var tx = other.BeginTransaction(deferred: false);
                // A non-deferred transaction takes the write lock at once, so this write and the
                // delete below both fail to reach the file. Reads must still show both changes,
                // and two failures give one warning.
                store.SetInt("PlayerHaveCash", 3100);
                store.DeleteKey("before");
                Assert.Equal(3100, store.GetInt("PlayerHaveCash"));
                Assert.False(store.HasKey("before"));
                Assert.Single(folder.Warnings());
                tx.Rollback();
            }
            // With the lock released, the next write succeeds and carries the held-back set and
            // delete with it; the reopened store checks all three.
            store.SetInt("after", 2);
            Assert.Contains("preferences are saved again", folder.Lines);
        }
        using var reopened = folder.Open();
        Assert.Equal(3100, reopened.GetInt("PlayerHaveCash"));
        Assert.False(reopened.HasKey("before"));
        Assert.Equal(2, reopened.GetInt("after"));
    }

    [Fact]
    public void DeleteAllFailure_IsCarriedOutLater_KeepingLaterWrites()
    {
        using var folder = new StoreTestFolder();
        using (var store = folder.Open())
        {
            store.SetInt("PlayerHaveCash", 90);
            store.SetInt("SetBusUnlock3", 1);
            using (var other = folder.Raw())
            {
                using var tx = other.BeginTransaction(deferred: false);
                store.DeleteAll();
                tx.Rollback();
            }
            // The file still holds 90 here, so getting the default shows that the delete already
            // counts for readers.
            Assert.Equal(1500, store.GetInt("PlayerHaveCash", 1500));
            // The pending delete has to reach the file before this write; the other way round it
            // would wipe the new key as well.
            store.SetInt("SetBusUnlock0", 1);
        }
        using var reopened = folder.Open();
        Assert.False(reopened.HasKey("PlayerHaveCash"));
        Assert.False(reopened.HasKey("SetBusUnlock3"));
        Assert.Equal(1, reopened.GetInt("SetBusUnlock0"));
    }

    [Fact]
    public void RowsOfUnknownTypeOrShape_AreSkipped_OthersLoad()
    {
        using var folder = new StoreTestFolder();
        using (var store = folder.Open()) store.SetInt("good", 5);
        using (var raw = folder.Raw())
        {
            using var cmd = raw.CreateCommand();
            // One row for each reason to skip: a type name the store does not know, a number
            // beyond the int maximum of 2147483647, and text where an int is declared.
            cmd.CommandText = "INSERT INTO prefs VALUES ('bool', 'bool', 1), ('wide', 'int', 4294967296), ('text', 'int', 'x')";
            cmd.ExecuteNonQuery();
        }
        using var reopened = folder.Open();
        Assert.Equal(5, reopened.GetInt("good"));
        Assert.False(reopened.HasKey("bool"));
        Assert.False(reopened.HasKey("wide"));
        Assert.False(reopened.HasKey("text"));
        // The skipped rows are reported as a count, and the good row beside them still loads.
        Assert.Contains(folder.Warnings(), w => w.Contains("skipped 3", StringComparison.Ordinal));
    }
}
