/*
 * Flattens a Geometry's vertex lists into raylib's mesh arrays, uploads them, and draws instances
 * from a buffer whose id the caller passes in. The constructor does the whole upload, so an OpenGL
 * context must already be current. Each DrawInstanced call then points LitShader's attribute
 * locations at InstanceData records and issues one indexed draw.
 */
using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>A built-in shape uploaded to the GPU once, drawn many times with per-instance data. Main thread only.</summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private Mesh _mesh;

    public GpuMesh(PrimitiveMesh shape) : this(shape, Geometry.Build(shape))
    {
    }

    /// <summary>
    /// The shape is only stored as a label, so a caller can pair it with other vertex data, such as
    /// Geometry.PlainCube.
    /// </summary>
    public GpuMesh(PrimitiveMesh shape, Geometry g)
    {
        _mesh = new Mesh { VertexCount = g.VertexCount, TriangleCount = g.TriangleCount };
        // Allocated by raylib because UnloadMesh later frees these arrays with raylib's own
        // allocator.
        _mesh.Vertices = (float*)Raylib.MemAlloc((uint)(g.VertexCount * 3 * sizeof(float)));
        _mesh.Normals = (float*)Raylib.MemAlloc((uint)(g.VertexCount * 3 * sizeof(float)));
        _mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(g.VertexCount * 2 * sizeof(float)));
        _mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(g.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < g.VertexCount; i++)
        {
            var p = g.Positions[i];
            var n = g.Normals[i];
            var uv = g.TexCoords[i];
            _mesh.Vertices[i * 3] = p.X; _mesh.Vertices[i * 3 + 1] = p.Y; _mesh.Vertices[i * 3 + 2] = p.Z;
            _mesh.Normals[i * 3] = n.X; _mesh.Normals[i * 3 + 1] = n.Y; _mesh.Normals[i * 3 + 2] = n.Z;
            _mesh.TexCoords[i * 2] = uv.X; _mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (int i = 0; i < g.Indices.Count; i++) _mesh.Indices[i] = g.Indices[i];
        // Passed by ref because the upload writes the vertex array id that drawing needs into the
        // struct.
        Raylib.UploadMesh(ref _mesh, false);
        Shape = shape;
    }

    public PrimitiveMesh Shape { get; }
    public uint VertexArray => _mesh.VaoId;
    public int IndexCount => _mesh.TriangleCount * 3;

    /// <summary>
    /// Draws <paramref name="count"/> instances whose data start <paramref name="firstInstance"/>
    /// records into the bound instance buffer. The caller has bound the shader and the texture.
    /// </summary>
    public void DrawInstanced(uint instanceBuffer, int firstInstance, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableVertexArray(_mesh.VaoId);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        // A record is 64 + 16 + 16 = 96 bytes, so firstInstance 10 starts at byte 960.
        int stride = sizeof(InstanceData), start = firstInstance * stride;
        for (uint c = 0; c < 4; c++)
        {
            // A mat4 input takes four consecutive locations, one per 16-byte column.
            Rlgl.SetVertexAttribute(LitShader.TransformLocation + c, 4, Rlgl.FLOAT, false, stride, start + (int)c * 16);
            Rlgl.EnableVertexAttribute(LitShader.TransformLocation + c);
            // Divisor 1 advances the attribute once per instance instead of once per vertex.
            Rlgl.SetVertexAttributeDivisor(LitShader.TransformLocation + c, 1);
        }
        // Offsets 64 and 80 follow InstanceData's field order and must change with it.
        Rlgl.SetVertexAttribute(LitShader.ColorLocation, 4, Rlgl.FLOAT, false, stride, start + 64);
        Rlgl.EnableVertexAttribute(LitShader.ColorLocation);
        Rlgl.SetVertexAttributeDivisor(LitShader.ColorLocation, 1);
        Rlgl.SetVertexAttribute(LitShader.TexCoordsLocation, 4, Rlgl.FLOAT, false, stride, start + 80);
        Rlgl.EnableVertexAttribute(LitShader.TexCoordsLocation);
        Rlgl.SetVertexAttributeDivisor(LitShader.TexCoordsLocation, 1);
        // With a null pointer, indices come from the mesh's own element buffer.
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
