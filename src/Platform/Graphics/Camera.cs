using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Graphics;

/// <summary>A perspective camera looking along its object's +Z, with +Y up. The main camera is the first live one
/// marked <see cref="IsMain"/>. Lives with its scene object.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees, for a window wide enough to show <see cref="MinHorizontalFieldOfView"/>
    /// across; the view is drawn with <see cref="VerticalFieldOfView"/>.</summary>
    public float FieldOfView = 60f;
    /// <summary>Degrees across that the view keeps in any window: in a window too narrow to show them at
    /// <see cref="FieldOfView"/>, the vertical field of view widens until it does. 0 keeps the vertical one always.</summary>
    public float MinHorizontalFieldOfView;
    public float NearPlane = 0.05f;
    public float FarPlane = 200f;
    public bool IsMain = true;
    public Color Background = new(0.08f, 0.09f, 0.11f);

    public static Camera? Main
    {
        get
        {
            // Asked many times a frame: the engine's kept list of cameras, not a search of the scene.
            foreach (var c in Engine.Current.Registered(typeof(Camera)))
                if (c is Camera { IsDestroyed: false, IsMain: true, IsLive: true } camera) return camera;
            return null;
        }
    }

    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>The vertical field of view in degrees that the view is drawn and hit-tested with in the window as it is.</summary>
    public float VerticalFieldOfView
    {
        get
        {
            if (MinHorizontalFieldOfView <= 0f) return FieldOfView;
            float across = MathF.Tan(MinHorizontalFieldOfView * 0.5f * MathX.Deg2Rad) / Aspect;
            return MathF.Max(FieldOfView, 2f * MathF.Atan(across) * MathX.Rad2Deg);
        }
    }

    /// <summary>The ray from the camera through a window pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        float tanHalf = MathF.Tan(VerticalFieldOfView * 0.5f * MathX.Deg2Rad);
        float nx = Screen.Width > 0 ? pixel.X / Screen.Width * 2f - 1f : 0f;
        float ny = Screen.Height > 0 ? pixel.Y / Screen.Height * 2f - 1f : 0f;
        var local = new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f);
        var direction = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position, direction);
    }

    /// <summary>The window pixel (origin bottom-left) a world point projects to, with its depth in front of the camera
    /// in Z (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float tanHalf = MathF.Tan(VerticalFieldOfView * 0.5f * MathX.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        float nx = local.X / (local.Z * tanHalf * Aspect);
        float ny = local.Y / (local.Z * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (ny + 1f) * 0.5f * Screen.Height, local.Z);
    }
}
