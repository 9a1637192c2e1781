using Raylib_cs;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>A <see cref="MeshData"/> uploaded to the GPU as a vertex array. Drawn with whatever program is bound.
/// Made once when the renderer starts and unloaded before the window closes.</summary>
internal sealed class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private bool _unloaded;

    public unsafe GpuMesh(MeshData data)
    {
        _mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocIndices();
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
        Raylib.UploadMesh(ref _mesh, false);
    }

    public unsafe void Draw()
    {
        if (!Rlgl.EnableVertexArray(_mesh.VaoId)) return;
        Rlgl.DrawVertexArrayElements(0, _mesh.TriangleCount * 3, null);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_unloaded) return;
        _unloaded = true;
        Raylib.UnloadMesh(_mesh);
    }
}
