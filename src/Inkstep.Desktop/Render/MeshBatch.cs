using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Inkstep.Desktop.Render;

/// The frame's opaque meshes, drawn a few at a time instead of one by one. A software rasteriser pays for
/// every draw call and every shader set-up on the program's own thread, whatever its size, and a pen is seven
/// or eight small meshes (a chain, a link per mesh). Meshes with the same lighting and texture go into one draw:
/// their vertices are copied once into shared buffers, each vertex numbered with its mesh, and each mesh's
/// matrices and colour go into uniform arrays that the number picks from. The matrices are worked out exactly
/// as a draw of the single mesh works them out (by Raylib's own functions), so every mesh lands on the same
/// pixels as before. The buffers are built again only when the shapes in a draw change (a level of detail, a
/// chain's new link); otherwise a frame only sends the matrices.
/// Opaque surfaces are drawn with the depth test and without blending, so the order between the meshes of a
/// frame shows nowhere but where two surfaces meet at exactly the same depth.
internal sealed unsafe class MeshBatch : IDisposable
{
    /// Vertices one draw can index (16-bit indices).
    public const int MaxVertices = ushort.MaxValue + 1;

    private const int PositionLocation = 0, TexCoordLocation = 1, NormalLocation = 2, PartLocation = 5;

    private struct Part
    {
        public MeshKind Kind;
        public uint Texture;
        public int Sequence;
        public RlMesh Mesh;
        public Matrix4x4 Transform;
        public Rgba Color;
    }

    // Matte and metallic meshes are one group (a draw may hold both), unlit ones another.
    private static int Group(MeshKind kind) => kind == MeshKind.Unlit ? 1 : 0;

    private static bool Before(in Part a, in Part b) =>
        Group(a.Kind) != Group(b.Kind) ? Group(a.Kind) < Group(b.Kind) : a.Texture != b.Texture ? a.Texture < b.Texture : a.Sequence < b.Sequence;

    /// A draw's buffers on the GPU, and the shapes they were built from.
    private sealed class Slot
    {
        public uint Vao;
        public uint Positions, TexCoords, Normals, PartIds, Indices;
        public int IndexCount;
        public uint[] Shapes = new uint[MeshShader.BatchParts];
        public int ShapeCount;
    }

    private readonly MeshShader shaders;
    private Part[] parts = new Part[64];
    private int count;
    private readonly List<Slot> slots = new();

    // Where a draw's vertices are gathered before they go to the GPU (grown when a draw needs more).
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector2[] texCoords = Array.Empty<Vector2>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private float[] partIds = Array.Empty<float>();
    private ushort[] indices = Array.Empty<ushort>();

    private readonly Dictionary<VertexKey, int> seen = new();

    /// A vertex by the bits of its numbers (so that 0 and −0, or two NaNs, never pass for each other).
    private readonly record struct VertexKey(Vector3 Position, Vector2 TexCoord, Vector3 Normal)
    {
        public bool Equals(VertexKey other) => Bits(this).SequenceEqual(Bits(other));

        public override int GetHashCode()
        {
            var hash = new HashCode();
            foreach (var b in Bits(this)) hash.Add(b);
            return hash.ToHashCode();
        }

        private static ReadOnlySpan<uint> Bits(in VertexKey k) =>
            MemoryMarshal.Cast<VertexKey, uint>(new ReadOnlySpan<VertexKey>(in k));
    }

    private readonly Matrix4x4[] mvps = new Matrix4x4[MeshShader.BatchParts];
    private readonly Matrix4x4[] models = new Matrix4x4[MeshShader.BatchParts];
    private readonly Matrix4x4[] normalMatrices = new Matrix4x4[MeshShader.BatchParts];
    private readonly Vector4[] colors = new Vector4[MeshShader.BatchParts];
    private readonly float[] metals = new float[MeshShader.BatchParts];

    public MeshBatch(MeshShader shaders) => this.shaders = shaders;

    /// Meshes added since the last <see cref="Draw"/>.
    public int Count => count;

