using System.Numerics;
using System.Runtime.InteropServices;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// One instance as the lit shader reads it: a drawing-space transform (column-major in memory), a
/// colour, and where its texture lies in the bound one (offset in xy, scale in zw).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public Matrix4x4 Transform;
    public Vector4 Color;
    public Vector4 TexCoords;
}
