using System.Numerics;
using Hordeline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Hordeline.Desktop.Rendering;

/// <summary>
/// Every copy of one mesh in a frame, moved into world space here and drawn as one mesh per 65,536 vertices, each
/// vertex carrying its copy's colour. On the software renderer this beat one instanced draw per mesh by about a
/// tenth, and, the vertices being at hand, copies out of view and triangles facing away are left out before the
/// driver sets them up on its one feeding thread. Positions, colours and the triangles in view go up once a frame;
/// texture coordinates never change and go up when a block is made.
/// </summary>
internal sealed unsafe class WorldBatch : IDisposable
{
    private const int FirstCapacity = 64;

    private readonly Vector3[] _local;
    private readonly Vector2[] _uvs;
    private readonly int[] _indices;
    private readonly int _perBlock;
    private readonly Vector3 _centre;
    private readonly float _radius;
    private readonly List<Block> _blocks = new();
    private Matrix4x4[] _worlds = new Matrix4x4[FirstCapacity];
    private uint[] _colors = new uint[FirstCapacity];
    private float[] _leastFacePixels = new float[FirstCapacity];

    public WorldBatch(MeshData data)
    {
        Data = data;
        _local = new Vector3[data.vertexCount];
        for (var i = 0; i < _local.Length; i++) _local[i] = GraphicsSpace.ToGraphics(data.vertices[i]);
        _uvs = data.uvs.ToArray();
        _indices = data.indices.ToArray();
        _perBlock = MeshData.MaxVertices / data.vertexCount;
        var (low, high) = (_local[0], _local[0]);
        foreach (var p in _local) (low, high) = (Vector3.Min(low, p), Vector3.Max(high, p));
        _centre = (low + high) * 0.5f;
        foreach (var p in _local) _radius = MathF.Max(_radius, Vector3.Distance(p, _centre));
    }

    public MeshData Data { get; }

    public int Count { get; private set; }

    /// <summary>Triangles the last upload sent.</summary>
    public int Triangles { get; private set; }

    public void Clear()
    {
        Count = 0;
        Triangles = 0;
        foreach (var block in _blocks) (block.Count, block.Triangles) = (0, 0);
    }

    /// <summary>
    /// One copy, with its object-to-world matrix in graphics space (row vectors, as System.Numerics builds them).
    /// Faces of it that would cover fewer than <paramref name="leastFacePixels"/> square pixels in the view are left out.
    /// </summary>
    public void Add(in Matrix4x4 graphicsWorld, RlColor color, float leastFacePixels = 0f)
    {
        if (Count == _worlds.Length)
        {
            Array.Resize(ref _worlds, Count * 2);
            Array.Resize(ref _colors, Count * 2);
            Array.Resize(ref _leastFacePixels, Count * 2);
        }
        _worlds[Count] = graphicsWorld;
        _leastFacePixels[Count] = leastFacePixels;
        _colors[Count] = color.R | (uint)color.G << 8 | (uint)color.B << 16 | (uint)color.A << 24;
        Count++;
    }

    /// <summary>
    /// Moves this frame's copies into world space and sends them to the graphics driver. Given a view, copies
    /// outside it and triangles turned away from its eye are left out here: the driver would drop them too, but
    /// only after setting each one up on the one thread that feeds the rasteriser. A pass seen from elsewhere (the
    /// sun's) must pass no view. The copies are moved on every core, each into slots of its own, so the result is the
    /// same whatever the number of threads.
    /// </summary>
    public void Upload(ViewVolume? view)
    {
        EnsureCapacity(Count);
        Triangles = 0;

        // Which copies are drawn, and the slot each takes: slots fill the blocks in order.
        var shown = 0;
        if (_slotOf.Length < Count) _slotOf = new int[_worlds.Length];
        for (var i = 0; i < Count; i++)
        {
            var m = _worlds[i];
            _slotOf[i] = view is null || view.MaySee(Vector3.Transform(_centre, m), _radius * LargestScale(m)) ? shown++ : -1;
        }
        if (_frontCount.Length < shown) _frontCount = new int[Math.Max(shown, _worlds.Length)];
        var perCopy = _indices.Length;
        if (_scratch.Length < shown * perCopy) _scratch = new ushort[Math.Max(shown, _worlds.Length) * perCopy];

        var starts = BlockStarts();
        Parallel.For(0, (Count + CopiesPerTask - 1) / CopiesPerTask, task =>
        {
            var end = Math.Min(Count, (task + 1) * CopiesPerTask);
            for (var i = task * CopiesPerTask; i < end; i++)
            {
                var slot = _slotOf[i];
                if (slot >= 0) Place(i, slot, starts, view);
            }
        });

        // Each block's index buffer takes its copies' front triangles in slot order.
        var v = _local.Length;
        var next = 0;
        for (var b = 0; b < _blocks.Count; b++)
        {
            var block = _blocks[b];
            var slots = Math.Clamp(shown - starts[b], 0, block.Capacity);
            var written = 0;
            var indices = new Span<ushort>(block.Mesh.Indices, block.Capacity * perCopy);
            for (var k = 0; k < slots; k++, next++)
            {
                var count = _frontCount[next];
                _scratch.AsSpan(next * perCopy, count).CopyTo(indices[written..]);
                written += count;
            }
            block.Count = slots;
            block.Triangles = written / 3;
            Triangles += block.Triangles;
            if (written == 0) continue;
            UpdateMeshBuffer(block.Mesh, 0, block.Mesh.Vertices, slots * v * sizeof(Vector3), 0);
            UpdateMeshBuffer(block.Mesh, 3, block.Mesh.Colors, slots * v * sizeof(uint), 0);
            // Slot 6 is the index buffer in the library's mesh layout.
            UpdateMeshBuffer(block.Mesh, 6, block.Mesh.Indices, written * sizeof(ushort), 0);
        }
    }

