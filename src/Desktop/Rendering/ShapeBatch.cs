using System.Numerics;
using DispatchDesk.Platform.Graphics;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>The opaque shapes of the 3D scene, sorted into those that have stood still for a while, merged into a few
/// meshes in world space with their colours in the vertices (so the whole office is a draw call or two; flat
/// triangles, one normal at all three corners, apart from curved ones, so they can be lit once per vertex), and those
/// that moved or changed lately, drawn one by one as before. A shape is told to have changed by its
/// <see cref="ShapeLook"/>, the same look it is drawn from. The merged meshes are built again only when a shape
/// joins or leaves them. <typeparamref name="TMesh"/> is what <c>upload</c> makes of a merged mesh (a GPU vertex array
/// when drawing). One per renderer.</summary>
internal sealed class ShapeBatch<TMesh>(Func<MeshData, RaylibColor[], TMesh> upload) : IDisposable where TMesh : IDisposable
{
    /// <summary>Frames a shape must stay as it is before it is merged; a chair turning with the seat stays out meanwhile.</summary>
    public const int SettleFrames = 30;

    // Indices are 16-bit.
    private const int MaxVertices = ushort.MaxValue + 1;

    private readonly Dictionary<Shape, Record> _records = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Shape Shape, ShapeLook Look)> _moving = new();
    private readonly List<TMesh> _merged = new();
    private readonly List<TMesh> _mergedCurved = new();
    private readonly List<Shape> _gone = new();
    private long _frame;

    /// <summary>The shapes to draw one by one this frame, in the order given.</summary>
    public IReadOnlyList<(Shape Shape, ShapeLook Look)> Moving => _moving;

    /// <summary>The merged meshes of flat triangles, in world space (OpenGL's), lit unless a vertex's alpha is zero.</summary>
    public IReadOnlyList<TMesh> Merged => _merged;

    /// <summary>The merged meshes of the triangles whose corners' normals differ (a cylinder's side), as
    /// <see cref="Merged"/>.</summary>
    public IReadOnlyList<TMesh> MergedCurved => _mergedCurved;

    /// <summary>Whether any shape moved, changed, came or went since the last frame.</summary>
    public bool Changed { get; private set; }

    /// <summary>Meshes merged since the batch was made.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Takes this frame's opaque shapes, nearest first, and brings the merged meshes up to date.</summary>
    public void Update(IReadOnlyList<(Shape Shape, ShapeLook Look)> opaque, Func<ShapeKind, MeshData> meshOf)
    {
        _frame++;
        _moving.Clear();
        bool rebuild = false;
        Changed = false;
        foreach (var (shape, now) in opaque)
        {
            if (!_records.TryGetValue(shape, out var record))
            {
                _records.Add(shape, record = new Record { Look = now, ChangedAt = _frame });
                Changed = true;
            }
            else if (record.Look != now)
            {
                record.Look = now;
                record.ChangedAt = _frame;
                rebuild |= record.Merged;
                Changed = true;
            }
            record.SeenAt = _frame;
            bool settled = _frame - record.ChangedAt >= SettleFrames;
            rebuild |= settled != record.Merged;
            if (!settled) _moving.Add((shape, now));
        }
        _gone.Clear();
        foreach (var (shape, record) in _records)
            if (record.SeenAt != _frame) _gone.Add(shape);
        foreach (var shape in _gone)
        {
            rebuild |= _records[shape].Merged;
            _records.Remove(shape);
            Changed = true;
        }
        if (rebuild) Rebuild(opaque, meshOf);
    }

    public void Dispose()
    {
        foreach (var mesh in _merged.Concat(_mergedCurved)) mesh.Dispose();
        _merged.Clear();
        _mergedCurved.Clear();
        _records.Clear();
    }

    // The settled shapes in the order given, nearest first as of now, so the depth test spares most of what lies behind.
    private void Rebuild(IReadOnlyList<(Shape Shape, ShapeLook Look)> opaque, Func<ShapeKind, MeshData> meshOf)
    {
        foreach (var mesh in _merged.Concat(_mergedCurved)) mesh.Dispose();
        _merged.Clear();
        _mergedCurved.Clear();
        Rebuilds++;
        var flat = new Builder();
        var curved = new Builder();
        foreach (var (shape, _) in opaque)
        {
            var record = _records[shape];
            record.Merged = _frame - record.ChangedAt >= SettleFrames;
            if (!record.Merged) continue;
            var data = meshOf(record.Look.Kind);
            if (flat.VertexCount + data.Positions.Length > MaxVertices) _merged.Add(flat.Upload(upload));
            if (curved.VertexCount + data.Positions.Length > MaxVertices) _mergedCurved.Add(curved.Upload(upload));
            Builder.Add(data, GlSpace.Model(record.Look.LocalToWorld), record.Look.Colour, record.Look.Unlit, flat, curved);
        }
        if (flat.VertexCount > 0) _merged.Add(flat.Upload(upload));
        if (curved.VertexCount > 0) _mergedCurved.Add(curved.Upload(upload));
    }

    private sealed class Record
    {
        public ShapeLook Look;
        public long ChangedAt;
        public long SeenAt;
        public bool Merged;
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<RaylibColor> _colors = new();
        private readonly List<ushort> _indices = new();

        // Where each of the shape being added's vertices went in this builder, or -1.
        private int[] _placed = [];

        public int VertexCount => _positions.Count;

        /// <summary>Adds a shape's triangles in world space, the flat ones to <paramref name="flat"/> and the others to
        /// <paramref name="curved"/>, each taking only the vertices its triangles use.</summary>
        public static void Add(MeshData data, Matrix4x4 model, Platform.Core.Color color, bool unlit, Builder flat, Builder curved)
        {
            // Normals go by the inverse transpose, so a stretched box keeps its faces' normals square to them.
            var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            var rgb = RaylibColors.From(color with { A = 1f });
            var vertexColor = rgb with { A = unlit ? (byte)0 : (byte)255 };
            int count = data.Positions.Length;
            var positions = new Vector3[count];
            var normals = new Vector3[count];
            for (int i = 0; i < count; i++)
            {
                positions[i] = Vector3.Transform(data.Positions[i], model);
                var n = Vector3.TransformNormal(data.Normals[i], normalMatrix);
                normals[i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : n;
            }
            flat.Begin(count);
            curved.Begin(count);
            // A mirroring scale turns every triangle round; the order is turned back so the front stays the front.
            bool mirrored = model.GetDeterminant() < 0f;
            for (int i = 0; i < data.Indices.Length; i += 3)
            {
                int a = data.Indices[i], b = data.Indices[mirrored ? i + 2 : i + 1], c = data.Indices[mirrored ? i + 1 : i + 2];
                var to = normals[a] == normals[b] && normals[b] == normals[c] ? flat : curved;
                to.Corner(a, positions, normals, vertexColor);
                to.Corner(b, positions, normals, vertexColor);
                to.Corner(c, positions, normals, vertexColor);
            }
        }

        private void Begin(int vertices)
        {
            if (_placed.Length < vertices) _placed = new int[vertices];
            Array.Fill(_placed, -1, 0, vertices);
        }

        private void Corner(int vertex, Vector3[] positions, Vector3[] normals, RaylibColor color)
        {
            if (_placed[vertex] < 0)
            {
                _placed[vertex] = _positions.Count;
                _positions.Add(positions[vertex]);
                _normals.Add(normals[vertex]);
                _colors.Add(color);
            }
            _indices.Add((ushort)_placed[vertex]);
        }

        public TMesh Upload(Func<MeshData, RaylibColor[], TMesh> upload)
        {
            var data = new MeshData(_positions.ToArray(), _normals.ToArray(), new Vector2[_positions.Count], _indices.ToArray());
            var mesh = upload(data, _colors.ToArray());
            _positions.Clear();
            _normals.Clear();
            _colors.Clear();
            _indices.Clear();
            return mesh;
        }
    }
}
