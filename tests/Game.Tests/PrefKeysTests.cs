/*
 * Checks how the typed definitions in PrefKeys map to the raw keys, value types and defaults of a
 * PrefStore. The tests write through a definition and read by raw key, or the reverse, so a
 * renamed key or a changed storage type fails here. Each test makes its own in-memory store, so no
 * value carries over.
 */
using Engine.Store;
using Game.Core;

namespace Game.Tests;

public class PrefKeysTests
{
    // The settings panel reads an absent "QualitySettings" as 1, the classic menu as 0: one key, two readers.
    [Fact]
    public void ReaderDefault_SharesTheKey_OnlyTheAbsentReadDiffers()
    {
        var store = PrefStore.InMemory();
        Assert.Equal((1, 0), (store.Get(PrefKeys.QualitySettings), store.Get(PrefKeys.QualitySettingsClassicMenu)));
        store.Set(PrefKeys.QualitySettingsClassicMenu, 4);
        Assert.Equal((4, 4), (store.Get(PrefKeys.QualitySettings), store.Get(PrefKeys.QualitySettingsClassicMenu)));
        // The fallback of -1 would show up if the value were missing under the raw name.
        Assert.Equal(4, store.GetInt("QualitySettings", -1));
        store.DeleteAll();
        Assert.Equal(1, store.Get(PrefKeys.QualitySettings));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-7, true)]
    public void BoolDefinition_StoredAsInteger_AnyNonZeroReadsTrue(int stored, bool expected)
    {
        var store = PrefStore.InMemory();
        Assert.True(store.Get(PrefKeys.MusicEnabled)); // absent: its default
        store.SetInt("music enabled", stored);
        Assert.Equal(expected, store.Get(PrefKeys.MusicEnabled));
        store.Set(PrefKeys.MusicEnabled, false);
        // False is stored as 0 and the key is kept; a removed key would read as -1.
        Assert.Equal(0, store.GetInt("music enabled", -1));
    }

    [Fact]
    public void NumberedDefinition_PrefixAndPlainNumber_AbsentReadsTheDefinitionsDefault()
    {
        var store = PrefStore.InMemory();
        store.Set(PrefKeys.SetBusUnlock, 12, 1);
        Assert.Equal(1, store.GetInt("SetBusUnlock12", -1));
        Assert.Equal(1, store.Get(PrefKeys.SetBusUnlock, 12));
        Assert.Equal(0, store.Get(PrefKeys.SetBusUnlock, 1)); // "SetBusUnlock1" is another key
        Assert.Equal("playerLevelStart0", PrefKeys.PlayerLevelStart.KeyFor(0));
        // Number 3 makes the key "x3", which is absent, so the definition's own default of 7 comes
        // back.
        Assert.Equal(7, store.Get(PrefDef.Create("x", 7), 3));
    }

    [Fact]
    public void StringAndFloatDefinitions_ReadTheirDefaults_AndStoreTheirTypes()
    {
        var store = PrefStore.InMemory();
        Assert.Equal(("notReaded", 1f), (store.Get(PrefKeys.PrivacyPolicy), store.Get(PrefKeys.GameVolume)));
        store.Set(PrefKeys.PrivacyPolicy, "IsRead");
        store.Set(PrefKeys.GameVolume, 0.25f);
        // The fallbacks differ from the stored values, so they cannot hide a wrong key or type.
        Assert.Equal(("IsRead", 0.25f), (store.GetString("privacyPolicy", ""), store.GetFloat("gameVolume", -1f)));
    }
}
