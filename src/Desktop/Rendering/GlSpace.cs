using System.Numerics;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>The left-handed world (+X right, +Y up, +Z forward) as OpenGL's right-handed space sees it. Every matrix
/// is mirrored in z on both sides, S·M·S with S = diag(1, 1, −1): a mirrored matrix keeps its determinant, so meshes
/// are built as ordinary right-handed ones and keep their winding, and the camera ends up looking down −Z as OpenGL
/// expects. Matrices are row-vector ones as System.Numerics uses them; <see cref="ForShader"/> gives the column-vector
/// order GLSL reads. Pure.</summary>
internal static class GlSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An object's local-to-world matrix in OpenGL's space.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Mirror * localToWorld * Mirror;

    /// <summary>World to camera for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>,
    /// ignoring its scale as the engine's own projection does.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return Mirror * worldToCamera * Mirror;
    }

    /// <summary>OpenGL's perspective (depth to −1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>A world point or direction in OpenGL's space.</summary>
    public static Vector3 FromWorld(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>The matrix in the element order a GLSL mat4 uniform reads.</summary>
    public static Matrix4x4 ForShader(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>The inverse-transpose that carries normals, in the element order a GLSL uniform reads: for a row-vector
    /// model matrix that is simply its inverse.</summary>
    public static Matrix4x4 NormalForShader(Matrix4x4 model) => Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity;
}
