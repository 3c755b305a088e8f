using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// Hides its object's graphics while any of the panels that would cover it is open (the set-up hint line under the
/// level's tutorial panels), so nothing shows through a see-through panel or sticks out beside it.
/// </summary>
public sealed class HiddenBehind : Behaviour
{
    public List<GameObject> covers = new();

    protected override void LateUpdate()
    {
        var covered = covers.Exists(c => c != null && c.activeInHierarchy);
        foreach (var g in gameObject.GetComponents<Graphic>()) g.enabled = !covered;
    }
}
