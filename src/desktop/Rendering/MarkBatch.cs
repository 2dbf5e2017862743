using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// The ground marks of a frame (blob and caster shadows, rings, discs and pads) gathered in managed
/// memory and drawn with one upload and one call per texture, through the same shading as raylib's
/// immediate mode: handing raylib thousands of vertices one call at a time cost more than drawing
/// them. Quads become the two triangles raylib makes of them, so the picture is the same. Main
/// thread, between BeginMode3D and EndMode3D.
/// </summary>
public sealed unsafe class MarkBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector2 TexCoord;
        public uint Color;
    }

    private struct Range
    {
        public uint Texture;
        public int First, Count;
    }

    // raylib's own default shader, to the letter: texel times vertex colour (times a diffuse of 1).
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp*vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
            vec4 texelColor = texture(texture0, fragTexCoord);
            finalColor = texelColor*colDiffuse*fragColor;
        }
        """;

    private readonly Shader _shader;
    private readonly int _mvp, _diffuse, _texture;
    private readonly uint _vao;
    private uint _vbo;
    private int _capacity;
    private Vertex[] _vertices = new Vertex[4096];
    private int _count;
    private Range[] _ranges = new Range[16];
    private int _rangeCount;
    private uint _color = 0xFFFFFFFF;

    public MarkBatch()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("A shader of the renderer did not compile on this OpenGL driver.");
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        _diffuse = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _texture = Raylib.GetShaderLocation(_shader, "texture0");
        _vao = Rlgl.LoadVertexArray();
    }

    /// <summary>Empties the batch for a new frame.</summary>
    public void Begin()
    {
        _count = 0;
        _rangeCount = 0;
    }

    /// <summary>What the vertices that follow sample; a change starts a new draw.</summary>
    public void SetTexture(uint texture)
    {
        if (_rangeCount > 0 && _ranges[_rangeCount - 1].Texture == texture) return;
        if (_rangeCount > 0 && _ranges[_rangeCount - 1].Count == 0)
        {
            _ranges[_rangeCount - 1].Texture = texture;
            return;
        }
        if (_rangeCount == _ranges.Length) Array.Resize(ref _ranges, _ranges.Length * 2);
        _ranges[_rangeCount++] = new Range { Texture = texture, First = _count };
    }

    /// <summary>The colour of the vertices that follow.</summary>
    public void Colour(Raylib_cs.Color c) => _color = c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    /// <summary>One vertex of a triangle, in drawing space.</summary>
    public void Add(Vector3 p, float u, float v)
    {
        if (_count == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        ref var d = ref _vertices[_count++];
        d.Position = p;
        d.TexCoord = new Vector2(u, v);
        d.Color = _color;
        _ranges[_rangeCount - 1].Count++;
    }

    /// <summary>A quad a, b, c, d as raylib draws one: the triangles a b c and a c d.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Add(a, 0, 0);
        Add(b, 0, 1);
        Add(c, 1, 1);
        Add(a, 0, 0);
        Add(c, 1, 1);
        Add(d, 1, 0);
    }

    /// <summary>Draws what was added, seen through <paramref name="mvp"/>, with the current blend, depth and culling state.</summary>
    public void Draw(in Matrix4x4 mvp)
    {
        if (_count == 0) return;
        int bytes = _count * sizeof(Vertex);
        Rlgl.EnableVertexArray(_vao);
        if (bytes > _capacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(bytes * 2, 64 * 1024);
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity, true);
            int stride = sizeof(Vertex);
            Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, stride, 12);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 20);
            Rlgl.EnableVertexAttribute(3);
        }
        else Rlgl.EnableVertexBuffer(_vbo);
        fixed (Vertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);

        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvp, mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(_diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(_texture, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < _rangeCount; i++)
        {
            var r = _ranges[i];
            if (r.Count == 0) continue;
            Rlgl.EnableTexture(r.Texture);
            Rlgl.DrawVertexArray(r.First, r.Count);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    /// <summary>Copies the marks added this frame into <paramref name="into"/>.</summary>
    public void CaptureTo(SceneCapture into)
    {
        into.MarkStride = sizeof(Vertex);
        into.MarkVertices = MemoryMarshal.AsBytes(_vertices.AsSpan(0, _count)).ToArray();
        for (int i = 0; i < _rangeCount; i++)
            if (_ranges[i].Count > 0) into.MarkRanges.Add(new SceneCapture.MarkRange(_ranges[i].Texture, _ranges[i].First, _ranges[i].Count));
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexArray(_vao);
        Raylib.UnloadShader(_shader);
    }
}
