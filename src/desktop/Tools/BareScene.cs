/*
 * Replays a captured frame from GPU buffers built once. The constructor copies the instances of
 * the capture's batches into one array, gives each drawn batch vertex arrays that start at its own
 * stretch of the shared instance buffer, and sorts the draws into opaque, plane, see-through and
 * depth lists. Frame uploads the instances and marks, then walks those lists, while DrawAll
 * switches programs and sends uniforms. The two share _bound, which must be cleared whenever other
 * code may have changed the GL program. Dispose releases the GL objects, so it has to run while
 * the window's context still exists.
 */
using System.Numerics;
using Raylib_cs;
using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Tools;

/// <summary>
/// The render benchmark's floor: one captured frame of the game (<see cref="SceneCapture"/>) drawn
/// again and again with plain GL calls through raylib's thin layer and no scene behind it, as a
/// hand-written program drawing the same picture would: the same shader programs, shadow map and
/// edge filter, one vertex array per batch set up once, and a frame that uploads the instances and
/// the ground marks (a picture that moves needs that much), then draws the shadow pass, the sky, the
/// opaque shapes, the marks and the see-through shapes. No text, UI, particles or labels. Made after
/// the window opens; main thread.
/// </summary>
internal sealed unsafe class BareScene : IDisposable
{
    /// <summary>
    /// OpenGL's own type codes, which SetVertexAttribute takes as plain integers.
    /// </summary>
    private const int Float = 0x1406, UnsignedByte = 0x1401;

    /// <summary>
    /// A class, made once per shader id by ProgramOf, so DrawAll can tell a change of program by
    /// comparing references.
    /// </summary>
    private sealed class Program(Shader shader) : LitUniforms(shader);

    /// <summary>
    /// An array id of 0 means that the batch has no draw of that kind. The two index counts are
    /// kept apart because a cube may use one mesh for colour and another for depth.
    /// </summary>
    private readonly record struct Draw(uint ColourArray, uint DepthArray, int IndexCount, int DepthIndexCount, int Instances, Program Program, SceneCapture.Batch Batch);

    private readonly SceneCapture _capture;
    private readonly LitShader _shaders = new();
    private readonly ShadowMap? _shadowMap;
    private readonly EdgeSmoothing? _edges;
    private readonly Dictionary<uint, Program> _programs = new();
    /// <summary>
    /// Ids to free in Dispose. The marks' vertex array is held in its own field instead.
    /// </summary>
    private readonly List<uint> _buffers = new(), _arrays = new();
    // A shape's vertex buffers, and its indices, which each vertex array takes a buffer of its own for.
    private sealed record ShapeBuffers(uint Positions, uint TexCoords, uint Normals, ushort[] Indices)
    {
        public int IndexCount => Indices.Length;
    }

    /// <summary>
    /// Indexed by the enum's value and filled by Shape on first use, so batches of the same shape
    /// share their vertex buffers.
    /// </summary>
    private readonly ShapeBuffers?[] _shapes;
    private readonly ShapeBuffers _plainCube;
    /// <summary>
    /// A batch is in at most one of the three colour lists, and also in _depth when it casts a
    /// shadow.
    /// </summary>
    private readonly Draw[] _opaque, _planes, _seeThrough, _depth;
    private readonly InstanceData[] _instances;
    private readonly uint _instanceBuffer, _markArray, _markBuffer;
    private readonly int _depthViewProjection, _markMvp, _markDiffuse, _markTexture;

    public BareScene(SceneCapture capture)
    {
        _capture = capture;
        // The shadow map exists exactly when the capture has a light matrix. Frame relies on this
        // when it reads LightViewProjection without a null check.
        if (capture.LightViewProjection is not null) _shadowMap = new ShadowMap();
        if (capture.Smoothed) _edges = new EdgeSmoothing();
        _depthViewProjection = Raylib.GetShaderLocation(_shaders.DepthProgram, "viewProjection");

        _shapes = new ShapeBuffers?[Enum.GetValues<PrimitiveMesh>().Length];
        _plainCube = Upload(Geometry.PlainCube());
        int total = 0;
        foreach (var b in capture.Batches) total += b.Instances.Length;
        // At least one element, so that a capture without instances still gives a buffer of
        // nonzero size and a valid pointer to upload from.
        _instances = new InstanceData[Math.Max(1, total)];
        int at = 0;
        foreach (var b in capture.Batches)
        {
            // Batches lie end to end in capture order: with batches of 3 and 5 instances, the
            // second starts at index 3. The loop further down counts the same way to find each
            // batch's start, so the two orders must match.
            b.Instances.CopyTo(_instances, at);
            at += b.Instances.Length;
        }
        // Null data only reserves the space; Frame fills it. The buffer must exist before Array is
        // called, since the vertex arrays record it.
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instances.Length * sizeof(InstanceData), true);
        _buffers.Add(_instanceBuffer);

