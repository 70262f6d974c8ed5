using System.Globalization;
using Engine.Store;

namespace Game.Core;

/// <summary>
/// Typed accessors for the progress keys (defined in <see cref="PrefKeys"/>). Holds no values of
/// its own: every member reads or writes <see cref="Store"/> at the moment it is called.
/// </summary>
public static class PrefsManager
{
    /// <summary>The store of the running game; <see cref="RunState.Reset"/> sets it for each runtime.</summary>
    public static PrefStore Store { get; set; } = PrefStore.InMemory();

    /// <summary>The player's cash; a negative stored amount (a damaged store) reads as none.</summary>
    public static int PlayerCash
    {
        get => Math.Max(0, Store.Get(PrefKeys.PlayerHaveCash));
        set => Store.Set(PrefKeys.PlayerHaveCash, value);
    }

    public static int PlayerCurrentBus
    {
        get => Store.Get(PrefKeys.PlayerCurrentBus);
        set => Store.Set(PrefKeys.PlayerCurrentBus, value);
    }

    public static int CurrentGameLevel
    {
        get => Store.Get(PrefKeys.CurrentGameLevel);
        set => Store.Set(PrefKeys.CurrentGameLevel, value);
    }

    /// <summary>The highest playable level; a negative stored value still leaves the first level open.</summary>
    public static int UnlockedLevel
    {
        get => Math.Max(0, Store.Get(PrefKeys.UnlockedLevel));
        set => Store.Set(PrefKeys.UnlockedLevel, value);
    }

    public static bool GetBusUnlock(int CurrentBus) => Store.Get(PrefKeys.SetBusUnlock, CurrentBus) != 0;

    public static void SetBusUnlock(int CurrentBus, int lockStatus) => Store.Set(PrefKeys.SetBusUnlock, CurrentBus, lockStatus);

    public static int GetLevelStar(int CurrentLevel) => Store.Get(PrefKeys.PlayerLevelStart, CurrentLevel);

    public static void SetLevelStar(int CurrentLevel, int starCount) => Store.Set(PrefKeys.PlayerLevelStart, CurrentLevel, starCount);

    public static int GraphicQuality
    {
        get => Store.Get(PrefKeys.GraphicQuality);
        set => Store.Set(PrefKeys.GraphicQuality, value);
    }

    public static float CameraSensivity
    {
        get => Store.Get(PrefKeys.CameraSensivity);
        set => Store.Set(PrefKeys.CameraSensivity, value);
    }

    public static bool MusicEnabled
    {
        get => Store.Get(PrefKeys.MusicEnabled);
        set => Store.Set(PrefKeys.MusicEnabled, value);
    }

    public static int RewardX
    {
        get => Store.Get(PrefKeys.RewardX);
        set => Store.Set(PrefKeys.RewardX, value);
    }

    /// <summary>A prefix followed by the plain decimal number ("SetBusUnlock" + 3 is "SetBusUnlock3").</summary>
    public static string Numbered(string prefix, int number) => prefix + number.ToString(CultureInfo.InvariantCulture);
}
