/*
 * Holds the vertex, normal, texture-coordinate and index arrays of one triangle mesh. The
 * constructor does all the checking and measures the bounding radius, so the read-only properties
 * can hand out the data without testing it again. Vertices, normals and texture coordinates run in
 * parallel: one index picks the same entry in all three.
 */
using System.Numerics;

namespace Hordeline.Engine.Rendering;

/// <summary>
/// A small triangle mesh in object space (engine coordinates). Triangles wind clockwise seen from their front,
/// as usual in a left-handed space. Immutable, so hosts can upload it once and share it.
/// </summary>
public sealed class MeshData
{
    /// <summary>
    /// The highest index this allows is 65535, the largest value of an unsigned 16-bit integer.
    /// </summary>
    public const int MaxVertices = 65536;

    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly int[] _indices;

    /// <summary>
    /// The arrays are kept, not copied, so the caller must not change them afterwards: neither the
    /// checks nor the radius are redone.
    /// </summary>
    public MeshData(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (vertices.Length == 0) throw new ArgumentException($"mesh '{name}' has no vertices", nameof(vertices));
        if (vertices.Length > MaxVertices) throw new ArgumentException($"mesh '{name}' has {vertices.Length} vertices; at most {MaxVertices} fit", nameof(vertices));
        if (normals.Length != vertices.Length) throw new ArgumentException($"mesh '{name}' has {normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException($"mesh '{name}' has {uvs.Length} texture coordinates for {vertices.Length} vertices", nameof(uvs));
        // Zero needs its own test because 0 % 3 is 0 and would pass as whole triangles.
        if (indices.Length == 0 || indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}' has {indices.Length} indices, not a whole number of triangles", nameof(indices));
        // The unsigned cast catches negatives in the same comparison: -1 becomes 4294967295,
        // beyond any vertex count.
        for (var i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{name}' index {i} is {indices[i]}, outside its {vertices.Length} vertices", nameof(indices));
        this.name = name;
        _vertices = vertices;
        _normals = normals;
        _indices = indices;
        // Without texture coordinates each vertex gets (0, 0), which keeps this array as long as
        // the vertices.
        _uvs = uvs ?? new Vector2[vertices.Length];
        // Lengths are taken from the origin, not the mesh's middle, so an off-centre mesh gets a
        // larger radius; a unit cube's corners give about 0.866.
        foreach (var v in vertices) BoundingRadius = MathF.Max(BoundingRadius, v.Length());
    }

    /// <summary>The radius of the sphere about the mesh's origin that holds every vertex.</summary>
    public float BoundingRadius { get; }

    public string name { get; }

    public ReadOnlySpan<Vector3> vertices => _vertices;

    public ReadOnlySpan<Vector3> normals => _normals;

    public ReadOnlySpan<Vector2> uvs => _uvs;

    public ReadOnlySpan<int> indices => _indices;

    public int vertexCount => _vertices.Length;

    /// <summary>
    /// Exact, since the constructor accepts only multiples of three.
    /// </summary>
    public int triangleCount => _indices.Length / 3;

    public override string ToString() => $"{name} ({vertexCount} vertices, {triangleCount} triangles)";
}
