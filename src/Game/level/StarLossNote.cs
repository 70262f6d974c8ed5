using Engine.Core;
using Game.Core;

namespace Game.Level;

/// <summary>
/// The stars the level still pays, beside the level number, and a short note the moment a hard
/// hit costs one ("−1 star: hit a lamp post"), so that the loss is no surprise at the tally.
/// </summary>
public sealed class StarLossNote : Component
{
    /// <summary>The lit stars on the screen, first to third.</summary>
    public GameObject[] stars = [];

    /// <summary>Where the note goes up, with the level's other notes.</summary>
    public LevelNotes? notes;
    public float showSeconds = 3f;

    [NotCopied] private BusWayPoint? bus;
    [NotCopied] private int shownStars = -1;

    protected override void Start()
    {
        bus = GameManager.Instance?.ActiveBusWayPoint;
        if (bus is not null) bus.StarLost += OnStarLost;
    }

    protected override void OnDestroy()
    {
        if (bus is not null) bus.StarLost -= OnStarLost;
    }

    protected override void Update()
    {
        var left = Math.Clamp(GameManager.totalStar, 0, stars.Length);
        if (left != shownStars)
        {
            shownStars = left;
            for (var i = 0; i < stars.Length; i++) stars[i].SetActive(i < left);
        }
    }

    private void OnStarLost(GameObject hit) => notes?.Show(Texts.Format("note.star_lost", HitThing.Describe(hit)), showSeconds);
}
