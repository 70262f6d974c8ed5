/*
 * Checks the static PrefsManager members against the raw store beneath them: defaults, key names,
 * stored types and survival in a file. PrefsManager.Store is static and shared by the tests, so
 * each one installs a store of its own before it touches a member. Read and Write turn a member
 * name into a real property or method call, which lets the theory rows name members as strings.
 */
using Engine.Core;
using Engine.Store;
using Game.Core;

namespace Game.Tests;

public class PrefsManagerTests
{
    /// <summary>
    /// The values travel boxed as object, so each is written in its member's own type, such as 2.5f
    /// for a float. A new row also needs an arm in Read, or the test throws ArgumentException.
    /// </summary>
    public static TheoryData<string, object> EmptyStoreDefaults => new()
    {
        { nameof(PrefsManager.PlayerCash), 1500 },
        { nameof(PrefsManager.CurrentGameLevel), 0 },
        { nameof(PrefsManager.UnlockedLevel), 0 },
        { nameof(PrefsManager.PlayerCurrentBus), 0 },
        { nameof(PrefsManager.MusicEnabled), true },
        { nameof(PrefsManager.RewardX), 1 },
        { nameof(PrefsManager.CameraSensivity), 2.5f },
        { nameof(PrefsManager.GraphicQuality), 1 },
        { "GetBusUnlock(0)", false },
        { "GetBusUnlock(7)", false },
        { "GetLevelStar(0)", 0 },
        { "GetLevelStar(12)", 0 },
    };

    /// <summary>
    /// Properties are matched through nameof, but the numbered getters by literal text, so
    /// "GetBusUnlock(7)" has to be spelled exactly as in the rows above.
    /// </summary>
    private static object Read(string member) => member switch
    {
        nameof(PrefsManager.PlayerCash) => PrefsManager.PlayerCash,
        nameof(PrefsManager.CurrentGameLevel) => PrefsManager.CurrentGameLevel,
        nameof(PrefsManager.UnlockedLevel) => PrefsManager.UnlockedLevel,
        nameof(PrefsManager.PlayerCurrentBus) => PrefsManager.PlayerCurrentBus,
        nameof(PrefsManager.MusicEnabled) => PrefsManager.MusicEnabled,
        nameof(PrefsManager.RewardX) => PrefsManager.RewardX,
        nameof(PrefsManager.CameraSensivity) => PrefsManager.CameraSensivity,
        nameof(PrefsManager.GraphicQuality) => PrefsManager.GraphicQuality,
        "GetBusUnlock(0)" => PrefsManager.GetBusUnlock(0),
        "GetBusUnlock(7)" => PrefsManager.GetBusUnlock(7),
        "GetLevelStar(0)" => PrefsManager.GetLevelStar(0),
        "GetLevelStar(12)" => PrefsManager.GetLevelStar(12),
        _ => throw new ArgumentException(member),
    };

    /// <summary>
    /// Takes int properties only. MusicEnabled and CameraSensivity would end in the
    /// ArgumentException; their setters are covered by FloatAndBoolProperties_StoreTheirTypes.
    /// </summary>
    private static void Write(string member, int value)
    {
        switch (member)
        {
            case nameof(PrefsManager.PlayerCash): PrefsManager.PlayerCash = value; break;
            case nameof(PrefsManager.PlayerCurrentBus): PrefsManager.PlayerCurrentBus = value; break;
            case nameof(PrefsManager.CurrentGameLevel): PrefsManager.CurrentGameLevel = value; break;
            case nameof(PrefsManager.UnlockedLevel): PrefsManager.UnlockedLevel = value; break;
            case nameof(PrefsManager.GraphicQuality): PrefsManager.GraphicQuality = value; break;
            case nameof(PrefsManager.RewardX): PrefsManager.RewardX = value; break;
            default: throw new ArgumentException(member);
        }
    }

    [Theory]
    [MemberData(nameof(EmptyStoreDefaults))]
    public void EmptyStore_Member_ReadsDefault(string member, object expected)
    {
        // Values set by an earlier test would still be in the static store, so an empty one is put
        // in first.
        PrefsManager.Store = PrefStore.InMemory();
        Assert.Equal(expected, Read(member));
    }

    /// <summary>
    /// The key is not always the property's name: PlayerCash is kept under "PlayerHaveCash". Each
    /// value differs from its member's default, so a setter that stored nothing would fail.
    /// </summary>
    [Theory]
    [InlineData(nameof(PrefsManager.PlayerCash), "PlayerHaveCash", 4321)]
    [InlineData(nameof(PrefsManager.PlayerCurrentBus), "PlayerCurrentBus", 3)]
    [InlineData(nameof(PrefsManager.CurrentGameLevel), "CurrentGameLevel", 9)]
    [InlineData(nameof(PrefsManager.UnlockedLevel), "UnlockedLevel", 5)]
    [InlineData(nameof(PrefsManager.GraphicQuality), "GraphicQuality", 2)]
    [InlineData(nameof(PrefsManager.RewardX), "RewardX", 3)]
    public void IntProperty_Set_StoresUnderItsKey(string member, string key, int value)
    {
        PrefsManager.Store = PrefStore.InMemory();
        Write(member, value);
        // The raw read pins the key name, and the read through the property below shows that
        // getter and setter agree on it.
        Assert.Equal(value, PrefsManager.Store.GetInt(key, -1));
        Assert.Equal(value, Read(member));
    }

