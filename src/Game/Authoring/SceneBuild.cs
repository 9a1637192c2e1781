/*
 * Creates, parents and places objects for the authoring classes, so that they need only set what
 * is special to them. Box and Cylinder share Solid, which gives both the same transform and Shape
 * setup, while Group makes a bare object to hang others on. On the UI side Panel and Text both
 * start from Rect, then add and return their own component. Nothing is remembered between calls.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Authoring;

/// <summary>Small authoring helpers shared by the scene builders: lit shapes and UI rectangles.</summary>
internal static class SceneBuild
{
    /// <summary>
    /// With a null parent the object stays at the top of the scene, and position is then a world
    /// position. The yaw is in degrees about the vertical axis.
    /// </summary>
    public static SceneObject Group(string name, Transform? parent, Vector3 position, float yaw = 0f)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return obj;
    }

    /// <summary>A box of the given size, centred at <paramref name="position"/> in its parent.</summary>
    public static Shape Box(string name, Transform parent, Vector3 position, Vector3 size, Color color, float yaw = 0f, bool unlit = false) =>
        Solid(name, ShapeKind.Box, parent, position, size, color, yaw, unlit);

    /// <summary>
    /// The diameter serves for both x and z, so 1.1 across and 0.02 high becomes a size of (1.1,
    /// 0.02, 1.1). A cylinder starts lit; set Unlit on the result to change that.
    /// </summary>
    public static Shape Cylinder(string name, Transform parent, Vector3 position, float diameter, float height, Color color) =>
        Solid(name, ShapeKind.Cylinder, parent, position, new Vector3(diameter, height, diameter), color, 0f, false);

    private static Shape Solid(string name, ShapeKind kind, Transform parent, Vector3 position, Vector3 size, Color color, float yaw, bool unlit)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        // The size is applied as scale, so anything parented to the shape is scaled too: under a
        // box 2 wide, a local offset of 0.5 lands 1 unit away. Parent to a Group to avoid this.
        obj.Transform.LocalScale = size;
        obj.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var shape = obj.AddComponent<Shape>();
        shape.Kind = kind;
        shape.Color = color;
        shape.Unlit = unlit;
        return shape;
    }

    /// <summary>Makes a solid something the walking body cannot pass through: a collider matching its box.</summary>
    public static Shape Blocking(this Shape shape)
    {
        shape.SceneObject.AddComponent<Platform.Physics.Collider>();
        return shape;
    }

    /// <summary>A UI rectangle placed by its anchor point, offset and size.</summary>
    public static SceneObject Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Canvas.CreateUiObject(name, parent);
        ((RectTransform)obj.Transform).Place(anchor, position, size);
        return obj;
    }

    /// <summary>
    /// A corner of half the size gives a disc, as with 11 on a 22 by 22 dot; zero leaves the
    /// corners square.
    /// </summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 0f)
    {
        var image = Rect(name, parent, anchor, position, size).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        return image;
    }

    public static Label Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Rect(name, parent, anchor, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// Only for UI objects: the cast throws if the object's transform is not a RectTransform.
    /// </summary>
    public static RectTransform Rt(this SceneObject obj) => (RectTransform)obj.Transform;
}
