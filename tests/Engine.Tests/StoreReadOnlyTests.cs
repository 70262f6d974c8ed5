/*
 * Checks that a preference store opened on a folder it cannot write to still serves the saved
 * values and holds later changes in memory until a retry gets them to disk. Both tests take the
 * same path: Seed fills the file while it is writable, the folder is then made read-only or
 * filled, a new store is opened and changed, and RetrySave is called before and after the block is
 * lifted. A reopened store then shows what reached the file.
 */
using Engine.Store;

namespace Engine.Tests;

public class StoreReadOnlyTests
{
    /// <summary>
    /// Closes its store on return, so the values are in the file before the caller blocks the
    /// folder.
    /// </summary>
    private static void Seed(StoreTestFolder folder)
    {
        using var store = folder.Open();
        store.SetInt("PlayerHaveCash", 7777);
        store.SetInt("UnlockedLevel", 4);
        store.SetString("privacyPolicy", "IsRead");
    }

    // The progress on disk is read, play goes on in memory, and the changes reach the file once it can be written.
    [SkippableFact]
    public void ReadOnlyFolder_SavedProgressRead_ChangesKeptAndSavedOnceWritable()
    {
        using var shrink = ShrinkableFolder.Create();
        Skip.If(shrink is null, "no way to make a folder read-only here");
        var folder = shrink.Folder;
        Seed(folder);
        shrink.ReadOnly(true);

        var store = folder.Open();
        try
        {
            Assert.Equal(7777, store.GetInt("PlayerHaveCash", 1500));
            Assert.Equal(4, store.GetInt("UnlockedLevel"));
            Assert.Equal("IsRead", store.GetString("privacyPolicy"));
            // Opening alone is enough to report the failure; nothing has been changed yet.
            Assert.True(store.SaveFailing);
            store.SetInt("PlayerHaveCash", 9100);
            store.DeleteKey("UnlockedLevel");
            store.RetrySave();
            Assert.True(store.SaveFailing);
            Assert.Equal(9100, store.GetInt("PlayerHaveCash"));
            // The failed open and the failed retry together log one warning, not one per attempt.
            Assert.Single(folder.Warnings());

            shrink.ReadOnly(false);
            store.RetrySave();
            Assert.False(store.SaveFailing);
            Assert.True(store.IsPersistent);
            Assert.Contains("preferences are saved again", folder.Lines);
        }
        finally
        {
            // Closed here rather than by a using declaration, which would keep this store open
            // until after the reopened one has been checked.
            store.Dispose();
        }
        using var reopened = folder.Open();
        Assert.Equal(9100, reopened.GetInt("PlayerHaveCash"));
        Assert.False(reopened.HasKey("UnlockedLevel"));
        Assert.Equal("IsRead", reopened.GetString("privacyPolicy"));
    }

    [SkippableFact]
    public void FullFolder_SavedProgressRead_WriteKeptAndRetriedUntilThereIsRoom()
    {
        using var shrink = ShrinkableFolder.Create();
        Skip.If(shrink is not { CanFill: true }, "no small file system to fill here");
        var folder = shrink.Folder;
        Seed(folder);
        shrink.Fill();

        var store = folder.Open();
        try
        {
            Assert.Equal(7777, store.GetInt("PlayerHaveCash", 1500));
            // Adds 65,536 characters, so the save needs real space and cannot fit by reusing a few
            // bytes.
            store.SetString("notes", new string('x', 64 * 1024));
            store.SetInt("PlayerHaveCash", 9100);
            Assert.True(store.SaveFailing);
            Assert.Equal(9100, store.GetInt("PlayerHaveCash"));
            store.RetrySave();
            Assert.True(store.SaveFailing);

            shrink.Empty();
            store.RetrySave();
            Assert.False(store.SaveFailing);
        }
        finally
        {
            store.Dispose();
        }
        using var reopened = folder.Open();
        Assert.Equal(9100, reopened.GetInt("PlayerHaveCash"));
        Assert.Equal(64 * 1024, reopened.GetString("notes").Length);
    }
}
