namespace Hordeline.Engine;

/// <summary>Smooth two-dimensional gradient noise, scaled into [0, 1] (0.5 at integer points).</summary>
public static class PerlinNoise
{
    private static readonly byte[] Perm = BuildPermutation();

    public static float Sample(float x, float y)
    {
        var xf = MathF.Floor(x);
        var yf = MathF.Floor(y);
        var xi = (int)xf & 255;
        var yi = (int)yf & 255;
        x -= xf;
        y -= yf;
        var u = Fade(x);
        var v = Fade(y);
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        var n = Lerp(v,
            Lerp(u, Grad(aa, x, y), Grad(ba, x - 1, y)),
            Lerp(u, Grad(ab, x, y - 1), Grad(bb, x - 1, y - 1)));
        // Eight unit-ish gradients keep |n| below about 1; the clamp guards the rare edge.
        return Scalar.Clamp01(0.5f + 0.5f * n);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float t, float a, float b) => a + t * (b - a);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle (seeded) so the noise is the same on every run and machine.
        var p = new byte[256];
        for (var i = 0; i < 256; i++) p[i] = (byte)i;
        var rng = new RandomSource(0x5eed);
        for (var i = 255; i > 0; i--)
        {
            var j = rng.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        var doubled = new byte[513];
        for (var i = 0; i < 513; i++) doubled[i] = p[i & 255];
        return doubled;
    }
}
