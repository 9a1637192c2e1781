using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Graphics;

/// <summary>The scene's light: one directional light, an ambient level and optional distance fog. The first live
/// one is used; without one the renderer uses its defaults. Lives with its scene object.</summary>
public sealed class Lighting : Component
{
    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.45f));
    public Color LightColor = new(1f, 0.97f, 0.9f);
    public Color Ambient = new(0.42f, 0.44f, 0.5f);
    public bool Fog;
    public Color FogColor = new(0.2f, 0.22f, 0.26f);
    public float FogStart = 8f;
    public float FogEnd = 30f;

    public static Lighting? Current => Scenes.FindFirstActive<Lighting>();
}
