/*
 * Checks the geometry of the unit meshes from MeshData: winding, normals, size, centring and
 * texture coordinates. Make turns a name from the test data into a mesh, and the tests walk its
 * index array three entries at a time. The winding test ties triangles to their normals, while the
 * outward test ties them to the solid's centre, so together they catch normals and triangles that
 * are both turned inwards.
 */
using System.Numerics;
using DispatchDesk.Desktop.Rendering;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>The unit solids: their size, and that every triangle winds counter-clockwise seen from the side its normals
/// point to, which for the closed solids is outwards, so back-face culling keeps the outside. Pure.</summary>
public sealed class MeshDataTests
{
    public static TheoryData<string> Solids => new() { "box", "plane", "cylinder", "quad" };

    /// <summary>
    /// The last arm takes any other name, so a solid added to Solids needs an arm of its own here,
    /// or the quad is tested in its place.
    /// </summary>
    private static MeshData Make(string name) => name switch
    {
        "box" => MeshData.Box(),
        "plane" => MeshData.Plane(),
        "cylinder" => MeshData.Cylinder(24),
        _ => MeshData.Quad(),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_triangle_faces_the_way_its_normals_point(string solid)
    {
        var mesh = Make(solid);
        Assert.NotEmpty(mesh.Indices);
        Assert.Equal(0, mesh.Indices.Length % 3);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = (mesh.Indices[t * 3], mesh.Indices[t * 3 + 1], mesh.Indices[t * 3 + 2]);
            // By the right-hand rule this cross product points at the viewer who sees a, b, c run
            // counter-clockwise. Its length is twice the triangle's area, so a near-zero length
            // means a flat triangle.
            var facing = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(facing.Length() > 1e-6f, $"{solid} triangle {t} has no area");
            // Each corner is checked because vertices of one triangle may carry different normals.
            // A positive dot product is enough, so a normal may lean away from the flat face.
            foreach (int v in new[] { a, b, c })
            {
                Assert.Equal(1f, mesh.Normals[v].Length(), 4);
                Assert.True(Vector3.Dot(facing, mesh.Normals[v]) > 0f, $"{solid} triangle {t} winds against its normal at vertex {v}");
            }
        }
    }

    /// <summary>
    /// The plane and the quad are left out because they pass through the origin: their centroids
    /// lie in their own surface, and the dot product would be 0.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    public void A_closed_solid_faces_outwards(string solid)
    {
        var mesh = Make(solid);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t * 3]], mesh.Positions[mesh.Indices[t * 3 + 1]], mesh.Positions[mesh.Indices[t * 3 + 2]]);
            var facing = Vector3.Cross(b - a, c - a);
            // The triangle's centroid, seen as a direction from the origin, points outwards for a
            // convex solid centred there, so the facing must agree with it.
            Assert.True(Vector3.Dot(facing, (a + b + c) / 3f) > 0f, $"{solid} triangle {t} faces inwards");
        }
    }

    [Theory]
    [InlineData("box", 1f, 1f, 1f)]
    [InlineData("cylinder", 1f, 1f, 1f)]
    [InlineData("plane", 1f, 0f, 1f)]
    [InlineData("quad", 1f, 1f, 0f)]
    public void Each_solid_is_one_unit_across_and_centred(string solid, float x, float y, float z)
    {
        var mesh = Make(solid);
        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        // Compared without a tolerance, so the extreme corners have to land on exactly half a
        // unit. An expected 0 marks the axis along which the mesh is flat.
        Assert.Equal(new Vector3(x, y, z), max - min);
        Assert.Equal(Vector3.Zero, (max + min) / 2f);
    }

    [Fact]
    public void The_plane_faces_up_and_the_quad_faces_along_z_with_texture_coordinates_from_its_bottom_left()
    {
        Assert.All(MeshData.Plane().Normals, n => Assert.Equal(Vector3.UnitY, n));
        var quad = MeshData.Quad();
        Assert.All(quad.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        // Shifting by half a unit maps the corner (-0.5, -0.5) to (0, 0) and (0.5, 0.5) to (1, 1).
        // Desk screens rely on this to show each canvas point at its own place.
        for (int i = 0; i < quad.Positions.Length; i++)
            Assert.Equal(new Vector2(quad.Positions[i].X + 0.5f, quad.Positions[i].Y + 0.5f), quad.TexCoords[i]);
    }
}
