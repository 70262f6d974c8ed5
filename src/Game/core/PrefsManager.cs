using System.Globalization;
using Engine.Store;

namespace Game.Core;

/// <summary>
/// Typed accessors for the progress keys. Holds no values of its own: every member reads or
/// writes <see cref="Store"/> at the moment it is called.
/// </summary>
public static class PrefsManager
{
    /// <summary>The store of the running game; set by <see cref="GameSetup"/> (tests set their own).</summary>
    public static PrefStore Store { get; set; } = PrefStore.InMemory();

    /// <summary>The player's cash; a negative stored amount (a damaged store) reads as none.</summary>
    public static int PlayerCash
    {
        get => Math.Max(0, Store.GetInt("PlayerHaveCash", 1500));
        set => Store.SetInt("PlayerHaveCash", value);
    }

    public static int PlayerCurrentBus
    {
        get => Store.GetInt("PlayerCurrentBus", 0);
        set => Store.SetInt("PlayerCurrentBus", value);
    }

    public static int CurrentGameLevel
    {
        get => Store.GetInt("CurrentGameLevel", 0);
        set => Store.SetInt("CurrentGameLevel", value);
    }

    /// <summary>The highest playable level; a negative stored value still leaves the first level open.</summary>
    public static int UnlockedLevel
    {
        get => Math.Max(0, Store.GetInt("UnlockedLevel", 0));
        set => Store.SetInt("UnlockedLevel", value);
    }

    public static bool GetBusUnlock(int CurrentBus) => Store.GetInt(Numbered("SetBusUnlock", CurrentBus), 0) != 0;

    public static void SetBusUnlock(int CurrentBus, int lockStatus) => Store.SetInt(Numbered("SetBusUnlock", CurrentBus), lockStatus);

    public static int GetLevelStar(int CurrentLevel) => Store.GetInt(Numbered("playerLevelStart", CurrentLevel), 0);

    public static void SetLevelStar(int CurrentLevel, int starCount) => Store.SetInt(Numbered("playerLevelStart", CurrentLevel), starCount);

    public static int GraphicQuality
    {
        get => Store.GetInt("GraphicQuality", 1);
        set => Store.SetInt("GraphicQuality", value);
    }

    public static float CameraSensivity
    {
        get => Store.GetFloat("CameraSensivity", 2.5f);
        set => Store.SetFloat("CameraSensivity", value);
    }

    public static bool MusicEnabled
    {
        get => Store.GetInt("music enabled", 1) != 0;
        set => Store.SetInt("music enabled", value ? 1 : 0);
    }

    public static int RewardX
    {
        get => Store.GetInt("RewardX", 1);
        set => Store.SetInt("RewardX", value);
    }

    /// <summary>A prefix followed by the plain decimal number ("SetBusUnlock" + 3 is "SetBusUnlock3").</summary>
    public static string Numbered(string prefix, int number) => prefix + number.ToString(CultureInfo.InvariantCulture);
}
