using Engine.Core;
using Game.Core;

namespace Game.Level;

/// <summary>The bay of one stand: offers the door button while the bus stands inside it.</summary>
public sealed class ParkingManager : Component
{
    /// <summary>The bay of the active stand: the manager that became active last.</summary>
    public static ParkingManager? Instance;

    [NotCopied] public bool tFront;
    [NotCopied] public bool tBack;
    [NotCopied] public bool isParked;
    public GameObject? ParkingObj;
    public GameObject? GateBtn;

    protected override void OnEnable()
    {
        isParked = false;
        Instance = this;
    }

    protected override void Update()
    {
        if (isParked) return;
        var arrow = GameManager.Instance?.gateArrow;
        if (tFront && tBack)
        {
            GateBtn?.SetActive(true);
            if ((GameManager.Instance?.currentLevel ?? PrefsManager.CurrentGameLevel) == 0) arrow?.SetActive(true);
        }
        else
        {
            GateBtn?.SetActive(false);
            arrow?.SetActive(false);
        }
    }

    /// <summary>The doors were opened here: the bay is used up for good.</summary>
    public void DeactivateParkingMesh()
    {
        isParked = true;
        ParkingObj?.SetActive(false);
        GateBtn?.SetActive(false);
        GameManager.Instance?.gateArrow?.SetActive(false);
    }
}
