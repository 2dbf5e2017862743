using System.Numerics;
using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// Sorts the frame's mesh renderers into batches of one shape and one material (texture, lit or
/// not, see-through or not), uploads every instance in one buffer and draws each batch with one
/// instanced call. Reuses its arrays, which have room for every shape in the scene, so a
/// frame allocates nothing once they have grown. Main thread, between BeginMode3D and EndMode3D.
/// </summary>
public sealed unsafe class MeshBatcher : IDisposable
{
    private const int ShapeCount = 10;

    private sealed class Batch
    {
        public PrimitiveMesh Shape;
        public uint Texture;
        public bool Lit, TopOnly, Transparent, Paint, CastShadow, ShadowOnly;
        public Vector4 PaintBase;
        public int Count;
        public int Start;
        // Where the next of its instances goes in the upload, while they are put in order.
        public int Next;
    }

    private readonly GpuMesh[] _meshes = new GpuMesh[ShapeCount];
    private readonly GpuMesh _plainCube = new(PrimitiveMesh.Cube, Geometry.PlainCube());
    // Batches made ahead, and those of a scene left behind: a shape or material that first shows in play
    // (a zone bought, a shape fading in) takes one from here, so that frame allocates nothing.
    private const int SpareBatches = 32;
    private readonly Stack<Batch> _spare = new(SpareBatches);
    private readonly List<Batch> _batches = new(SpareBatches * 2);
    private readonly Dictionary<long, Batch> _byKey = new(SpareBatches * 2);
    // The frame's instances in the order they came, with the batch of each, then put in batch order
    // for the upload. A shape adds at most one instance, so both have room for every shape in the
    // scene: they grow only when the scene gains shapes, which takes a clone.
    private InstanceData[] _staged = new InstanceData[1024];
    private Batch[] _stagedBatch = new Batch[1024];
    private int _stagedCount;
    private InstanceData[] _upload = new InstanceData[1024];
    private int _uploadCount;
    private readonly uint _white;
    private uint _buffer;
    private int _bufferCapacity;

    /// <param name="white">The texture of untextured batches, which then skip sampling.</param>
    public MeshBatcher(uint white)
    {
        _white = white;
        for (int i = 0; i < ShapeCount; i++) _meshes[i] = new GpuMesh((PrimitiveMesh)i);
        for (int i = 0; i < SpareBatches; i++) _spare.Push(new Batch());
    }

    /// <summary>Empties every batch for a new frame of at most <paramref name="shapes"/> shapes.</summary>
    public void Begin(int shapes)
    {
        for (int i = 0; i < _batches.Count; i++) _batches[i].Count = 0;
        _uploadCount = 0;
        _stagedCount = 0;
        if (shapes > _staged.Length)
        {
            // Half as much again: the clones of the first minutes of play then grow nothing.
            int room = Math.Max(shapes + shapes / 2, _staged.Length * 2);
            _staged = new InstanceData[room];
            _stagedBatch = new Batch[room];
            _upload = new InstanceData[room];
        }
    }

