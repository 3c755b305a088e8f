namespace Hordeline.Engine;

/// <summary>A set of the 32 object layers as bits; layer n is bit 1 &lt;&lt; n.</summary>
public readonly record struct LayerMask(int value)
{
    public const int IgnoreRaycastLayer = 2;

    public static readonly LayerMask Everything = new(~0);

    public static readonly LayerMask Nothing = new(0);

    /// <summary>The mask a ray uses when none is given: every layer except ignore-ray.</summary>
    public static readonly LayerMask DefaultRaycast = new(~(1 << IgnoreRaycastLayer));

    public static LayerMask Of(params int[] layers)
    {
        var v = 0;
        foreach (var l in layers)
        {
            if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), l, "layers are 0-31");
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public bool Contains(int layer) => (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);
}
