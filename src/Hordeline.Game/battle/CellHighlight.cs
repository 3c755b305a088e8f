using Hordeline.Engine;
using Hordeline.Engine.Input;
using Hordeline.Engine.Rendering;

namespace Hordeline.Game;

/// <summary>
/// Lights up the placement cell under the pointer, so the player sees where a press will put a fighter. It sits on
/// the placement area and looks only at the cells' own layers.
/// </summary>
public sealed class CellHighlight : Behaviour
{
    public LayerMask cells;
    public Color highlightColor = new(1f, 0.92f, 0.35f);

    private MeshRenderer? _lit;
    private Color _litBase;

    protected override void Update()
    {
        MeshRenderer? under = null;
        var camera = Camera.main;
        if (camera != null)
        {
            var ray = camera.ScreenPointToRay(PointerInput.Of(Runtime!).position);
            if (Physics.Raycast(ray.origin, ray.direction, out var hit, float.PositiveInfinity, cells)
                && hit.collider.transform.parent == transform)
                under = hit.collider.GetComponent<MeshRenderer>();
        }
        if (under == _lit) return;
        Restore();
        if (under != null)
        {
            _lit = under;
            _litBase = under.color;
            under.color = highlightColor;
        }
    }

    protected override void OnDisable() => Restore();

    private void Restore()
    {
        if (_lit != null && _lit.IsAlive()) _lit.color = _litBase;
        _lit = null;
    }
}