    /// <summary>
    /// Adds one shape with a drawing-space world matrix (<see cref="Space.ToDraw(in Matrix4x4)"/>);
    /// <paramref name="topOnly"/> puts the texture on upward faces only, and <paramref name="paint"/>,
    /// when given, is what the texture holds at <paramref name="texCoords"/>: drawn with smooth edges.
    /// </summary>
    /// <remarks>
    /// <paramref name="castShadow"/> puts an opaque shape into the shadow map's pass too, and
    /// <paramref name="shadowOnly"/> into that pass alone: a shape out of the view whose shadow falls into it.
    /// </remarks>
    public void Add(PrimitiveMesh shape, in Matrix4x4 m, Platform.Core.Color color, uint texture, Vector4 texCoords, bool lit, bool topOnly, PaintableTexture? paint,
        bool castShadow = false, bool shadowOnly = false)
    {
        if ((uint)shape >= ShapeCount) return;
        bool transparent = color.A < 0.999f;
        castShadow &= !transparent;
        if (shadowOnly && !castShadow) return;
        long key = (long)texture << 16 | (long)shape << 8 | (lit ? 1L : 0) | (topOnly ? 2L : 0) | (transparent ? 4L : 0)
            | (castShadow ? 16L : 0) | (shadowOnly ? 32L : 0);
        // Paint on one atlas shares a batch, one per base colour: the shader tells paint from base by it.
        if (paint is not null) key |= 8L | (long)(paint.baseColor.ToRgba32() & 0xFFFFFF) << 40;
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = _spare.Count > 0 ? _spare.Pop() : new Batch();
            (batch.Shape, batch.Texture, batch.Lit, batch.TopOnly, batch.Transparent, batch.Paint) = (shape, texture, lit, topOnly, transparent, paint is not null);
            (batch.CastShadow, batch.ShadowOnly, batch.Count, batch.Start) = (castShadow, shadowOnly, 0, 0);
            batch.PaintBase = paint is null ? default : new Vector4(paint.baseColor.R, paint.baseColor.G, paint.baseColor.B, paint.baseColor.A);
            _byKey.Add(key, batch);
            _batches.Add(batch);
        }
        // More than Begin was told of (a caller's mistake) grows the arrays rather than failing.
        if (_stagedCount == _staged.Length)
        {
            Array.Resize(ref _staged, _staged.Length * 2);
            Array.Resize(ref _stagedBatch, _staged.Length);
        }
        ref var d = ref _staged[_stagedCount];
        d.Transform = m;
        d.Color = new Vector4(color.R, color.G, color.B, color.A);
        d.TexCoords = texCoords;
        _stagedBatch[_stagedCount++] = batch;
        batch.Count++;
    }

    /// <summary>Forgets batches of textures that are gone (a new scene), so the key table does not grow for ever.</summary>
    public void ForgetTextures()
    {
        foreach (var batch in _batches) _spare.Push(batch);
        _byKey.Clear();
        _batches.Clear();
        // The staged instances name batches: none may outlive the scene's.
        Array.Clear(_stagedBatch);
        _stagedCount = 0;
    }

    /// <summary>Uploads the frame's instances: opaque batches first, then see-through batches.</summary>
    public void Upload()
    {
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _batches.Count; i++)
                if (_batches[i].Transparent == (pass == 1)) Place(_batches[i]);
        if (_upload.Length < _uploadCount) _upload = new InstanceData[Math.Max(_uploadCount, _upload.Length * 2)];
        for (int i = 0; i < _stagedCount; i++) _upload[_stagedBatch[i].Next++] = _staged[i];
        if (_uploadCount == 0) return;
        int bytes = _uploadCount * sizeof(InstanceData);
        if (bytes > _bufferCapacity)
        {
            if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
            _bufferCapacity = Math.Max(bytes * 2, 64 * 1024);
            _buffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity, true);
        }
        fixed (InstanceData* p = _upload) Rlgl.UpdateVertexBuffer(_buffer, p, bytes, 0);
    }

    /// <summary>Draws the opaque batches, lit as <paramref name="shader"/> was set up; planes last, as they are mostly the ground behind everything.</summary>
    public void DrawOpaque(LitShader shader)
    {
        // Blending reads back every pixel it writes; solid shapes have nothing to blend with.
        Rlgl.DisableColorBlend();
        Draw(shader, transparent: false, planes: false);
        Draw(shader, transparent: false, planes: true);
        Rlgl.EnableColorBlend();
    }

    /// <summary>Draws the see-through batches without writing depth, so what lies behind them still shows.</summary>
    public void DrawTransparent(LitShader shader)
    {
        Rlgl.DisableDepthMask();
        Draw(shader, transparent: true, planes: null);
        Rlgl.EnableDepthMask();
    }

    private void Draw(LitShader shader, bool transparent, bool? planes)
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Count == 0 || b.Transparent != transparent || b.ShadowOnly) continue;
            if (planes is { } p && (b.Shape == PrimitiveMesh.Plane) != p) continue;
            // Plain boxes, the bulk of most scenes, take the 8-corner cube: a third of the vertex work.
            bool plainCube = b.Shape == PrimitiveMesh.Cube && b.Texture == _white;
            PassTimer.Enter(transparent ? RenderPass.SeeThrough : b.Paint ? RenderPass.Paint : RenderPass.Shapes);
            shader.SetMaterial(b.Lit, b.Texture != _white, b.TopOnly, plainCube, b.Paint, b.PaintBase, b.Shape == PrimitiveMesh.Plane);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(b.Texture);
            (plainCube ? _plainCube : _meshes[(int)b.Shape]).DrawInstanced(_buffer, b.Start, b.Count);
        }
        Rlgl.DisableTexture();
        PassTimer.Leave();
    }

    /// <summary>
    /// Draws the shapes that cast shadows into the shadow map, depth only, with the program
    /// <see cref="LitShader.BeginDepth"/> bound: every box as the 8-corner cube, as no texture is read.
    /// </summary>
    public void DrawDepth()
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Count == 0 || !b.CastShadow) continue;
            (b.Shape == PrimitiveMesh.Cube ? _plainCube : _meshes[(int)b.Shape]).DrawInstanced(_buffer, b.Start, b.Count);
        }
    }

    /// <summary>Copies the frame's batches, after <see cref="Upload"/>, into <paramref name="into"/> as the passes draw them.</summary>
    public void CaptureTo(List<SceneCapture.Batch> into)
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Count == 0) continue;
            into.Add(new SceneCapture.Batch
            {
                Shape = b.Shape, PlainCube = b.Shape == PrimitiveMesh.Cube && b.Texture == _white, Colour = !b.ShadowOnly,
                CastShadow = b.CastShadow, Transparent = b.Transparent, Texture = b.Texture, Lit = b.Lit, Textured = b.Texture != _white,
                TopOnly = b.TopOnly, FlatShade = b.Shape == PrimitiveMesh.Cube && b.Texture == _white, Paint = b.Paint,
                EvenFace = b.Shape == PrimitiveMesh.Plane, PaintBase = b.PaintBase, Instances = _upload.AsSpan(b.Start, b.Count).ToArray(),
            });
        }
    }

    // Gives the batch its stretch of the upload, after those placed before it.
    private void Place(Batch b)
    {
        b.Start = b.Next = _uploadCount;
        _uploadCount += b.Count;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) m.Dispose();
        _plainCube.Dispose();
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
    }
}
