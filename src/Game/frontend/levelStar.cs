/*
 * Rebuilds the mode panel from the store each time it is enabled: the level reached, the star
 * total of ten levels per mode, and the locks. The star totals are computed first because both the
 * labels and the unlock thresholds use them. Unlocking only changes the widgets and is not stored,
 * so it is worked out afresh on each enable.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>Per-mode level and star totals; enough stars open the second and third mode.</summary>
public sealed class levelStar : Component
{
    public Text? mode_1_Level, mode_2_Level, mode_3_Level;
    public Text? mode_1_Star, mode_2_Star, mode_3_Star;
    public Text? StarMode_1, StarMode_2, StarMode_3;
    public GameObject? Mode_2_lock, Mode_3_lock;
    public int totalStars;

    protected override void OnEnable()
    {
        SetText(mode_1_Level, LevelReached(PrefKeys.UnlockedLevelVuzudUdad));
        SetText(mode_2_Level, LevelReached(PrefKeys.UnlockedLevelDerodaVaro));
        SetText(mode_3_Level, LevelReached(PrefKeys.UnlockedLevelOffRoad));

        var s1 = GetTotolStar(PrefKeys.LevelStar.Key + "VuzudUdad");
        var s2 = GetTotolStar(PrefKeys.LevelStar.Key + "DerodaVaro");
        var s3 = GetTotolStar(PrefKeys.LevelStar.Key + "Offroad");
        SetText(mode_1_Star, s1);
        SetText(mode_2_Star, s2);
        SetText(mode_3_Star, s3);
        SetOutOf(StarMode_1, s1);
        SetOutOf(StarMode_2, s2);
        SetOutOf(StarMode_3, s3);

        // Strictly more than 15, so the 16th star of the first mode's 30 opens the second.
        if (s1 > 15) Unlock(Mode_2_lock, 3);
        // Counts both earlier modes together: 20 + 20 stays locked, 20 + 21 opens.
        if (s2 + s1 > 40) Unlock(Mode_3_lock, 2);
    }

    /// <summary>
    /// Restarts the totalStars field on each call, so after OnEnable it holds the third mode's sum,
    /// not a grand total.
    /// </summary>
    public int GetTotolStar(string prefix)
    {
        totalStars = 0;
        // A level holds 0 to 3 stars; anything else in the store counts as the nearest of those.
        for (var i = 0; i < 10; i++) totalStars += Math.Clamp(PrefsManager.Store.GetInt(PrefsManager.Numbered(prefix, i), PrefKeys.LevelStar.Default), 0, 3);
        return totalStars;
    }

    // The level number shown, from 1, whatever the store holds.
    private static int LevelReached(PrefDef<int> key) => MathUtil.AddSaturating(Math.Max(0, PrefsManager.Store.Get(key)), 1);

    /// <summary>
    /// lockChild is the lock picture's position among the button's children, so reordering them
    /// would hide the wrong child.
    /// </summary>
    private static void Unlock(GameObject? modeButton, int lockChild)
    {
        if (modeButton is null) return;
        if (modeButton.GetComponent<Button>() is { } b) b.Interactable = true;
        if (lockChild < modeButton.Transform.ChildCount) modeButton.Transform.GetChild(lockChild).GameObject.SetActive(false);
    }

    private static void SetText(Text? label, int value)
    {
        if (label is not null) label.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetOutOf(Text? label, int value)
    {
        // The text's fixed maximum of 30 is ten levels of three stars, matching the loop and clamp
        // in GetTotolStar.
        if (label is not null) label.Value = Texts.Format("levels.stars_of_30", value);
    }
}
