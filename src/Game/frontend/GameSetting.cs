using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// The settings panel: every change is stored at once and applied; the stored values are
/// applied again whenever the panel starts in a scene.
/// </summary>
public sealed class GameSetting : Component
{
    public Dropdown? quality;
    public Dropdown? cameraType;
    public Dropdown? controll;
    public Slider? VolumeSlider;
    public Button? soundOnOff;
    public Button? vibration;
    public Sprite? spriteOn;
    public Sprite? spriteOff;
    public GameObject[] controllBG = [];
    public GamePlaySetting? gameSettings;

    /// <summary>The pause of the level this panel is opened from; empty outside a level.</summary>
    public ILevelPause? LevelPause;

    protected override void Start()
    {
        var prefs = PrefsManager.Store;
        if (cameraType is not null) cameraType.Value = prefs.Get(PrefKeys.CameraType);
        if (quality is not null) quality.Value = prefs.Get(PrefKeys.QualitySettings);
        if (VolumeSlider is not null)
        {
            VolumeSlider.Value = prefs.Get(PrefKeys.GameVolume);
            Runtime.Audio.ListenerVolume = VolumeSlider.Value;
        }
        else
        {
            Runtime.Audio.ListenerVolume = prefs.Get(PrefKeys.GameVolume);
        }
        ControllBGHandle(prefs.Get(PrefKeys.ControllType));
        SetLook(vibration, prefs.Get(PrefKeys.IsVibration) != 1);
        var soundOff = prefs.Get(PrefKeys.SoundsFX) == 1;
        SetLook(soundOnOff, !soundOff);
        // Opened from the level's pause menu: the game stays silent until it resumes.
        Runtime.Audio.Paused = soundOff || LevelPause is { IsPaused: true };
        QualitySetting(quality?.Value ?? prefs.Get(PrefKeys.QualitySettings));
    }

    public void QualitySetting(int quality)
    {
        Runtime.Quality.Level = quality;
        PrefsManager.Store.Set(PrefKeys.QualitySettings, quality);
        gameSettings?.SetQuality(quality);
    }

    public void CamerasType(int index) => PrefsManager.Store.Set(PrefKeys.CameraType, index);

    public void ControlType(int index)
    {
        PrefsManager.Store.Set(PrefKeys.ControllType, index);
        ControllBGHandle(index);
    }

    public void ControllBGHandle(int index)
    {
        foreach (var bg in controllBG) bg?.SetActive(false);
        // Only the drop-down and buttons write this key, so an index outside is a broken store: show none.
        if (index >= 0 && index < controllBG.Length) controllBG[index]?.SetActive(true);
    }

    public void ControlLayout(int index) => PrefsManager.Store.Set(PrefKeys.ControllLayOut, index);

    public void Volume(float value)
    {
        if (VolumeSlider is not null) VolumeSlider.Value = value;
        PrefsManager.Store.Set(PrefKeys.GameVolume, value);
        Runtime.Audio.ListenerVolume = value;
    }

    public void Vibration()
    {
        var stored = PrefsManager.Store.Get(PrefKeys.IsVibration);
        if (stored == 0)
        {
            PrefsManager.Store.Set(PrefKeys.IsVibration, 1);
            SetLook(vibration, on: false);
        }
        else if (stored == 1)
        {
            PrefsManager.Store.Set(PrefKeys.IsVibration, 0);
            SetLook(vibration, on: true);
        }
    }

    public void SoundFX()
    {
        int next;
        switch (PrefsManager.Store.Get(PrefKeys.SoundsFX))
        {
            case 0: next = 1; break;
            case 1: next = 0; break;
            default: return;
        }
        PrefsManager.Store.Set(PrefKeys.SoundsFX, next);
        SetLook(soundOnOff, on: next == 0);
        Runtime.Audio.Paused = next == 1 || LevelPause is { IsPaused: true };
    }

    private void SetLook(Button? button, bool on)
    {
        if (button?.GetComponent<Image>() is { } img) img.Sprite = on ? spriteOn : spriteOff;
    }
}
