using System.Numerics;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Desktop.Tests.Running;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Hosting;
using Color = DispatchDesk.Platform.Core.Color;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>Merging the office's still shapes: a shape joins the merged meshes once it has stood still, one that moves
/// is drawn on its own without the others being merged again, the merged vertices are the shapes' own in world space
/// with their colours, and a mirrored shape keeps its front. The meshes are recorded instead of uploaded.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class ShapeBatchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<Shape> _shapes = new();
    private readonly ShapeBatch<Recorded> _batch = new((data, colors) => new Recorded(data, colors));

    private sealed record Recorded(MeshData Data, Raylib_cs.Color[] Colors) : IDisposable
    {
        public void Dispose() { }
    }

    public void Dispose()
    {
        _batch.Dispose();
        _host.Dispose();
    }

    private Shape Add(Vector3 at, Color color, bool unlit = false)
    {
        var shape = new SceneObject($"Shape {_shapes.Count}").AddComponent<Shape>();
        shape.Transform.Position = at;
        shape.Color = color;
        shape.Unlit = unlit;
        _shapes.Add(shape);
        return shape;
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) _batch.Update(_shapes.Select(s => (s, ShapeLook.Of(s))).ToList(), _ => MeshData.Box());
    }

    private int MergedVertices => _batch.Merged.Sum(m => m.Data.Positions.Length);

    [Fact]
    public void Still_shapes_are_merged_once_settled_and_a_moving_one_is_drawn_alone_meanwhile()
    {
        int box = MeshData.Box().Positions.Length;
        var desk = Add(Vector3.Zero, Color.White);
        Add(new Vector3(2f, 0f, 0f), new Color(0.2f, 0.4f, 0.6f));
        Frames(ShapeBatch<Recorded>.SettleFrames);
        Assert.Equal(2, _batch.Moving.Count);
        Assert.Empty(_batch.Merged);

        Frames(1);
        Assert.Empty(_batch.Moving);
        Assert.Equal(2 * box, MergedVertices);
        Assert.Equal(1, _batch.Rebuilds);
        Frames(100);
        Assert.Equal(1, _batch.Rebuilds);
        Assert.False(_batch.Changed);

        // Moving leaves the merge once, and it is drawn alone for as long as it keeps moving.
        for (int i = 0; i < 10; i++)
        {
            desk.Transform.Position += new Vector3(0f, 0.01f, 0f);
            Frames(1);
            Assert.True(_batch.Changed);
            Assert.Equal([desk], _batch.Moving.Select(m => m.Shape));
        }
        Assert.Equal(2, _batch.Rebuilds);
        Assert.Equal(box, MergedVertices);

        Frames(ShapeBatch<Recorded>.SettleFrames);
        Assert.Empty(_batch.Moving);
        Assert.Equal(2 * box, MergedVertices);
        Assert.Equal(3, _batch.Rebuilds);
    }

    [Fact]
    public void A_shape_gone_leaves_the_merge()
    {
        Add(Vector3.Zero, Color.White);
        Add(Vector3.One, Color.White);
        Frames(ShapeBatch<Recorded>.SettleFrames + 1);
        _shapes.RemoveAt(1);
        Frames(1);
        Assert.True(_batch.Changed);
        Assert.Equal(MeshData.Box().Positions.Length, MergedVertices);
    }

    [Fact]
    public void Merged_vertices_lie_where_the_shape_draws_them_with_its_colour_and_a_mirrored_one_keeps_its_front()
    {
        var box = MeshData.Box();
        var lit = Add(new Vector3(1f, 2f, 3f), new Color(1f, 0.5f, 0f));
        // Turned inside a stretched parent: sheared, so only the inverse transpose keeps its normals square to its faces.
        var stretched = new SceneObject("Stretched");
        stretched.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        lit.Transform.SetParent(stretched.Transform, worldPositionStays: false);
        lit.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f);
        var mirrored = Add(Vector3.Zero, Color.White, unlit: true);
        mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        Frames(ShapeBatch<Recorded>.SettleFrames + 1);

        var merged = _batch.Merged.Single();
        var model = GlSpace.Model(lit.Transform.LocalToWorld);
        for (int i = 0; i < box.Positions.Length; i++)
            Assert.Equal(Vector3.Transform(box.Positions[i], model), merged.Data.Positions[i]);
        // A sheared box's faces keep normals of unit length square to them, pointing out.
        for (int t = 0; t < box.Indices.Length; t += 3)
        {
            var (a, b, c) = (merged.Data.Positions[merged.Data.Indices[t]], merged.Data.Positions[merged.Data.Indices[t + 1]],
                merged.Data.Positions[merged.Data.Indices[t + 2]]);
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var normal = merged.Data.Normals[merged.Data.Indices[t]];
            Assert.Equal(1f, normal.Length(), 3);
            Assert.True(Vector3.Dot(face, normal) > 0.999f, $"triangle {t / 3}: normal {normal}, face {face}");
        }
        Assert.All(merged.Colors.Take(box.Positions.Length), c => Assert.Equal(new Raylib_cs.Color(255, 128, 0, 255), c));
        // An unlit shape is marked by its vertices' alpha.
        Assert.All(merged.Colors.Skip(box.Positions.Length), c => Assert.Equal(0, c.A));

        // Each triangle of the mirrored box still winds counter-clockwise seen from outside: its normal points out.
        var positions = merged.Data.Positions;
        var indices = merged.Data.Indices;
        for (int t = box.Indices.Length; t < indices.Length; t += 3)
        {
            var (a, b, c) = (positions[indices[t]], positions[indices[t + 1]], positions[indices[t + 2]]);
            var facing = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(facing, (a + b + c) / 3f) > 0f, $"triangle {t / 3} of the mirrored box faces in");
        }
    }

    // Flat triangles are lit once per vertex, so a triangle whose corners' normals differ must not be among them.
    [Fact]
    public void Flat_triangles_are_merged_apart_from_curved_ones_each_whole()
    {
        Add(Vector3.Zero, Color.White);
        var pillar = Add(new Vector3(2f, 0f, 0f), Color.White);
        pillar.Kind = ShapeKind.Cylinder;
        var (box, cylinder) = (MeshData.Box(), MeshData.Cylinder());
        for (int i = 0; i <= ShapeBatch<Recorded>.SettleFrames; i++)
            _batch.Update(_shapes.Select(s => (s, ShapeLook.Of(s))).ToList(), kind => kind == ShapeKind.Cylinder ? cylinder : box);

        static IEnumerable<Vector3[]> Corners(MeshData data) =>
            Enumerable.Range(0, data.Indices.Length / 3).Select(t => data.Indices.Skip(3 * t).Take(3).Select(i => data.Normals[i]).ToArray());
        var flat = _batch.Merged.SelectMany(m => Corners(m.Data)).ToList();
        var curved = _batch.MergedCurved.SelectMany(m => Corners(m.Data)).ToList();
        Assert.All(flat, n => Assert.True(n[0] == n[1] && n[1] == n[2]));
        Assert.All(curved, n => Assert.False(n[0] == n[1] && n[1] == n[2]));
        // Every triangle is kept once: the box's and the cylinder's caps flat, its side curved.
        int sideTriangles = Corners(cylinder).Count(n => !(n[0] == n[1] && n[1] == n[2]));
        Assert.True(sideTriangles > 0);
        Assert.Equal(sideTriangles, curved.Count);
        Assert.Equal(box.TriangleCount + cylinder.TriangleCount - sideTriangles, flat.Count);
    }
}
