using System.Numerics;
using System.Reflection;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Desktop.Tests.Running;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using Color = DispatchDesk.Platform.Core.Color;
using Image = DispatchDesk.Platform.Ui.Image;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>Every public field (and settable property) of a component the renderer draws is in that component's look,
/// or listed here as not drawn with the reason: each is changed on its own, and its look must change with it. A field
/// added to a component and forgotten in its look would otherwise draw stale or half. Runs on a headless host.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class LookFieldTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LookFieldTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    public void Dispose() => _host.Dispose();

    // What the renderer reads from a component besides its look, and why that is not drawn.
    private static readonly Dictionary<(Type, string), string> NotDrawn = new()
    {
        [(typeof(Image), nameof(Image.RaycastTarget))] = "decides pointer hits only",
        [(typeof(Camera), nameof(Camera.IsMain))] = "picks the camera the frame is drawn from; the look is that camera's",
    };

    public static TheoryData<string> Drawn => new() { "image", "label", "shape", "canvas", "camera", "lighting" };

    // A component set up so that each of its drawn fields shows (a filled image, so its fill amount counts), and the
    // look the renderer captures of it.
    private static (Component Part, Func<object> Look) Made(string kind)
    {
        var obj = Canvas.CreateUiObject(kind, null);
        switch (kind)
        {
            case "image":
                var image = obj.AddComponent<Image>();
                image.Fill = FillMethod.Horizontal;
                return (image, () => ImageLook.Of(image));
            case "label":
                var label = obj.AddComponent<Label>();
                return (label, () => LabelLook.Of(label));
            case "shape":
                var shape = obj.AddComponent<Shape>();
                return (shape, () => ShapeLook.Of(shape));
            case "canvas":
                var canvas = obj.AddComponent<Canvas>();
                return (canvas, () => CanvasLook.Of(canvas));
            case "camera":
                var camera = obj.AddComponent<Camera>();
                return (camera, () => ViewLook.Of(camera, null));
            case "lighting":
                var eye = new SceneObject("Eye").AddComponent<Camera>();
                var lighting = obj.AddComponent<Lighting>();
                return (lighting, () => ViewLook.Of(eye, lighting));
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(Drawn))]
    public void Every_public_field_of_a_drawn_component_changes_its_look_or_is_listed_as_not_drawn(string kind)
    {
        var type = Made(kind).Part.GetType();
        var forgotten = new List<string>();
        foreach (var member in Members(type))
        {
            if (NotDrawn.ContainsKey((type, member.Name))) continue;
            // Each on a component of its own, so one change does not hide another (an image's fill turned off).
            var (part, look) = Made(kind);
            object before = look();
            Assert.True(TryChange(part, member), $"{type.Name}.{member.Name}: the test cannot change a {TypeOf(member).Name}; teach it how");
            if (Equals(before, look())) forgotten.Add(member.Name);
        }
        Assert.True(forgotten.Count == 0,
            $"{type.Name}: {string.Join(", ", forgotten)} changed and its look did not; capture it in the look, or list it in NotDrawn with why");
    }

    [Fact]
    public void Every_field_listed_as_not_drawn_still_exists()
    {
        foreach (var (type, name) in NotDrawn.Keys)
            Assert.Contains(name, Members(type).Select(m => m.Name));
    }

    private static IEnumerable<MemberInfo> Members(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (var field in type.GetFields(flags))
            if (!field.IsInitOnly) yield return field;
        foreach (var property in type.GetProperties(flags))
            if (property.SetMethod is { IsPublic: true }) yield return property;
    }

    private static Type TypeOf(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    // Sets the member to the first candidate value that reads back different from what it held.
    private static bool TryChange(object part, MemberInfo member)
    {
        object? Get() => member is FieldInfo f ? f.GetValue(part) : ((PropertyInfo)member).GetValue(part);
        void Set(object? v)
        {
            if (member is FieldInfo f) f.SetValue(part, v);
            else ((PropertyInfo)member).SetValue(part, v);
        }
        object? now = Get();
        foreach (var candidate in Candidates(TypeOf(member), now))
        {
            Set(candidate);
            if (!Equals(Get(), now)) return true;
        }
        return false;
    }

    private static IEnumerable<object?> Candidates(Type type, object? now)
    {
        if (type == typeof(float)) return [(float)now! + 100f, 0.5f, 0f];
        if (type == typeof(int)) return [(int)now! + 1];
        if (type == typeof(bool)) return [!(bool)now!];
        if (type == typeof(string)) return [(string?)now + "x"];
        if (type == typeof(Color)) return [new Color(0.25f, 0.5f, 0.75f, 0.6f), new Color(0.1f, 0.2f, 0.3f, 0.4f)];
        if (type == typeof(Vector2)) return [(Vector2)now! + new Vector2(7f, 11f)];
        if (type == typeof(Vector3)) return [Vector3.Normalize((Vector3)now! + new Vector3(0.3f, 0.1f, -0.2f))];
        if (type == typeof(Picture)) return [Picture.Draw("changed", 10f, 10f).Disc(new Vector2(5f, 5f), 4f, Color.White).Build()];
        if (type.IsEnum) return Enum.GetValues(type).Cast<object?>().Where(v => !Equals(v, now));
        return [];
    }
}