        var opaque = new List<Draw>();
        var planes = new List<Draw>();
        var seeThrough = new List<Draw>();
        var depth = new List<Draw>();
        at = 0;
        bool shadowed = _shadowMap is not null;
        foreach (var b in capture.Batches)
        {
            var shape = Shape(b.Shape);
            var colourShape = b.PlainCube ? _plainCube : shape;
            // A cube casts its shadow with the plain cube even when its colour draw uses the full
            // one.
            var depthShape = b.Shape == PrimitiveMesh.Cube ? _plainCube : shape;
            uint colour = b.Colour ? Array(colourShape, at) : 0;
            uint depthArray = b.CastShadow && shadowed ? Array(depthShape, at) : 0;
            var d = new Draw(colour, depthArray, colourShape.IndexCount, depthShape.IndexCount, b.Instances.Length,
                ProgramOf(_shaders.ProgramFor(b.Lit, b.Textured, b.Paint, b.EvenFace, shadowed)), b);
            // Transparency is tested first, so a see-through plane goes with the see-through draws
            // and only opaque planes form the list drawn after the other opaque shapes.
            if (b.Colour) (b.Transparent ? seeThrough : b.Shape == PrimitiveMesh.Plane ? planes : opaque).Add(d);
            if (depthArray != 0) depth.Add(d);
            // Advances for batches that got no vertex array too, because their instances still
            // take up room in the shared buffer.
            at += b.Instances.Length;
        }
        (_opaque, _planes, _seeThrough, _depth) = (opaque.ToArray(), planes.ToArray(), seeThrough.ToArray(), depth.ToArray());

