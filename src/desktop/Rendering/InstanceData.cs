using System.Numerics;
using System.Runtime.InteropServices;

namespace Roadsmith.Desktop.Rendering;

/// <summary>One instance as the lit shader reads it: a drawing-space transform (column-major in memory) and a colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public Matrix4x4 Transform;
    public Vector4 Color;
}
