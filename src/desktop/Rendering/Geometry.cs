using System.Numerics;

namespace Roadsmith.Desktop.Rendering;

/// <summary>
/// Vertex data of a built-in shape, made in the game's space with the texture coordinates the
/// physics ray casts report (so paint lands where the ray hit), then mirrored into drawing space with
/// every triangle wound counter-clockwise seen from outside. Built once at start-up.
/// </summary>
public sealed class Geometry
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;
    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;
    public IReadOnlyList<Vector2> TexCoords => _uvs;
    public IReadOnlyList<ushort> Indices => _indices;

    /// <summary>
    /// A unit cube of 8 shared corners and no usable normals or texture coordinates, for plain boxes
    /// shaded per face from their slope: a third of the vertices of <see cref="Build"/>'s cube.
    /// </summary>
    public static Geometry PlainCube()
    {
        var g = new Geometry();
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            // The corner's direction stands in for a normal: winding is checked against it.
            g.Vertex(p, Vector3.Normalize(p), Vector2.Zero);
        }
        // Each face as a quad of corner indices (bit 0: x, bit 1: y, bit 2: z).
        int[] faces = [0, 2, 6, 4, 1, 3, 7, 5, 0, 1, 5, 4, 2, 3, 7, 6, 0, 1, 3, 2, 4, 5, 7, 6];
        for (int f = 0; f < faces.Length; f += 4) g.Quad(faces[f], faces[f + 1], faces[f + 2], faces[f + 3]);
        g.ToDrawSpace();
        return g;
    }

    public static Geometry Build(PrimitiveMesh shape)
    {
        var g = new Geometry();
        switch (shape)
        {
            case PrimitiveMesh.Cube: g.AddBox(); break;
            case PrimitiveMesh.Plane: g.AddPlane(); break;
            case PrimitiveMesh.Cylinder: g.AddCylinder(0.5f, -0.5f, 0.5f, 0.5f, 24); break;
            case PrimitiveMesh.Cone: g.AddCylinder(0.5f, -0.5f, 0.5f, 0f, 24); break;
            case PrimitiveMesh.Sphere: g.AddSphere(0.5f, 0f, 16, 24); break;
            case PrimitiveMesh.Capsule: g.AddSphere(0.5f, 0.5f, 16, 24); break;
            case PrimitiveMesh.RoundedCube: g.AddBevelledBox(0.14f); break;
            case PrimitiveMesh.Wheel: g.AddCylinder(0.5f, -0.5f, 0.5f, 0.5f, 10); break;
            case PrimitiveMesh.Roof: g.AddRoof(); break;
            case PrimitiveMesh.Crown: g.AddCrown(); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        }
        g.ToDrawSpace();
        return g;
    }

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _positions.Add(p);
        _normals.Add(n);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void AddPlane()
    {
        int a = Vertex(new(-0.5f, 0, -0.5f), Vector3.UnitY, new(0, 0));
        int b = Vertex(new(0.5f, 0, -0.5f), Vector3.UnitY, new(1, 0));
        int c = Vertex(new(0.5f, 0, 0.5f), Vector3.UnitY, new(1, 1));
        int d = Vertex(new(-0.5f, 0, 0.5f), Vector3.UnitY, new(0, 1));
        Quad(a, b, c, d);
    }

    // Faces as the box collider maps them: ±y u along x, v along z; ±x u along z, v along y; ±z u along x, v along y.
    private void AddBox()
    {
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * sign;
                int first = _positions.Count;
                for (int k = 0; k < 4; k++)
                {
                    float s = k is 1 or 2 ? 1f : 0f, t = k >= 2 ? 1f : 0f;
                    float a = s - 0.5f, b = t - 0.5f, f = 0.5f * sign;
                    var p = axis switch
                    {
                        0 => new Vector3(f, b, a),
                        1 => new Vector3(a, f, b),
                        _ => new Vector3(a, b, f),
                    };
                    Vertex(p, n, new Vector2(s, t));
                }
                Quad(first, first + 1, first + 2, first + 3);
            }
        }
    }

    // One flat face of a convex shape round the origin: its own corners, so its edges stay sharp.
    private void Facet(params Vector3[] corners)
    {
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Length;
        var n = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, centre) < 0f) n = -n;
        int first = _positions.Count;
        foreach (var c in corners) Vertex(c, n, new Vector2(c.X + 0.5f, c.Z + 0.5f));
        for (int i = 1; i + 1 < corners.Length; i++) Triangle(first, first + i, first + i + 1);
    }

    // A box whose edges are cut off by bevel b (in the unit cube's terms): six faces, twelve bevels
    // along the edges and a small triangle at each corner, all flat.
    private void AddBevelledBox(float b)
    {
        float h = 0.5f, i = 0.5f - b;
        Vector3 P(int axis, Vector3 s) => axis switch
        {
            0 => new Vector3(s.X * h, s.Y * i, s.Z * i),
            1 => new Vector3(s.X * i, s.Y * h, s.Z * i),
            _ => new Vector3(s.X * i, s.Y * i, s.Z * h),
        };
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // The face's four corners, going round.
                var c = new Vector3[4];
                for (int k = 0; k < 4; k++)
                {
                    float u = k is 1 or 2 ? 1f : -1f, v = k >= 2 ? 1f : -1f;
                    var s = axis switch { 0 => new Vector3(sign, u, v), 1 => new Vector3(u, sign, v), _ => new Vector3(u, v, sign) };
                    c[k] = P(axis, s);
                }
                Facet(c);
            }
        }
        // Edges: along each axis, the four edges of the two other axes' signs.
        for (int axis = 0; axis < 3; axis++)
        {
            int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
            for (int s1 = -1; s1 <= 1; s1 += 2)
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    Vector3 S(float along)
                    {
                        var v = Vector3.Zero;
                        v = Set(v, axis, along);
                        v = Set(v, a1, s1);
                        return Set(v, a2, s2);
                    }
                    Facet(P(a1, S(-1)), P(a1, S(1)), P(a2, S(1)), P(a2, S(-1)));
                }
        }
        for (int c = 0; c < 8; c++)
        {
            var s = new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
            Facet(P(0, s), P(1, s), P(2, s));
        }
    }

    private static Vector3 Set(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    // A gable roof: two slopes from the eaves at the bottom's x edges up to a ridge along z at the top,
    // two gable ends and the underside.
    private void AddRoof()
    {
        Vector3 l0 = new(-0.5f, -0.5f, -0.5f), l1 = new(-0.5f, -0.5f, 0.5f), r0 = new(0.5f, -0.5f, -0.5f), r1 = new(0.5f, -0.5f, 0.5f);
        Vector3 t0 = new(0f, 0.5f, -0.5f), t1 = new(0f, 0.5f, 0.5f);
        Facet(l0, l1, t1, t0);
        Facet(r0, t0, t1, r1);
        Facet(l0, t0, r0);
        Facet(l1, r1, t1);
        Facet(l0, r0, r1, l1);
    }

    // A ball of flat facets: an icosahedron split once, 80 faces, pushed out to the sphere.
    private void AddCrown()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        Vector3 S(Vector3 p) => Vector3.Normalize(p) * 0.5f;
        for (int k = 0; k < f.Length; k += 3)
        {
            Vector3 a = S(v[f[k]]), b = S(v[f[k + 1]]), c = S(v[f[k + 2]]);
            Vector3 ab = S(a + b), bc = S(b + c), ca = S(c + a);
            Facet(a, ab, ca);
            Facet(ab, b, bc);
            Facet(ca, bc, c);
            Facet(ab, bc, ca);
        }
    }

    // A side from radius r0 at y0 to r1 at y1 (r1 = 0 makes a cone), with flat caps; u runs around, v up.
    private void AddCylinder(float r0, float y0, float y1, float r1, int slices)
    {
        float h = y1 - y0;
        float slope = (r0 - r1) / h;
        for (int i = 0; i < slices; i++)
        {
            float u0 = i / (float)slices, u1 = (i + 1) / (float)slices;
            Vector3 d0 = Around(u0), d1 = Around(u1);
            var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            int a = Vertex(d0 * r0 + Vector3.UnitY * y0, n0, new(u0, 0));
            int b = Vertex(d1 * r0 + Vector3.UnitY * y0, n1, new(u1, 0));
            if (r1 > 0f)
            {
                int c = Vertex(d1 * r1 + Vector3.UnitY * y1, n1, new(u1, 1));
                int d = Vertex(d0 * r1 + Vector3.UnitY * y1, n0, new(u0, 1));
                Quad(a, b, c, d);
            }
            else
            {
                var nm = Vector3.Normalize(Around((u0 + u1) * 0.5f) + Vector3.UnitY * slope);
                int tip = Vertex(Vector3.UnitY * y1, nm, new((u0 + u1) * 0.5f, 1));
                Triangle(a, b, tip);
            }
        }
        AddCap(r0, y0, -1f, slices);
        if (r1 > 0f) AddCap(r1, y1, 1f, slices);
    }

    private void AddCap(float r, float y, float up, int slices)
    {
        var n = Vector3.UnitY * up;
        int centre = Vertex(new(0, y, 0), n, new(0.5f, 0.5f));
        int first = _positions.Count;
        for (int i = 0; i <= slices; i++)
        {
            var d = Around(i / (float)slices);
            Vertex(d * r + Vector3.UnitY * y, n, new(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int i = 0; i < slices; i++) Triangle(centre, first + i, first + i + 1);
    }

    // A sphere of radius r whose upper and lower halves are pulled apart by ±stretch (a capsule when
    // stretch > 0). Texture coordinates as the sphere collider reports them.
    private void AddSphere(float r, float stretch, int rings, int slices)
    {
        int perRing = slices + 1;
        int first = _positions.Count;
        // An even ring count puts the equator on a ring, where a capsule's halves split.
        for (int j = 0; j <= rings; j++)
        {
            float lat = -MathF.PI / 2 + MathF.PI * j / rings;
            float y = MathF.Sin(lat), c = MathF.Cos(lat);
            int copies = stretch > 0f && j == rings / 2 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float offset = stretch > 0f ? (j < rings / 2 || (j == rings / 2 && copy == 0) ? -stretch : stretch) : 0f;
                for (int i = 0; i <= slices; i++)
                {
                    float u = i / (float)slices;
                    var n = Around(u) * c + Vector3.UnitY * y;
                    Vertex(n * r + Vector3.UnitY * offset, n, new(u, 0.5f + lat / MathF.PI));
                }
            }
        }
        int ringCount = (_positions.Count - first) / perRing;
        for (int j = 0; j < ringCount - 1; j++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = first + j * perRing + i, b = a + 1, c = a + perRing + 1, d = a + perRing;
                Quad(a, b, c, d);
            }
        }
    }

    // u = 0 points along +z and u grows towards +x, as atan2(x, z) does.
    private static Vector3 Around(float u)
    {
        float a = u * 2f * MathF.PI;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    private void ToDrawSpace()
    {
        for (int i = 0; i < _positions.Count; i++)
        {
            _positions[i] = Space.ToDraw(_positions[i]);
            _normals[i] = Space.ToDraw(_normals[i]);
        }
        for (int t = 0; t < _indices.Count; t += 3)
        {
            Vector3 a = _positions[_indices[t]], b = _positions[_indices[t + 1]], c = _positions[_indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var outward = _normals[_indices[t]] + _normals[_indices[t + 1]] + _normals[_indices[t + 2]];
            if (face.LengthSquared() < 1e-14f) continue;
            if (Vector3.Dot(face, outward) < 0f) (_indices[t + 1], _indices[t + 2]) = (_indices[t + 2], _indices[t + 1]);
        }
    }
}
