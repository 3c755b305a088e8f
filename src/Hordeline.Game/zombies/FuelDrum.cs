using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>
/// A fuel drum among a level's loose props: once something knocks it free (a zombie walking into it, a blast,
/// another drum going off) its fuse burns for <see cref="fuse"/> seconds and its charge goes off, hurting the
/// zombies round it. Blasts hurt no fighter, so a drum is a trap for the horde and a chain of them a minefield.
/// </summary>
public sealed class FuelDrum : Behaviour
{
    /// <summary>Seconds from being knocked free to the blast.</summary>
    public float fuse = 0.8f;

    /// <summary>The drum's charge, a child of the drum.</summary>
    public GasExplode? charge;

    /// <summary>True once the fuse is burning.</summary>
    public bool lit;

    // Knocking a prop free moves it off the prop layer: that is the moment the fuse starts.
    protected override void FixedUpdate()
    {
        if (lit || gameObject.layer == Layers.Prop) return;
        lit = true;
        Invoke(nameof(Blow), fuse);
    }

    public void Blow()
    {
        var c = charge ?? throw new InvalidOperationException($"FuelDrum on '{name}': no charge is set");
        c.Explode();
        gameObject.SetActive(false);
    }
}
