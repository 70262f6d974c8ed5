using Engine.Core;

namespace Game.Props;

/// <summary>Activates two objects when it starts.</summary>
public sealed class EnbaleObject : Component
{
    public GameObject? Objen;
    public GameObject? Obj;

    protected override void Start()
    {
        Objen?.SetActive(true);
        Obj?.SetActive(true);
    }
}
