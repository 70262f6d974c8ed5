/*
 * Tests what PrefStore promises about typed values, deletes, disk writes and its SQLite file. The
 * usual pattern is to write through one store, dispose it, and read through a second store on the
 * same folder, so that the answer comes from the file and not from the first store's memory. Put
 * and Get let one theory cover int, float and string by choosing the store method from the type of
 * a boxed value. Where the file itself matters, a raw connection or the length of the write-ahead
 * log is checked instead.
 */
using Engine.Store;
namespace Engine.Tests;

public class StoreTests
{
    /// <summary>
    /// Chooses the setter by the runtime type of the boxed value; a type the store has no setter
    /// for throws, so bad test data cannot pass unnoticed.
    /// </summary>
    private static void Put(PrefStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
            default: throw new ArgumentException("unsupported type", nameof(value));
        }
    }

    /// <summary>
    /// Only the type of like matters, not its value. The defaults differ from the stored test
    /// values, so a missing key reads as -12345 and cannot be mistaken for a stored 0 or empty
    /// string.
    /// </summary>
    private static object Get(PrefStore store, string key, object like) => like switch
    {
        int => store.GetInt(key, -12345),
        float => store.GetFloat(key, -12345f),
        _ => store.GetString(key, "<default>"),
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1500)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(2.5f)]
    [InlineData(-0.1f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData("IsRead")]
    [InlineData("")]
    [InlineData("Grüße, 巴士 ✓ \"quoted\" 'single'\nsecond line")]
    public void Value_WrittenClosedReopened_ReadsBackSameTypeAndValue(object value)
    {
        using var folder = new StoreTestFolder();
        using (var store = folder.Open())
        {
            Assert.True(store.IsPersistent);
            Put(store, "key", value);
            // Read once before closing, to tell a fault in memory from one in the file. NaN passes
            // too, because boxed floats are compared with Equals, under which NaN equals itself.
            Assert.Equal(value, Get(store, "key", value));
        }
        using (var reopened = folder.Open())
        {
            Assert.True(reopened.HasKey("key"));
            Assert.Equal(value, Get(reopened, "key", value));
        }
        Assert.Empty(folder.Warnings());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(7.5f)]
    [InlineData("seven")]
    public void Read_OfAnotherType_GivesDefault_AlsoAfterReopen(object stored)
    {
        using var folder = new StoreTestFolder();
        // The using statement ends on this line, so the store is closed before the next one opens.
        using (var store = folder.Open()) Put(store, "k", stored);
        using var reopened = folder.Open();
        foreach (var like in new object[] { 0, 0f, "" })
        {
            // The expected default comes from an empty in-memory store asked through the same Get.
            // With 7 stored, asking for a float gives -12345, not 7: values are not converted
            // between types.
            if (like.GetType() == stored.GetType()) Assert.Equal(stored, Get(reopened, "k", like));
            else Assert.Equal(Get(PrefStore.InMemory(), "absent", like), Get(reopened, "k", like));
        }
    }

    [Fact]
    public void Write_OfAnotherType_ReplacesValueAndType()
    {
        using var folder = new StoreTestFolder();
        using (var store = folder.Open())
        {
            store.SetInt("k", 3);
            store.SetString("k", "three");
        }
        using var reopened = folder.Open();
        // Getting -1 back shows that the int 3 is gone and that the text is not read as a number.
        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Equal("three", reopened.GetString("k"));
    }

    [Fact]
    public void UnchangedWrite_DoesNoIo_ChangedWriteDoes()
    {
        using var folder = new StoreTestFolder();
        var wal = folder.DbPath + "-wal";
        using (var store = folder.Open())
        {
            store.SetInt("gameVolumeInt", 4);
            store.SetFloat("gameVolume", 0.75f);
            store.SetString("privacyPolicy", "IsRead");
            // Baselines are taken after the first three writes, so the 1,500 repeated sets in the
            // loop must add nothing to either.
            var writes = store.DiskWrites;
            var walLength = new FileInfo(wal).Length;

            for (var frame = 0; frame < 500; frame++)
            {
                store.SetInt("gameVolumeInt", 4);
                store.SetFloat("gameVolume", 0.75f);
                store.SetString("privacyPolicy", "Is" + "Read"); // equal text, another instance
            }
            Assert.Equal(writes, store.DiskWrites);
            Assert.Equal(walLength, new FileInfo(wal).Length);

            store.SetFloat("gameVolume", 0.5f);
            Assert.Equal(writes + 1, store.DiskWrites);
            Assert.True(new FileInfo(wal).Length > walLength, "a changed value reaches the write-ahead log");
        }

        // Values loaded at open count as held: writing them again is free too.
        using var reopened = folder.Open();
        reopened.SetFloat("gameVolume", 0.5f);
        reopened.SetString("privacyPolicy", "IsRead");
        // The count belongs to this store and starts at 0; loading the saved values does not raise
        // it.
        Assert.Equal(0, reopened.DiskWrites);
    }

    [Theory]
    [InlineData("a'b")]
    [InlineData("say \"hi\"")]
    [InlineData("'; DROP TABLE prefs; --")]
    [InlineData("x'); DELETE FROM prefs; --")]
    [InlineData("%")]
    [InlineData("_")]
    [InlineData("$key")]
    [InlineData("")]
    public void Key_WithQuotesOrSqlText_IsStoredLiterally(string key)
    {
        using var folder = new StoreTestFolder();
        using (var store = folder.Open())
        {
            store.SetInt("sentinel", 42);
            store.SetString(key, "literal");
        }
        using (var reopened = folder.Open())
        {
            Assert.Equal("literal", reopened.GetString(key));
            Assert.Equal(42, reopened.GetInt("sentinel"));
            Assert.False(reopened.HasKey(key + "x"));
            // Deletes through the same awkward key, so the delete has to match it literally as
            // well.
            reopened.DeleteKey(key);
        }
        using (var raw = folder.Raw())
        {
            // Only the sentinel may remain. Had "%" been taken as a pattern, the delete would have
            // removed it too; had the SQL text been run, the table or its rows would be gone.
            // SQLite returns counts as long, hence 1L.
            Assert.Equal(1L, StoreTestFolder.Scalar(raw, "SELECT count(*) FROM prefs"));
            Assert.Equal("sentinel", StoreTestFolder.Scalar(raw, "SELECT key FROM prefs"));
        }
    }

    [Fact]
    public void DeleteKey_RemovesOnlyThatKey_AcrossReopen()
    {
        using var folder = new StoreTestFolder();
        using (var store = folder.Open())
        {
            store.SetInt("SetBusUnlock1", 1);
            store.SetInt("SetBusUnlock10", 1);
            // This key is a prefix of SetBusUnlock10, so a delete that matched by prefix would
            // remove both.
            store.DeleteKey("SetBusUnlock1");
            // Deleting an absent key is allowed and does nothing.
            store.DeleteKey("never written");
            Assert.False(store.HasKey("SetBusUnlock1"));
        }
        using var reopened = folder.Open();
        Assert.False(reopened.HasKey("SetBusUnlock1"));
        Assert.Equal(1, reopened.GetInt("SetBusUnlock10"));
    }

    [Fact]
    public void DeleteAll_RemovesEveryKey_LaterWritesKept()
    {
        using var folder = new StoreTestFolder();
        using (var store = folder.Open())
        {
            store.SetInt("PlayerHaveCash", 9000);
            store.SetFloat("gameVolume", 0.2f);
            store.SetString("privacyPolicy", "IsRead");
        }
        using (var store = folder.Open())
        {
            // Runs in a second session, so the values it clears were loaded from the file and not
            // set by this store.
            store.DeleteAll();
            Assert.False(store.HasKey("PlayerHaveCash"));
            Assert.Equal(1500, store.GetInt("PlayerHaveCash", 1500));
            store.SetInt("after", 1);
        }
        using var reopened = folder.Open();
        Assert.False(reopened.HasKey("PlayerHaveCash"));
        Assert.False(reopened.HasKey("gameVolume"));
        Assert.False(reopened.HasKey("privacyPolicy"));
        Assert.Equal(1, reopened.GetInt("after"));
    }

    [Fact]
    public void File_UsesWriteAheadLog_AndDisposeClosesIt()
    {
        using var folder = new StoreTestFolder();
        var store = folder.Open();
        store.SetInt("k", 1);
        Assert.True(File.Exists(folder.DbPath + "-wal"));
        // The raw connection has to close before the store does, or the store would not be the
        // last connection and the log file would stay.
        using (var raw = folder.Raw()) Assert.Equal("wal", StoreTestFolder.Scalar(raw, "PRAGMA journal_mode"));

        store.Dispose();
        // The last connection to close checkpoints and removes the log: nothing holds the file any more.
        Assert.False(File.Exists(folder.DbPath + "-wal"));
        Assert.False(store.IsPersistent);
        store.SetInt("k", 2); // a disposed store still answers, in memory
        Assert.Equal(2, store.GetInt("k"));
        using var reopened = folder.Open();
        // The file still holds 1: the 2 set after Dispose stayed in memory.
        Assert.Equal(1, reopened.GetInt("k"));
    }

    [Fact]
    public void InMemory_KeepsTypesAndDeletes_WithoutFile()
    {
        using var store = PrefStore.InMemory();
        Assert.False(store.IsPersistent);
        store.SetInt("i", 1);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "x");
        // An int read as a float gives the float default 0, not 1, just as with a file.
        Assert.Equal(0f, store.GetFloat("i"));
        Assert.Equal(1.5f, store.GetFloat("f"));
        store.DeleteKey("s");
        Assert.False(store.HasKey("s"));
        store.DeleteAll();
        Assert.False(store.HasKey("i"));
    }
}