    /// A mesh for this frame's batches (at most <see cref="MaxVertices"/> vertices): its GPU mesh, its model matrix in Raylib's convention (as it would be
    /// given to Raylib's DrawMesh), its texture and colour.
    public void Add(MeshKind kind, uint texture, RlMesh mesh, in Matrix4x4 transform, Rgba color)
    {
        if (count == parts.Length) Array.Resize(ref parts, parts.Length * 2);
        parts[count] = new Part { Kind = kind, Texture = texture, Sequence = count, Mesh = mesh, Transform = transform, Color = color };
        count++;
    }

    /// Draws what was added, with the view and projection Raylib holds now, and empties the list. Returns the
    /// number of draw calls made.
    public int Draw()
    {
        if (count == 0) return 0;
        var list = parts.AsSpan(0, count);
        SortForDraw(list);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var stack = Rlgl.GetMatrixTransform();
        var draws = 0;
        var start = 0;
        while (start < count)
        {
            // A draw: meshes of one kind and texture, as many as its arrays and its indices hold.
            var first = list[start];
            var end = start;
            var vertices = 0;
            while (end < count && end - start < MeshShader.BatchParts && Group(list[end].Kind) == Group(first.Kind) && list[end].Texture == first.Texture
                   && vertices + list[end].Mesh.VertexCount <= MaxVertices)
                vertices += list[end++].Mesh.VertexCount;
            if (end == start)
            {
                // A mesh larger than a draw can index (the world pass draws those on their own).
                start++;
                continue;
            }
            DrawRun(list[start..end], draws, view, projection, stack);
            draws++;
            start = end;
        }
        Array.Clear(parts, 0, count);
        count = 0;
        return draws;
    }

