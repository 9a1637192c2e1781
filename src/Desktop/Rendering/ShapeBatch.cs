using System.Numerics;
using DispatchDesk.Platform.Graphics;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>The opaque shapes of the 3D scene, sorted into those that have stood still for a while, merged into a few
/// meshes in world space with their colours in the vertices (so the whole office is a draw call or two), and those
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
    private readonly List<Shape> _gone = new();
    private long _frame;

    /// <summary>The shapes to draw one by one this frame, in the order given.</summary>
    public IReadOnlyList<(Shape Shape, ShapeLook Look)> Moving => _moving;

    /// <summary>The merged meshes, in world space (OpenGL's), lit unless a vertex's alpha is zero.</summary>
    public IReadOnlyList<TMesh> Merged => _merged;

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
        foreach (var mesh in _merged) mesh.Dispose();
        _merged.Clear();
        _records.Clear();
    }

    // The settled shapes in the order given, nearest first as of now, so the depth test spares most of what lies behind.
    private void Rebuild(IReadOnlyList<(Shape Shape, ShapeLook Look)> opaque, Func<ShapeKind, MeshData> meshOf)
    {
        foreach (var mesh in _merged) mesh.Dispose();
        _merged.Clear();
        Rebuilds++;
        var builder = new Builder();
        foreach (var (shape, _) in opaque)
        {
            var record = _records[shape];
            record.Merged = _frame - record.ChangedAt >= SettleFrames;
            if (!record.Merged) continue;
            var data = meshOf(record.Look.Kind);
            if (builder.VertexCount + data.Positions.Length > MaxVertices) _merged.Add(builder.Upload(upload));
            builder.Add(data, GlSpace.Model(record.Look.LocalToWorld), record.Look.Colour, record.Look.Unlit);
        }
        if (builder.VertexCount > 0) _merged.Add(builder.Upload(upload));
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

        public int VertexCount => _positions.Count;

        public void Add(MeshData data, Matrix4x4 model, Platform.Core.Color color, bool unlit)
        {
            // Normals go by the inverse transpose, so a stretched box keeps its faces' normals square to them.
            var normals = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            var rgb = RaylibColors.From(color with { A = 1f });
            var vertexColor = rgb with { A = unlit ? (byte)0 : (byte)255 };
            int first = _positions.Count;
            for (int i = 0; i < data.Positions.Length; i++)
            {
                _positions.Add(Vector3.Transform(data.Positions[i], model));
                var n = Vector3.TransformNormal(data.Normals[i], normals);
                _normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : n);
                _colors.Add(vertexColor);
            }
            // A mirroring scale turns every triangle round; the order is turned back so the front stays the front.
            bool mirrored = model.GetDeterminant() < 0f;
            for (int i = 0; i < data.Indices.Length; i += 3)
            {
                _indices.Add((ushort)(first + data.Indices[i]));
                _indices.Add((ushort)(first + data.Indices[mirrored ? i + 2 : i + 1]));
                _indices.Add((ushort)(first + data.Indices[mirrored ? i + 1 : i + 2]));
            }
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
