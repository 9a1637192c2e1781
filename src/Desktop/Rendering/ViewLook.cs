using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>The eye and the light the 3D scene is drawn with, captured once a frame: where the camera stands and looks,
/// its lens and background, and the scene's light and fog. The scene is drawn from this and the frame's signature
/// hashes it. Immutable.</summary>
internal readonly record struct ViewLook(Vector3 Eye, Quaternion Rotation, float VerticalFieldOfView, float Aspect, float NearPlane, float FarPlane,
    Color Background, Vector3 LightDirection, Color LightColour, Color Ambient, bool Fog, Color FogColour, float FogStart, float FogEnd)
{
    // What a scene without a Lighting component is lit by: the component's own defaults.
    private static readonly Lighting DefaultLighting = new();

    /// <param name="lighting">The scene's light, or null for the defaults.</param>
    public static ViewLook Of(Camera camera, Lighting? lighting)
    {
        lighting ??= DefaultLighting;
        return new(camera.Transform.Position, camera.Transform.Rotation, camera.VerticalFieldOfView, camera.Aspect, camera.NearPlane, camera.FarPlane,
            camera.Background, lighting.Direction, lighting.LightColor, lighting.Ambient, lighting.Fog, lighting.FogColor, lighting.FogStart,
            lighting.FogEnd);
    }

    public Matrix4x4 ViewProjection =>
        GlSpace.View(Eye, Rotation) * GlSpace.Projection(VerticalFieldOfView, Aspect, NearPlane, FarPlane);

    public void AddTo(ref Signature picture)
    {
        picture.Add(Eye);
        picture.Add(Rotation);
        picture.Add(VerticalFieldOfView);
        picture.Add(Aspect);
        picture.Add(NearPlane);
        picture.Add(FarPlane);
        picture.Add(Background);
        picture.Add(LightDirection);
        picture.Add(LightColour);
        picture.Add(Ambient);
        picture.Add(Fog);
        picture.Add(FogColour);
        picture.Add(FogStart);
        picture.Add(FogEnd);
    }
}