    /// By kind, then texture, then the order they came in. An insertion sort: the list comes mostly in order
    /// (a pen's parts, then a chain's links, all alike), and the runtime's sort allocates for a comparison.
    private static void SortForDraw(Span<Part> list)
    {
        for (var i = 1; i < list.Length; i++)
        {
            if (!Before(list[i], list[i - 1])) continue;
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && Before(item, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void DrawRun(ReadOnlySpan<Part> run, int index, in Matrix4x4 view, in Matrix4x4 projection, in Matrix4x4 stack)
    {
        while (slots.Count <= index) slots.Add(new Slot());
        var slot = slots[index];
        if (!SameShapes(slot, run)) Build(slot, run);

        // A draw of one kind has that kind's shader; matte and metallic together pay for both lights per pixel, so
        // they share a draw only where they share a texture.
        var kind = run[0].Kind;
        for (var i = 1; i < run.Length; i++)
            if (run[i].Kind != kind) kind = MeshKind.Lit;
        var shader = shaders.Batched(kind);
        for (var i = 0; i < run.Length; i++)
        {
            // As Raylib's DrawMesh works them out, by the same functions.
            ref readonly var transform = ref run[i].Transform;
            var model = Raymath.MatrixMultiply(transform, stack);
            mvps[i] = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection);
            models[i] = transform;
            normalMatrices[i] = Raymath.MatrixTranspose(Raymath.MatrixInvert(model));
            var c = run[i].Color;
            colors[i] = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            metals[i] = run[i].Kind == MeshKind.Metallic ? 1f : 0f;
        }
        Rlgl.EnableShader(shader.Shader.Id);
        fixed (Matrix4x4* m = mvps) Rlgl.SetUniformMatrices(shader.Mvps, m, run.Length);
        if (shader.Models >= 0) fixed (Matrix4x4* m = models) Rlgl.SetUniformMatrices(shader.Models, m, run.Length);
        if (shader.Normals >= 0) fixed (Matrix4x4* m = normalMatrices) Rlgl.SetUniformMatrices(shader.Normals, m, run.Length);
        fixed (Vector4* c = colors) Rlgl.SetUniform(shader.Colors, c, (int)ShaderUniformDataType.Vec4, run.Length);
        if (shader.Metals >= 0) fixed (float* m = metals) Rlgl.SetUniform(shader.Metals, m, (int)ShaderUniformDataType.Float, run.Length);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(run[0].Texture);
        var unit = 0;
        Rlgl.SetUniform(shader.Texture, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(slot.Vao);
        Rlgl.DrawVertexArrayElements(0, slot.IndexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static bool SameShapes(Slot slot, ReadOnlySpan<Part> run)
    {
        if (slot.Vao == 0 || slot.ShapeCount != run.Length) return false;
        for (var i = 0; i < run.Length; i++)
            if (slot.Shapes[i] != run[i].Mesh.VaoId) return false;
        return true;
    }

    /// Gathers the run's vertices (each numbered with its mesh) and indices, and sends them to new buffers.
    private void Build(Slot slot, ReadOnlySpan<Part> run)
    {
        RenderLoads.Add();
        int vertexCount = 0, indexCount = 0;
        foreach (var p in run)
        {
            vertexCount += p.Mesh.VertexCount;
            indexCount += p.Mesh.Indices != null ? p.Mesh.TriangleCount * 3 : p.Mesh.VertexCount;
        }
        Ensure(vertexCount, indexCount);
        int v = 0, n = 0;
        for (var i = 0; i < run.Length; i++)
        {
            var mesh = run[i].Mesh;
            var vc = mesh.VertexCount;
            var ps = new ReadOnlySpan<Vector3>((void*)mesh.Vertices, vc);
            var ts = mesh.TexCoords != null ? new ReadOnlySpan<Vector2>((void*)mesh.TexCoords, vc) : default;
            var ns = mesh.Normals != null ? new ReadOnlySpan<Vector3>((void*)mesh.Normals, vc) : default;
            var triangles = mesh.Indices != null ? mesh.TriangleCount * 3 : vc;
            // A vertex that repeats another exactly (the shapes Raylib builds list each triangle's corners
            // apart) is kept once: the same numbers give the same corner, and the rasteriser shades it once.
            seen.Clear();
            for (var k = 0; k < triangles; k++)
            {
                var src = mesh.Indices != null ? mesh.Indices[k] : k;
                var key = new VertexKey(ps[src], ts.IsEmpty ? default : ts[src], ns.IsEmpty ? default : ns[src]);
                if (!seen.TryGetValue(key, out var at))
                {
                    at = v++;
                    positions[at] = key.Position;
                    texCoords[at] = key.TexCoord;
                    normals[at] = key.Normal;
                    partIds[at] = i;
                    seen[key] = at;
                }
                indices[n++] = (ushort)at;
            }
            slot.Shapes[i] = mesh.VaoId;
        }
        slot.ShapeCount = run.Length;
        slot.IndexCount = n;
        Release(slot);

        slot.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(slot.Vao);
        slot.Positions = Attribute(positions, v, PositionLocation, 3);
        slot.TexCoords = Attribute(texCoords, v, TexCoordLocation, 2);
        slot.Normals = Attribute(normals, v, NormalLocation, 3);
        slot.PartIds = Attribute(partIds, v, PartLocation, 1);
        fixed (ushort* ix = indices) slot.Indices = Rlgl.LoadVertexBufferElement(ix, n * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private static uint Attribute<T>(T[] data, int vertices, int location, int components) where T : unmanaged
    {
        uint id;
        fixed (T* d = data) id = Rlgl.LoadVertexBuffer(d, vertices * sizeof(T), false);
        Rlgl.SetVertexAttribute((uint)location, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return id;
    }

    private void Ensure(int vertices, int indexCount)
    {
        if (positions.Length < vertices)
        {
            var size = Math.Max(vertices, positions.Length * 2);
            positions = new Vector3[size];
            texCoords = new Vector2[size];
            normals = new Vector3[size];
            partIds = new float[size];
        }
        if (indices.Length < indexCount) indices = new ushort[Math.Max(indexCount, indices.Length * 2)];
    }

    private static void Release(Slot slot)
    {
        if (slot.Vao == 0) return;
        Rlgl.UnloadVertexArray(slot.Vao);
        Rlgl.UnloadVertexBuffer(slot.Positions);
        Rlgl.UnloadVertexBuffer(slot.TexCoords);
        Rlgl.UnloadVertexBuffer(slot.Normals);
        Rlgl.UnloadVertexBuffer(slot.PartIds);
        Rlgl.UnloadVertexBuffer(slot.Indices);
        slot.Vao = 0;
    }

    public void Dispose()
    {
        foreach (var slot in slots) Release(slot);
        slots.Clear();
    }
}
