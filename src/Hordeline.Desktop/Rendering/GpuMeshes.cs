/*
 * Keeps one graphics-card copy per MeshData object. Get returns the stored mesh or has Upload
 * build it on first request, and Dispose unloads them all, so a mesh taken from Get must not be
 * drawn after that.
 */
using Color = Raylib_cs.Color;
using Hordeline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop.Rendering;

/// <summary>Engine meshes uploaded once each, converted into the graphics library's space on the way.</summary>
internal sealed class GpuMeshes : IDisposable
{
    /// <summary>
    /// Keyed by reference: changing a MeshData after its first Get does not reach the uploaded
    /// copy.
    /// </summary>
    private readonly Dictionary<MeshData, Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public Mesh Get(MeshData data)
    {
        if (_uploaded.TryGetValue(data, out var mesh)) return mesh;
        mesh = Upload(data);
        _uploaded.Add(data, mesh);
        return mesh;
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.vertexCount, data.triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var uvs = mesh.TexCoordsAs<System.Numerics.Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.vertexCount; i++)
        {
            vertices[i] = GraphicsSpace.ToGraphics(data.vertices[i]);
            normals[i] = GraphicsSpace.ToGraphics(data.normals[i]);
            uvs[i] = data.uvs[i];
        }
        // Indices narrow to 16 bits, so a mesh can address at most 65,536 vertices.
        for (var i = 0; i < data.indices.Length; i++) indices[i] = (ushort)data.indices[i];
        // The arrays must be full before this call copies them; false asks for static buffers.
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _uploaded.Values) UnloadMesh(mesh);
        _uploaded.Clear();
    }
}
