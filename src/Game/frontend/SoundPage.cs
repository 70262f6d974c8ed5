using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// The settings' sound page: the master volume ("gameVolume", the same as the main panel's
/// slider) and under it the music and the effects, each stored at once under keys of its own.
/// </summary>
public sealed class SoundPage : Component
{
    public Slider? master;
    public Slider? music;
    public Slider? effects;

    /// <summary>The main panel, whose volume slider shows the same master volume.</summary>
    public GameSetting? gameSetting;

    // Shown again each time: the main panel may have moved the master volume meanwhile.
    protected override void OnEnable()
    {
        var prefs = PrefsManager.Store;
        master?.SetValueWithoutNotify(Unit(prefs.Get(PrefKeys.GameVolume), 1f));
        music?.SetValueWithoutNotify(Unit(prefs.Get(PrefKeys.MusicVolume), 1f));
        effects?.SetValueWithoutNotify(Unit(prefs.Get(PrefKeys.EffectsVolume), 1f));
    }

    public void Master(float value)
    {
        if (gameSetting is not null)
        {
            gameSetting.Volume(value);
            return;
        }
        PrefsManager.Store.Set(PrefKeys.GameVolume, value);
        Runtime.Audio.ListenerVolume = value;
    }

    public void Music(float value)
    {
        PrefsManager.Store.Set(PrefKeys.MusicVolume, value);
        Runtime.Audio.MusicVolume = value;
    }

    public void Effects(float value)
    {
        PrefsManager.Store.Set(PrefKeys.EffectsVolume, value);
        Runtime.Audio.EffectsVolume = value;
    }

    /// <summary>
    /// The stored volumes and sound switch, applied as the game starts, so that the first tune
    /// is already as loud as the player left it (the settings panel applies them again when it starts).
    /// </summary>
    public static void ApplyStored(Runtime runtime)
    {
        var prefs = PrefsManager.Store;
        runtime.Audio.ListenerVolume = Unit(prefs.Get(PrefKeys.GameVolume), 1f);
        runtime.Audio.MusicVolume = Unit(prefs.Get(PrefKeys.MusicVolume), 1f);
        runtime.Audio.EffectsVolume = Unit(prefs.Get(PrefKeys.EffectsVolume), 1f);
        runtime.Audio.Paused = prefs.Get(PrefKeys.SoundsFX) == 1;
    }

    // A stored volume outside 0…1 (or not a number) reads as its nearest edge, or the default.
    private static float Unit(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}
