using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>All that decides how a 3D shape is drawn, captured once a frame by <see cref="SceneRenderer.Prepare"/>: it
/// is drawn from this, merged into <see cref="ShapeBatch{TMesh}"/> by it and hashed into the frame's signature.
/// Immutable.</summary>
internal readonly record struct ShapeLook(Matrix4x4 LocalToWorld, Color Colour, ShapeKind Kind, bool Unlit)
{
    public static ShapeLook Of(Shape shape) => new(shape.Transform.LocalToWorld, shape.Color, shape.Kind, shape.Unlit);

    public Vector3 Position => LocalToWorld.Translation;

    public void AddTo(ref Signature picture)
    {
        picture.Add(LocalToWorld);
        picture.Add(Colour);
        picture.Add((int)Kind);
        picture.Add(Unlit);
    }
}