        // raylib's default shader is the marks' own, to the letter.
        var locs = Rlgl.GetShaderLocsDefault();
        _markMvp = locs[(int)ShaderLocationIndex.MatrixMvp];
        _markDiffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        _markTexture = locs[(int)ShaderLocationIndex.MapAlbedo];
        _markArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_markArray);
        // LoadVertexBuffer leaves the new buffer bound, and the attribute calls below record
        // whichever buffer is bound, so this has to come after the array is enabled and before
        // them.
        _markBuffer = Rlgl.LoadVertexBuffer(null, Math.Max(1, capture.MarkVertices.Length), true);
        _buffers.Add(_markBuffer);
        int stride = Math.Max(1, capture.MarkStride);
        // A mark vertex is a position of three floats at byte 0, texture coordinates of two floats
        // at 12 and a colour of four bytes at 20, scaled to 0..1. The indices 0, 1 and 3 are those
        // of raylib's default shader.
        Rlgl.SetVertexAttribute(0, 3, Float, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Float, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, stride, 20);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Batches, instances and ground-mark vertices of the captured frame.</summary>
    public (int Batches, int Instances, int MarkVertices) Size =>
        (_capture.Batches.Count, _instances.Length, _capture.MarkStride == 0 ? 0 : _capture.MarkVertices.Length / _capture.MarkStride);

    /// <summary>One frame, from BeginDrawing to the end of the swap; its picture to <paramref name="screenshot"/>'s PNG file when given.</summary>
    public void Frame(string? screenshot = null)
    {
        var c = _capture;
        Raylib.BeginDrawing();
        int width = Rlgl.GetFramebufferWidth(), height = Math.Max(1, Rlgl.GetFramebufferHeight());
        // Sent before any pass, since the shadow and colour draws read the same instance buffer.
        fixed (InstanceData* p = _instances) Rlgl.UpdateVertexBuffer(_instanceBuffer, p, _instances.Length * sizeof(InstanceData), 0);
        if (c.MarkVertices.Length > 0)
            fixed (byte* p = c.MarkVertices) Rlgl.UpdateVertexBuffer(_markBuffer, p, c.MarkVertices.Length, 0);

        if (_shadowMap is not null)
        {
            // Drawn first because the colour passes sample the finished map.
            _shadowMap.Begin();
            Rlgl.EnableShader(_shaders.DepthProgram.Id);
            Rlgl.SetUniformMatrix(_depthViewProjection, c.LightViewProjection!.Value);
            foreach (var d in _depth)
            {
                Rlgl.EnableVertexArray(d.DepthArray);
                Rlgl.DrawVertexArrayElementsInstanced(0, d.DepthIndexCount, null, d.Instances);
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            ShadowMap.End(0, width, height);
        }

        _edges?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        SceneRenderer.DrawSky(c.View, c.Background, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        // BeginMode3D builds its projection from these planes, so they are set before it. The raw
        // draws below use the captured ViewProjection instead.
        Rlgl.SetClipPlanes(c.Near, c.Far);
        Raylib.BeginMode3D(c.View);
        // Sends out whatever raylib still holds in its batch, which would otherwise land after the
        // direct draw calls below.
        Rlgl.DrawRenderBatchActive();
        if (_shadowMap is not null)
        {
            // The shadow map stays on unit 1 for the colour passes. Unit 0 is made active again
            // because DrawAll binds each batch's texture to the active unit.
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_shadowMap.Texture);
            Rlgl.ActiveTextureSlot(0);
        }
        // The shadow pass and the sky may have left another program enabled, so the first draw
        // must enable its own and send this frame's uniforms.
        _bound = null;
        Rlgl.DisableColorBlend();
        DrawAll(_opaque);
        DrawAll(_planes);
        Rlgl.EnableColorBlend();

        Rlgl.DisableBackfaceCulling();
        // Marks and see-through shapes are still hidden by nearer opaque ones, but write no depth
        // and so do not hide one another.
        Rlgl.DisableDepthMask();
        if (c.MarkRanges.Count > 0)
        {
            Rlgl.EnableVertexArray(_markArray);
            Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
            Rlgl.SetUniformMatrix(_markMvp, c.ViewProjection);
            // The default shader multiplies by this colour, so white leaves the marks' texture and
            // vertex colours as they are.
            var white = Vector4.One;
            Rlgl.SetUniform(_markDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
            int unit = 0;
            Rlgl.SetUniform(_markTexture, &unit, (int)ShaderUniformDataType.Int, 1);
            foreach (var r in c.MarkRanges)
            {
                Rlgl.EnableTexture(r.Texture);
                Rlgl.DrawVertexArray(r.First, r.Count);
            }
            Rlgl.DisableVertexArray();
        }
        // The marks enabled raylib's default shader. Without this reset, a see-through batch whose
        // program was the last one used by DrawAll would skip EnableShader and be drawn with the
        // marks' shader.
        _bound = null;
        DrawAll(_seeThrough);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (_shadowMap is not null)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Raylib.EndMode3D();
        _edges?.End();
        // After the edge filter has ended, and before EndDrawing swaps the buffers.
        if (screenshot is not null) DrawRig.Save(screenshot);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The program DrawAll enabled last, or null when that can't be relied on. It carries over from
    /// one DrawAll call to the next, so planes can go on with the opaque shapes' program.
    /// </summary>
    private Program? _bound;

    private void DrawAll(Draw[] draws)
    {
        var c = _capture;
        foreach (var d in draws)
        {
            var p = d.Program;
            var b = d.Batch;
            // Camera, light and texture units are the same for the whole frame and stay stored in
            // the program, so they are sent only on a switch.
            if (p != _bound)
            {
                _bound = p;
                Rlgl.EnableShader(p.Shader.Id);
                Rlgl.SetUniformMatrix(p.ViewProjection, c.ViewProjection);
                Vec3(p.Light, c.LightDirection);
                Vec3(p.LightColor, c.LightColor);
                Vec3(p.Ambient, c.Ambient);
                Vec3(p.Ground, c.Ground);
                int unit = 0, shadowUnit = 1;
                Rlgl.SetUniform(p.Texture, &unit, (int)ShaderUniformDataType.Int, 1);
                // A negative location means that the shader has no such uniform.
                if (p.ShadowMap >= 0 && c.LightViewProjection is { } light)
                {
                    Rlgl.SetUniform(p.ShadowMap, &shadowUnit, (int)ShaderUniformDataType.Int, 1);
                    Rlgl.SetUniformMatrix(p.LightViewProjection, light);
                }
            }
            // Batches that share a program can differ in these switches, so they are sent for each
            // draw, as 0 or 1.
            float l = b.Lit ? 1f : 0f, x = b.Textured ? 1f : 0f, t = b.TopOnly ? 1f : 0f, f = b.FlatShade ? 1f : 0f;
            Rlgl.SetUniform(p.Lit, &l, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(p.Textured, &x, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(p.TopOnly, &t, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(p.Flat, &f, (int)ShaderUniformDataType.Float, 1);
            if (b.Paint)
            {
                var paintBase = b.PaintBase;
                Rlgl.SetUniform(p.PaintBase, &paintBase, (int)ShaderUniformDataType.Vec4, 1);
            }
            Rlgl.EnableTexture(b.Texture);
            Rlgl.EnableVertexArray(d.ColourArray);
            // No first instance is given: the batch's vertex array already starts at its own
            // instances.
            Rlgl.DrawVertexArrayElementsInstanced(0, d.IndexCount, null, d.Instances);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// The vector is passed by value, so its address can be taken without pinning.
    /// </summary>
    private static void Vec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    private Program ProgramOf(Shader shader)
    {
        if (_programs.TryGetValue(shader.Id, out var p)) return p;
        p = new Program(shader);
        _programs.Add(shader.Id, p);
        return p;
    }

    private ShapeBuffers Shape(PrimitiveMesh shape) => _shapes[(int)shape] ??= Upload(Geometry.Build(shape));

    private ShapeBuffers Upload(Geometry g)
    {
        // Repacks the vectors into tight float arrays, three, three and two to a vertex, which is
        // why Array can pass a stride of 0 for them.
        var positions = new float[g.VertexCount * 3];
        var normals = new float[g.VertexCount * 3];
        var uvs = new float[g.VertexCount * 2];
        for (int i = 0; i < g.VertexCount; i++)
        {
            (positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2]) = (g.Positions[i].X, g.Positions[i].Y, g.Positions[i].Z);
            (normals[i * 3], normals[i * 3 + 1], normals[i * 3 + 2]) = (g.Normals[i].X, g.Normals[i].Y, g.Normals[i].Z);
            (uvs[i * 2], uvs[i * 2 + 1]) = (g.TexCoords[i].X, g.TexCoords[i].Y);
        }
        uint pv, tv, nv;
        fixed (float* p = positions) pv = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(float), false);
        fixed (float* p = uvs) tv = Rlgl.LoadVertexBuffer(p, uvs.Length * sizeof(float), false);
        fixed (float* p = normals) nv = Rlgl.LoadVertexBuffer(p, normals.Length * sizeof(float), false);
        Rlgl.DisableVertexBuffer();
        _buffers.AddRange([pv, tv, nv]);
        return new ShapeBuffers(pv, tv, nv, g.Indices.ToArray());
    }

    // One vertex array per batch: the shape's buffers and the batch's stretch of the instance buffer, bound once.
    private uint Array(ShapeBuffers shape, int firstInstance)
    {
        uint vao = Rlgl.LoadVertexArray();
        _arrays.Add(vao);
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(shape.Positions);
        Rlgl.SetVertexAttribute(0, 3, Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableVertexBuffer(shape.TexCoords);
        Rlgl.SetVertexAttribute(1, 2, Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.EnableVertexBuffer(shape.Normals);
        Rlgl.SetVertexAttribute(2, 3, Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        // Byte offset of the batch's first instance: with a stride of 96 and firstInstance 3,
        // attributes start from byte 288.
        int stride = sizeof(InstanceData), start = firstInstance * stride;
        // A matrix attribute takes four consecutive locations of four floats, 16 bytes apart, so c
        // = 2 reads from start + 32. The divisor of 1 moves on once per instance instead of once
        // per vertex.
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.SetVertexAttribute(LitShader.TransformLocation + c, 4, Float, false, stride, start + (int)c * 16);
            Rlgl.EnableVertexAttribute(LitShader.TransformLocation + c);
            Rlgl.SetVertexAttributeDivisor(LitShader.TransformLocation + c, 1);
        }
        Rlgl.SetVertexAttribute(LitShader.ColorLocation, 4, Float, false, stride, start + 64);
        Rlgl.EnableVertexAttribute(LitShader.ColorLocation);
        Rlgl.SetVertexAttributeDivisor(LitShader.ColorLocation, 1);
        Rlgl.SetVertexAttribute(LitShader.TexCoordsLocation, 4, Float, false, stride, start + 80);
        Rlgl.EnableVertexAttribute(LitShader.TexCoordsLocation);
        Rlgl.SetVertexAttributeDivisor(LitShader.TexCoordsLocation, 1);
        var indices = shape.Indices;
        uint ib;
        // The index buffer's binding is part of the vertex array's state, so it is loaded while
        // the array is still enabled, and the array is disabled before anything else is bound.
        fixed (ushort* p = indices) ib = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        _buffers.Add(ib);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return vao;
    }

    public void Dispose()
    {
        foreach (var a in _arrays) Rlgl.UnloadVertexArray(a);
        if (_markArray != 0) Rlgl.UnloadVertexArray(_markArray);
        // Includes the instance, mark, shape and index buffers, since each was added to the list
        // when it was made.
        foreach (var b in _buffers) Rlgl.UnloadVertexBuffer(b);
        _shaders.Dispose();
        _shadowMap?.Dispose();
        _edges?.Dispose();
    }
}
