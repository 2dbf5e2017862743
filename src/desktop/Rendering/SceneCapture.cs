using System.Numerics;
using Raylib_cs;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// One frame as the renderer handed it to the driver, copied out for the render benchmark's bare
/// loop, which draws it again with no scene behind it: the view, the light, the sky, every batch of
/// shapes with its instances and material, the shadow map's view and the ground marks' vertices.
/// Textures are kept by id, as they stood when the frame was drawn. Filled by
/// <see cref="SceneRenderer.CaptureNext"/>; main thread.
/// </summary>
public sealed class SceneCapture
{
    /// <summary>One instanced draw of one shape, as the batcher made it.</summary>
    public sealed class Batch
    {
        public PrimitiveMesh Shape;
        /// <summary>Drawn in the colour passes with the 8-corner cube (untextured boxes); the depth pass takes it for every box.</summary>
        public bool PlainCube;
        /// <summary>In the colour passes at all: false for a shape out of view whose shadow alone falls into it.</summary>
        public bool Colour;
        public bool CastShadow, Transparent;
        public uint Texture;
        public bool Lit, Textured, TopOnly, FlatShade, Paint, EvenFace;
        public Vector4 PaintBase;
        public InstanceData[] Instances = [];
    }

    /// <summary>A run of ground-mark triangles that sample one texture.</summary>
    public readonly record struct MarkRange(uint Texture, int First, int Count);

    public Camera3D View;
    public float Near, Far;
    public Matrix4x4 ViewProjection;
    public Vector3 LightDirection, LightColor, Ambient, Ground;
    public Platform.Core.Color Background;

    /// <summary>The shadow map's view from the sun, when the frame drew one.</summary>
    public Matrix4x4? LightViewProjection;

    /// <summary>Whether the scene went to the screen through edge smoothing.</summary>
    public bool Smoothed;

    public readonly List<Batch> Batches = new();

    /// <summary>The ground marks' vertices as uploaded (<see cref="MarkStride"/> bytes each), and their runs.</summary>
    public byte[] MarkVertices = [];
    public int MarkStride;
    public readonly List<MarkRange> MarkRanges = new();
}