    /// <summary>Copies handed to one task: enough to outweigh its start, few enough to spread over the cores.</summary>
    private const int CopiesPerTask = 256;

    private int[] _slotOf = new int[FirstCapacity];
    private int[] _frontCount = new int[FirstCapacity];
    private ushort[] _scratch = Array.Empty<ushort>();

    /// <summary>The first slot of each block, counting through the blocks in order.</summary>
    private int[] BlockStarts()
    {
        var starts = new int[_blocks.Count];
        for (int b = 0, at = 0; b < _blocks.Count; at += _blocks[b].Capacity, b++) starts[b] = at;
        return starts;
    }

    /// <summary>
    /// Writes copy <paramref name="copy"/> into its slot: its vertices, its colour and, into the scratch run of the
    /// slot, its triangles that face the view's eye and are not too small for the copy's least face size.
    /// </summary>
    private void Place(int copy, int slot, int[] starts, ViewVolume? view)
    {
        var b = starts.Length - 1;
        while (starts[b] > slot) b--;
        var block = _blocks[b];
        var local = slot - starts[b];
        var v = _local.Length;
        var m = _worlds[copy];
        var baseVertex = local * v;
        var at = (Vector3*)block.Mesh.Vertices + baseVertex;
        for (var i = 0; i < v; i++) at[i] = Vector3.Transform(_local[i], m);
        new Span<uint>((uint*)block.Mesh.Colors + baseVertex, v).Fill(_colors[copy]);
        var run = _scratch.AsSpan(slot * _indices.Length, _indices.Length);
        if (view is null)
        {
            // A pass seen from elsewhere (the sun's) takes every triangle.
            for (var i = 0; i < _indices.Length; i++) run[i] = (ushort)(baseVertex + _indices[i]);
            _frontCount[slot] = _indices.Length;
            return;
        }
        // A small copy's faces must also be large enough: each of a face's two triangles covers half of it.
        var least = _leastFacePixels[copy] <= 0f ? 0f
            : RenderView.LeastTriangleProduct(0.5f * _leastFacePixels[copy], Vector3.Dot(Vector3.Transform(_centre, m) - view.Eye, view.Forward), view.PixelsPerUnit);
        var written = VisibleFaces.Select(new ReadOnlySpan<Vector3>(at, v), _indices, view.Eye, least, baseVertex, run);
        _frontCount[slot] = written;
    }

    private static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    /// <summary>Draws what the last <see cref="Upload"/> sent; the vertices are already in world space.</summary>
    public void Draw(Material material)
    {
        foreach (var block in _blocks)
        {
            if (block.Triangles == 0) continue;
            var mesh = block.Mesh;
            mesh.TriangleCount = block.Triangles;
            DrawMesh(mesh, material, Matrix4x4.Identity);
        }
    }

    private void EnsureCapacity(int count)
    {
        var capacity = 0;
        foreach (var block in _blocks) capacity += block.Capacity;
        while (capacity < count)
        {
            var last = _blocks.Count - 1;
            if (last >= 0 && _blocks[last].Capacity < _perBlock)
            {
                // Only the last block is ever short of full, so grow it in place of adding a small one.
                capacity -= _blocks[last].Capacity;
                var grown = Math.Min(_perBlock, Math.Max(_blocks[last].Capacity * 2, _blocks[last].Capacity + count - capacity));
                _blocks[last].Dispose();
                _blocks[last] = MakeBlock(grown);
                capacity += grown;
                continue;
            }
            var size = Math.Min(_perBlock, Math.Max(FirstCapacity, (int)BitOperations.RoundUpToPowerOf2((uint)(count - capacity))));
            _blocks.Add(MakeBlock(size));
            capacity += size;
        }
    }

    private Block MakeBlock(int capacity)
    {
        var v = _local.Length;
        var mesh = new Mesh(capacity * v, capacity * Data.triangleCount);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var uvs = mesh.TexCoordsAs<Vector2>();
        for (var k = 0; k < capacity; k++) _uvs.CopyTo(uvs.Slice(k * v, v));
        UploadMesh(ref mesh, true);
        return new Block(mesh, capacity);
    }

    public void Dispose()
    {
        foreach (var block in _blocks) block.Dispose();
        _blocks.Clear();
    }

    private sealed class Block(Mesh mesh, int capacity) : IDisposable
    {
        public Mesh Mesh { get; } = mesh;

        public int Capacity { get; } = capacity;

        public int Count;

        /// <summary>Triangles in the index buffer after the last upload.</summary>
        public int Triangles;

        public void Dispose() => UnloadMesh(Mesh);
    }
}
