/*
 * Each time the stand is enabled it draws a passenger count, records it in GlobalConstant and
 * instantiates that many randomly chosen templates at its markers. A final stand spawns nobody and
 * leaves those counts as they were, but still shows its map track.
 */
using Engine.Core;

namespace Game.Level;

/// <summary>A bus stand: spawns its waiting passengers when it becomes the active stand.</summary>
public sealed class CharacterSpawner : Component
{
    public bool isFinalBusStands;
    public GameObject[] CharacterPreFebs = [];
    public Transform[] SpawnPosition = [];
    public Transform[] WalkWp_1 = [];
    public Transform[] WalkWP_2 = [];
    public Transform[] WalkWP_3 = [];
    public GameObject? mapTrack;
    [NotCopied] public GameObject? insObj;

    protected override void OnEnable()
    {
        Log.Info("Obj");
        if (!isFinalBusStands && CharacterPreFebs.Length > 0)
        {
            Log.Info("Spawning Obj");
            var n = Runtime.Random.Range(2, SpawnPosition.Length);
            // A stand with fewer than two markers must not index past them.
            n = Math.Min(n, SpawnPosition.Length);
            GlobalConstant.totalPassengerOnStand = n;
            // Set before the loop, which reads the stand count as its limit.
            GlobalConstant.totalPassengerSitInBus = 0;
            for (var i = 0; i < GlobalConstant.totalPassengerOnStand; i++)
            {
                var template = CharacterPreFebs[Runtime.Random.Range(0, CharacterPreFebs.Length)];
                // Passenger i takes marker i, so markers fill in array order and none is used
                // twice.
                var marker = SpawnPosition[i];
                // Each pass overwrites insObj, which ends up holding the last passenger spawned.
                insObj = Instantiate(template, marker.Position, marker.Rotation);
                Log.Info(insObj.Name);
            }
        }
        mapTrack?.SetActive(true);
    }

    protected override void OnDisable() => mapTrack?.SetActive(false);
}