    [Fact]
    public void FloatAndBoolProperties_StoreTheirTypes()
    {
        PrefsManager.Store = PrefStore.InMemory();
        PrefsManager.CameraSensivity = 4.75f;
        PrefsManager.MusicEnabled = false;
        Assert.Equal(4.75f, PrefsManager.Store.GetFloat("CameraSensivity"));
        // A bool is kept as an integer, 0 or 1, under a key that contains a space.
        Assert.Equal(0, PrefsManager.Store.GetInt("music enabled", -1));
        Assert.False(PrefsManager.MusicEnabled);
        PrefsManager.MusicEnabled = true;
        Assert.Equal(1, PrefsManager.Store.GetInt("music enabled", -1));
    }

    [Theory]
    [InlineData(0, "SetBusUnlock0")]
    [InlineData(7, "SetBusUnlock7")]
    [InlineData(12, "SetBusUnlock12")]
    public void SetBusUnlock_WritesNumberedKey_ReadsBackBought(int bus, string key)
    {
        PrefsManager.Store = PrefStore.InMemory();
        PrefsManager.SetBusUnlock(bus, 1);
        Assert.True(PrefsManager.GetBusUnlock(bus));
        Assert.Equal(1, PrefsManager.Store.GetInt(key));
        // The neighbour has to stay locked: buying bus 0 writes "SetBusUnlock0" and leaves
        // "SetBusUnlock1" absent.
        Assert.False(PrefsManager.GetBusUnlock(bus + 1));
    }

    /// <summary>
    /// The key prefix is "playerLevelStart", unlike the method's name; stars already saved could
    /// not be found under another spelling. Level 105 shows that the number is appended in full.
    /// </summary>
    [Theory]
    [InlineData(12, 3, "playerLevelStart12")]
    [InlineData(0, 2, "playerLevelStart0")]
    [InlineData(105, 1, "playerLevelStart105")]
    public void SetLevelStar_WritesNumberedKey(int level, int stars, string key)
    {
        PrefsManager.Store = PrefStore.InMemory();
        PrefsManager.SetLevelStar(level, stars);
        Assert.Equal(stars, PrefsManager.Store.GetInt(key));
        Assert.Equal(stars, PrefsManager.GetLevelStar(level));
    }

    /// <summary>
    /// The negative rows rule out a test for 1 or for greater than zero: only a stored 0 means not
    /// bought.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(100, true)]
    [InlineData(-1, true)]
    [InlineData(int.MinValue, true)]
    [InlineData(0, false)]
    public void GetBusUnlock_AnyNonZeroInt_ReadsAsBought(int stored, bool bought)
    {
        PrefsManager.Store = PrefStore.InMemory();
        PrefsManager.SetBusUnlock(4, stored);
        // The fallback 12345 is in none of the rows, so a missing key cannot pass for a stored
        // value.
        Assert.Equal(stored, PrefsManager.Store.GetInt("SetBusUnlock4", 12345)); // stored unchanged
        Assert.Equal(bought, PrefsManager.GetBusUnlock(4));
    }

    /// <summary>
    /// A float 1 is not converted to the integer 1: read as an int, the entry counts as absent and
    /// gives the locked default.
    /// </summary>
    [Fact]
    public void GetBusUnlock_FloatUnderKey_ReadsAsNotBought()
    {
        PrefsManager.Store = PrefStore.InMemory();
        PrefsManager.Store.SetFloat("SetBusUnlock2", 1f);
        Assert.False(PrefsManager.GetBusUnlock(2));
    }

    /// <summary>
    /// Cash goes back to 1500 and not to zero, because the defaults come from the definitions when
    /// a key is absent. The same store object stays in use after the deletion.
    /// </summary>
    [Fact]
    public void DeleteAll_RestoresStartingCashAndLocks()
    {
        PrefsManager.Store = PrefStore.InMemory();
        PrefsManager.PlayerCash = 250;
        PrefsManager.SetBusUnlock(3, 1);
        PrefsManager.UnlockedLevel = 6;
        PrefsManager.Store.DeleteAll();
        Assert.Equal(1500, PrefsManager.PlayerCash);
        Assert.False(PrefsManager.GetBusUnlock(3));
        Assert.Equal(0, PrefsManager.UnlockedLevel);
    }

    [Fact]
    public void Accessors_OverFileStore_SurviveRestart()
    {
        var dir = Directory.CreateTempSubdirectory("busgame-prefsmanager-");
        using var log = new Log { WriteToStandardError = false };
        try
        {
            // The inner block disposes the first store before a second one opens the same
            // directory, which stands for a restart. There is no explicit save call, so the values
            // must be on disk once the store is disposed.
            using (var store = PrefStore.Open(dir.FullName, log))
            {
                PrefsManager.Store = store;
                PrefsManager.PlayerCash = 2750;
                PrefsManager.SetBusUnlock(2, 1);
                PrefsManager.CameraSensivity = 1.25f;
            }
            // A new store object has nothing in memory from the first, so the values below can
            // come only from the files.
            using (var store = PrefStore.Open(dir.FullName, log))
            {
                PrefsManager.Store = store;
                Assert.Equal(2750, PrefsManager.PlayerCash);
                Assert.True(PrefsManager.GetBusUnlock(2));
                Assert.Equal(1.25f, PrefsManager.CameraSensivity);
            }
        }
        finally
        {
            // The static property would otherwise go on pointing at a disposed store. It is
            // replaced before the directory is deleted, also when an assert has failed.
            PrefsManager.Store = PrefStore.InMemory();
            dir.Delete(recursive: true);
        }
    }
}
