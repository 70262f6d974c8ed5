/*
 * Polls the bus's passenger list and the level's earnings each frame, and rewrites a label only
 * when its figure differs from the one last shown.
 */
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Level;

/// <summary>The level's running figures on screen: passengers aboard and the fares earned so far.</summary>
public sealed class LevelHud : Component
{
    public Text? passengersText;
    public Text? earningText;

    /// <summary>
    /// Starts at -1, which no count equals, so even a first 0 gets written.
    /// </summary>
    [NotCopied] private int shownPassengers = -1;
    [NotCopied] private int shownEarning = -1;

    protected override void Update()
    {
        var passengers = BusWayPoint.Instance?.totalPassenger.Count ?? 0;
        if (passengers != shownPassengers && passengersText is not null)
        {
            shownPassengers = passengers;
            passengersText.Value = NumberText.Of(passengers);
        }
        // Reads as 0 while there is no GameManager instance.
        var earning = GameManager.Instance?.totalLevelEarning ?? 0;
        if (earning != shownEarning && earningText is not null)
        {
            shownEarning = earning;
            earningText.Value = Texts.Format("hud.money", earning);
        }
    }
}
