using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>One level button: number, lock, earned stars, and choosing the level to play.</summary>
public sealed class LevelData : Component
{
    public int levelNo = 0;
    public Text? levelText;
    public GameObject? locked;
    public GameObject? startBtn;
    public Sprite? starSprite;
    public GameObject[] star = [];
    public string ButtonClickSFX = "Button Click";

    /// <summary>Why this level cannot be played (its file is broken or missing), or null.</summary>
    public string? unavailable;

    protected override void Start() => Init();

    public static string UnavailableText(int levelNo, string problem) => Texts.Format("levels.unavailable_line", levelNo + 1, problem);

    public void Init()
    {
        if (levelText is not null) levelText.Value = (levelNo + 1).ToString(CultureInfo.InvariantCulture);
        GetComponent<Button>()?.OnClick.AddListener(SelectLevel);
        var unlocked = PrefsManager.UnlockedLevel;
        if (unavailable is not null) return; // stays locked, and is never chosen for the player
        if (levelNo == unlocked)
        {
            locked?.SetActive(false);
            SetColor(Color.Green);
            startBtn?.SetActive(true);
            SelectLevel();
        }
        else if (levelNo < unlocked)
        {
            locked?.SetActive(false);
            // A stored count above the number of star images shows them all.
            var stars = Math.Min(PrefsManager.GetLevelStar(levelNo), star.Length);
            for (var i = 0; i < stars; i++)
                if (star[i]?.GetComponent<Image>() is { } img) img.Sprite = starSprite;
        }
    }

    public void OnLevelSelect()
    {
        if (MenuManager.Instance?.levelPanel?.GetComponent<Levels>() is { } panel)
            foreach (var level in panel.levels)
                level?.SetColor(Color.White);
        MainMenuAudioManager.Click(ButtonClickSFX);
    }

    public void SelectLevel()
    {
        OnLevelSelect();
        var panel = MenuManager.Instance?.levelPanel?.GetComponent<Levels>();
        panel?.ShowMessage(unavailable is null ? null : UnavailableText(levelNo, unavailable));
        if (unavailable is null && levelNo <= PrefsManager.UnlockedLevel)
        {
            SetColor(Color.Green);
            PrefsManager.CurrentGameLevel = levelNo;
            startBtn?.SetActive(true);
        }
        else
        {
            SetColor(Color.Red);
            startBtn?.SetActive(false);
        }
        MainMenuAudioManager.Click(ButtonClickSFX);
    }

    /// <summary>The colour of the button's own image.</summary>
    public Color ButtonColor => GetComponent<Image>()?.Color ?? Color.White;

    private void SetColor(Color c)
    {
        if (GetComponent<Image>() is { } img) img.Color = c;
    }
}
