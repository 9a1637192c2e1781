using System.Numerics;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>The vertices and triangles of one of the unit solids, in OpenGL's right-handed local space: triangles wind
/// counter-clockwise seen from outside, normals point out. Every solid is symmetric in z, so it is the same solid in the
/// game's left-handed space. Pure; built once when the renderer starts.</summary>
internal sealed record MeshData(Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, ushort[] Indices)
{
    public int TriangleCount => Indices.Length / 3;

    /// <summary>A cube one unit across, centred on the origin.</summary>
    public static MeshData Box()
    {
        var mesh = new Builder();
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var up = MathF.Abs(normal.Y) > 0.5f ? new Vector3(0f, 0f, -normal.Y) : Vector3.UnitY;
            mesh.Square(normal * 0.5f, Vector3.Cross(up, normal), up, normal);
        }
        return mesh.Build();
    }

    /// <summary>A square one unit across in the XZ plane, facing +Y.</summary>
    public static MeshData Plane()
    {
        var mesh = new Builder();
        mesh.Square(Vector3.Zero, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        return mesh.Build();
    }

    /// <summary>A square one unit across in the XY plane, facing +Z, with texture coordinates 0–1 from its
    /// bottom-left corner: the face a world-space canvas is shown on.</summary>
    public static MeshData Quad()
    {
        var mesh = new Builder();
        mesh.Square(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        return mesh.Build();
    }

    /// <summary>A cylinder of diameter one and height one along Y, centred on the origin, with smooth sides and flat
    /// caps.</summary>
    public static MeshData Cylinder(int segments = 32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var mesh = new Builder();
        for (int i = 0; i < segments; i++)
        {
            var a = Around(i, segments);
            var b = Around(i + 1, segments);
            int first = mesh.Vertex(a * 0.5f - Vector3.UnitY * 0.5f, a, new Vector2(i / (float)segments, 0f));
            mesh.Vertex(b * 0.5f - Vector3.UnitY * 0.5f, b, new Vector2((i + 1) / (float)segments, 0f));
            mesh.Vertex(b * 0.5f + Vector3.UnitY * 0.5f, b, new Vector2((i + 1) / (float)segments, 1f));
            mesh.Vertex(a * 0.5f + Vector3.UnitY * 0.5f, a, new Vector2(i / (float)segments, 1f));
            mesh.Triangle(first, first + 1, first + 2);
            mesh.Triangle(first, first + 2, first + 3);
        }
        foreach (float side in new[] { 1f, -1f })
        {
            var normal = Vector3.UnitY * side;
            int centre = mesh.Vertex(normal * 0.5f, normal, new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                var a = Around(i, segments);
                mesh.Vertex(a * 0.5f + normal * 0.5f, normal, new Vector2(0.5f + a.X * 0.5f, 0.5f + a.Z * 0.5f));
            }
            for (int i = 0; i < segments; i++)
            {
                // Taken in rim order the fan faces +Y, so the bottom cap takes the rim the other way round.
                if (side > 0f) mesh.Triangle(centre, centre + 1 + i, centre + 2 + i);
                else mesh.Triangle(centre, centre + 2 + i, centre + 1 + i);
            }
        }
        return mesh.Build();
    }

    // From +Z toward +X as i grows, which with +Y up makes the side quads below face outwards.
    private static Vector3 Around(int i, int segments)
    {
        float angle = MathF.Tau * i / segments;
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _texCoords = new();
        private readonly List<ushort> _indices = new();

        public int Vertex(Vector3 position, Vector3 normal, Vector2 texCoord)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _texCoords.Add(texCoord);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c) => _indices.AddRange([(ushort)a, (ushort)b, (ushort)c]);

        // right × up must equal normal, so the corners run counter-clockwise seen from the normal's side.
        public void Square(Vector3 centre, Vector3 right, Vector3 up, Vector3 normal)
        {
            var half = (right + up) * 0.5f;
            int first = Vertex(centre - half, normal, new Vector2(0f, 0f));
            Vertex(centre + (right - up) * 0.5f, normal, new Vector2(1f, 0f));
            Vertex(centre + half, normal, new Vector2(1f, 1f));
            Vertex(centre + (up - right) * 0.5f, normal, new Vector2(0f, 1f));
            Triangle(first, first + 1, first + 2);
            Triangle(first, first + 2, first + 3);
        }

        public MeshData Build() => new(_positions.ToArray(), _normals.ToArray(), _texCoords.ToArray(), _indices.ToArray());
    }
}
