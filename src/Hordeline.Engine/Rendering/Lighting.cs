using System.Numerics;

namespace Hordeline.Engine.Rendering;

/// <summary>
/// The look of a scene: one directional light shining along its object's forward, ambient light, distance fog
/// and the sky's gradient. The first one found in the scene is used; without one the defaults apply.
/// </summary>
public sealed class Lighting : Behaviour
{
    public Color lightColor = new(1f, 0.96f, 0.88f);

    public float intensity = 1f;

    public Color ambientColor = new(0.42f, 0.45f, 0.52f);

    public Color fogColor = new(0.72f, 0.80f, 0.88f);

    /// <summary>Distance from the camera where fog begins and where it hides everything.</summary>
    public float fogStart = 30f;

    public float fogEnd = 95f;

    public Color skyTopColor = new(0.32f, 0.52f, 0.80f);

    public Color skyHorizonColor = new(0.72f, 0.80f, 0.88f);

    /// <summary>Sunlight from above, a little from behind and the left, as the defaults without a lighting object.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f));

    public Vector3 direction => transform.forward;
}
