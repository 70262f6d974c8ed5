using System.Collections;
using Engine.Core;

namespace Game.Level;

#pragma warning disable CS8981 // the name is the component's, letter for letter
/// <summary>Removes its own object one frame after it becomes active.</summary>
public sealed class destroy : Component
#pragma warning restore CS8981
{
    protected override void OnEnable() => StartSequence(destroygameobject());

    private IEnumerator destroygameobject()
    {
        yield return null; // a zero delay resumes on the next frame
        GameObject.Destroy(GameObject);
    }
}
