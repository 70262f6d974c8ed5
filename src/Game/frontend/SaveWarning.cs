using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// Tells the player once, on top of every scene, that progress cannot be saved (a read-only or
/// full data folder). The store keeps the changes and keeps trying; the game plays on.
/// </summary>
public sealed class SaveWarning : Component
{
    /// <summary>Seconds of real time the notice stays up.</summary>
    public const float ShowSeconds = 8f;

    public GameObject? notice;

    [NotCopied] private bool told;
    [NotCopied] private double hideAt;

    /// <summary>Whether the player has been told in this run.</summary>
    public bool Told => told;

    /// <summary>Builds the notice in the scene that outlives the others.</summary>
    public static SaveWarning Install(Runtime runtime)
    {
        var canvas = MenuUi.Canvas(runtime.Scenes.Persistent, "Save Warning", 1000);
        var warning = canvas.AddComponent<SaveWarning>();
        var card = MenuUi.Panel(canvas.Transform, "notice", 140, 16, 880, 84, MenuUi.Danger);
        card.RaycastTarget = false;
        MenuUi.Label(card.Transform, Texts.Get("save.warning"), 20, 6, 840, 72, 22, Color.White);
        warning.notice = card.GameObject;
        warning.notice.SetActive(false);
        // A root made in a live scene wakes when it is switched on.
        canvas.SetActive(false);
        canvas.SetActive(true);
        return warning;
    }

    protected override void Update()
    {
        if (!told && Runtime.Prefs.SaveFailing)
        {
            told = true;
            hideAt = Time.UnscaledTime + ShowSeconds;
            notice?.SetActive(true);
            Log.Info("told the player that progress cannot be saved");
        }
        else if (told && notice is { ActiveSelf: true } && Time.UnscaledTime >= hideAt)
        {
            notice.SetActive(false);
        }
    }
}
