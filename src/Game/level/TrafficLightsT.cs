using Engine.Core;

namespace Game.Level;

/// <summary>
/// Cycles three signal heads: each gets a go phase framed by change phases, with an all-stop
/// pause between heads. It only shows and hides the lamps and stop objects the scene gives it.
/// </summary>
public sealed class TrafficLightsT : Component
{
    public float countTime;
    public int step;
    public TrafficLightState tState = new();

    /// <summary>The status code and the scene objects of one controller.</summary>
    [CopyByValue]
    public sealed class TrafficLightState
    {
        public int status;
        public GameObject? t00;
        public GameObject? t11;
        public GameObject? t12;
        public GameObject? t21;
        public GameObject? t22;
        public GameObject? t31;
        public GameObject? t32;
        public GameObject? stop11;
        public GameObject? stop21;
        public GameObject? stop31;
    }

    /// <summary>Seconds before the first tick, drawn at start; lets tests and tools read the offset.</summary>
    public int StartDelay { get; private set; }

    protected override void Start()
    {
        countTime = 0f;
        step = 0;
        tState.status = 12;
        EnabledObjects(12);
        // A random offset so the lights of a city do not switch in step.
        StartDelay = Runtime.Random.Range(0, 4);
        InvokeRepeating(Semaforo, StartDelay, 1f);
    }

    /// <summary>One tick of the cycle.</summary>
    public void Semaforo()
    {
        countTime += 1f;
        var s = tState.status;
        switch (step)
        {
            case 0:
                if (!(countTime > 10f)) return;
                step = 1;
                s = s switch { 12 => 11, 22 => 21, 32 => 31, _ => s };
                break;
            case 1:
                if (!(countTime >= 1f)) return;
                step = 2;
                s = s switch { 11 => 13, 21 => 23, 31 => 33, _ => s };
                break;
            case 2:
                if (!(countTime >= 2f)) return;
                step = 3;
                s = s switch { 13 => 21, 23 => 31, 33 => 11, _ => s };
                break;
            case 3:
                if (!(countTime >= 1f)) return;
                step = 0;
                s = s switch { 11 => 12, 21 => 22, 31 => 32, _ => s };
                break;
            default:
                return;
        }
        countTime = 0f;
        tState.status = s;
        EnabledObjects(s);
    }

    /// <summary>Shows the objects of status <paramref name="habilita"/> and hides the others.</summary>
    public void EnabledObjects(int habilita)
    {
        var t = tState;
        t.t11?.SetActive(habilita == 11);
        t.t12?.SetActive(habilita == 12);
        t.t21?.SetActive(habilita == 21);
        t.t22?.SetActive(habilita == 22);
        t.t31?.SetActive(habilita == 31);
        t.t32?.SetActive(habilita == 32);
        t.t00?.SetActive(habilita is 13 or 23 or 33);
        t.stop11?.SetActive(habilita != 12);
        t.stop21?.SetActive(habilita != 22);
        t.stop31?.SetActive(habilita != 32);
    }
}
