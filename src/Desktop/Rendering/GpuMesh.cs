/*
 * Copies a mesh's managed arrays into raylib's own buffers, uploads them once, and then draws from
 * the GPU copy. The constructor, Draw and Dispose share one raylib mesh, so all three need the
 * window's OpenGL context open.
 */
using Raylib_cs;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>A <see cref="MeshData"/> uploaded to the GPU as a vertex array, with a colour per vertex when given. Drawn
/// with whatever program is bound. Unloaded when disposed, before the window closes.</summary>
internal sealed class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private bool _unloaded;

    /// <summary>
    /// When given, colors needs one entry per position, in the same order, since both are indexed
    /// by vertex.
    /// </summary>
    public unsafe GpuMesh(MeshData data, Raylib_cs.Color[]? colors = null)
    {
        _mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocIndices();
        if (colors is not null)
        {
            _mesh.AllocColors();
            var bytes = _mesh.ColorsAs<byte>();
            for (int i = 0; i < colors.Length; i++)
            {
                bytes[i * 4] = colors[i].R;
                bytes[i * 4 + 1] = colors[i].G;
                bytes[i * 4 + 2] = colors[i].B;
                bytes[i * 4 + 3] = colors[i].A;
            }
        }
        var positions = _mesh.VerticesAs<float>();
        var normals = _mesh.NormalsAs<float>();
        var texCoords = _mesh.TexCoordsAs<float>();
        for (int i = 0; i < data.Positions.Length; i++)
        {
            positions[i * 3] = data.Positions[i].X;
            positions[i * 3 + 1] = data.Positions[i].Y;
            positions[i * 3 + 2] = data.Positions[i].Z;
            normals[i * 3] = data.Normals[i].X;
            normals[i * 3 + 1] = data.Normals[i].Y;
            normals[i * 3 + 2] = data.Normals[i].Z;
            texCoords[i * 2] = data.TexCoords[i].X;
            texCoords[i * 2 + 1] = data.TexCoords[i].Y;
        }
        data.Indices.CopyTo(_mesh.IndicesAs<ushort>());
        // Passed by ref because the upload writes the vertex array's id into the struct, which
        // Draw reads; false asks for static buffers.
        Raylib.UploadMesh(ref _mesh, false);
    }

    public unsafe void Draw()
    {
        if (!Rlgl.EnableVertexArray(_mesh.VaoId)) return;
        // Counts indices, not triangles: a box's 12 triangles give 36. Null starts at the
        // beginning of the vertex array's index buffer.
        Rlgl.DrawVertexArrayElements(0, _mesh.TriangleCount * 3, null);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        // UnloadMesh frees native memory as well as GPU buffers, so a second call must not reach
        // it.
        if (_unloaded) return;
        _unloaded = true;
        Raylib.UnloadMesh(_mesh);
    }
}
