using System.Collections;
using Hordeline.Engine;
using Hordeline.Engine.Rendering;

namespace Hordeline.Game;

/// <summary>The flash mesh at a gun's muzzle, shown for a tenth of a second per shot.</summary>
public sealed class MuzzleFlash : Behaviour
{
    private const float ShowTime = 0.1f;

    public MeshRenderer? mr;

    protected override void Start() => mr = GetComponent<MeshRenderer>();

    protected override void OnEnable()
    {
        if (mr != null) mr.enabled = false;
    }

    public void ShowMuzzle()
    {
        if (mr == null) return;
        mr.enabled = true;
        // Each shot closes its own flash, so rapid shots overlap rather than cut each other short.
        StartCoroutine(Close());
    }

    private IEnumerator Close()
    {
        yield return new WaitForSeconds(ShowTime);
        if (mr != null) mr.enabled = false;
    }
}
