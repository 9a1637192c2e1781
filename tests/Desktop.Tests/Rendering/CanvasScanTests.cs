/*
 * These tests build one small world-space canvas on a headless host and run CanvasScan over it.
 * The scan yields a signature, a list of drawing steps and a list of stamps, and each is checked
 * in turn. The signature tests take a value, change one thing and take it again, expecting a
 * difference only where the picture would differ. The other tests read the steps and stamps of a
 * single scan. The constructor's tree is the shared starting point, so changing its sizes or order
 * changes the expected numbers and step lists below.
 */
using System.Numerics;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Desktop.Tests.Running;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using Color = DispatchDesk.Platform.Core.Color;
using Image = DispatchDesk.Platform.Ui.Image;

namespace DispatchDesk.Desktop.Tests.Rendering;

/// <summary>Scanning a desk screen's canvas: its signature changes with anything that changes the picture and with
/// nothing else, the drawing order follows the hierarchy, and stamps are found where they lie. Builds a small canvas
/// on a headless host.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class CanvasScanTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every case starts with its own host and an
    /// unchanged canvas. Classes in the same collection do not run at the same time as each other.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas;
    private readonly Image _background, _gauge, _plain, _hiddenImage;
    private readonly Label _title, _hiddenLabel;
    private readonly RectTransform _panel;
    private readonly SceneObject _hidden, _elsewhere;

    public CanvasScanTests()
    {
        var screen = Canvas.CreateUiObject("Screen", null);
        _canvas = screen.AddComponent<Canvas>();
        _canvas.Mode = CanvasMode.WorldSpace;
        _canvas.WorldSize = new Vector2(1024f, 640f);
        _background = Ui<Image>("Background", screen.Transform);
        _background.RectTransform.Stretch();
        _panel = (RectTransform)Ui<Image>("Panel", screen.Transform).Transform;
        // Centred on the 1024 by 640 canvas, the 600 by 300 panel has its lower-left corner at
        // (512 - 300, 320 - 150) = (212, 170), which the drawing order test expects.
        _panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f));
        // The mask makes the scan put a clip step before the panel's children and another after
        // them.
        _panel.SceneObject.AddComponent<RectMask>();
        _title = Ui<Label>("Title", _panel);
        _title.Text = "Incoming call";
        _gauge = Ui<Image>("Gauge", _panel);
        // The gauge has a fill method, so its amount shows. The plain image is given none, which
        // lets a test change its amount without changing the picture.
        _gauge.Fill = FillMethod.Radial;
        _gauge.FillAmount = 0.25f;
        _plain = Ui<Image>("Plain", _panel);
        _plain.Picture = Dot("Dot", Color.White);
        _hidden = Canvas.CreateUiObject("Hidden", screen.Transform);
        // The parent is switched off while both children stay enabled themselves, so leaving them
        // out depends on the scan respecting the state of the parent.
        _hidden.SetActive(false);
        _hiddenLabel = Ui<Label>("Hidden Label", _hidden.Transform);
        _hiddenImage = Ui<Image>("Hidden Image", _hidden.Transform);
        // This object hangs outside the canvas and serves to show that changes elsewhere in the
        // scene do not reach the signature.
        _elsewhere = new SceneObject("Desk");
        _elsewhere.AddComponent<Shape>();
        // One frame is run before any test scans, so signatures are taken from a host that has
        // already stepped.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// True means that the signature must differ afterwards, false that it must stay equal. The
    /// names are matched by the switch in the test, so a new row needs a case of the same wording
    /// or it throws.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "the title's text", true },
        { "the title's colour", true },
        { "the title's size", true },
        { "the title's outline", true },
        { "the title's outline colour", true },
        { "the title turned to run upwards", true },
        { "the gauge's fill amount", true },
        { "the plain image's tint", true },
        { "the plain image's picture swapped for another", true },
        { "the panel's place", true },
        { "the hidden child shown", true },
        { "a stamp laid", true },
        { "the canvas's size", true },
        { "the same text set again", false },
        { "the same place set again", false },
        { "the fill amount of an unfilled image", false },
        { "the plain image's picture made again alike", false },
        { "the text of a label under a hidden child", false },
        { "the colour of a disabled image", false },
        { "the screen moved in the room", false },
        { "a shape elsewhere moved", false },
        { "frames passing", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_signature_changes_exactly_when_the_picture_would(string change, bool redraws)
    {
        ulong before = Signature();
        // Two scans of an untouched canvas must agree first; otherwise a later difference would
        // prove nothing about the change.
        Assert.Equal(before, Signature());
        switch (change)
        {
            case "the title's text": _title.Text = "Incoming call!"; break;
            case "the title's colour": _title.Color = new Color(1f, 0.9f, 0.9f); break;
            case "the title's size": _title.FontSize = 30f; break;
            case "the title's outline": _title.OutlineWidth = 3f; break;
            case "the title's outline colour": _title.OutlineColor = new Color(0.1f, 0f, 0f); break;
            case "the title turned to run upwards": _title.Vertical = true; break;
            case "the gauge's fill amount": _gauge.FillAmount = 0.5f; break;
            case "the plain image's tint": _plain.Tint = new Color(0.8f, 0.8f, 0.8f); break;
            // The name stays "Dot" while the disc turns black, and the case below does the reverse
            // with a new name and the same disc. Together they require the signature to follow
            // what a picture shows, not its name or which object it is.
            case "the plain image's picture swapped for another": _plain.Picture = Dot("Dot", Color.Black); break;
            case "the plain image's picture made again alike": _plain.Picture = Dot("Dot again", Color.White); break;
            case "the panel's place": _panel.AnchoredPosition = new Vector2(0f, 1f); break;
            case "the hidden child shown": _hidden.SetActive(true); break;
            case "a stamp laid": Canvas.CreateUiObject("Stamp", _canvas.Transform).AddComponent<MaskStamp>(); break;
            case "the canvas's size": _canvas.WorldSize = new Vector2(1024f, 600f); break;
            // Building the string from characters gives a new object with equal text, so a
            // signature based on references would fail here.
            case "the same text set again": _title.Text = new string("Incoming call".ToCharArray()); break;
            case "the same place set again": _panel.AnchoredPosition = _panel.AnchoredPosition; break;
            case "the fill amount of an unfilled image": _plain.FillAmount = 0.1f; break;
            case "the text of a label under a hidden child": _hiddenLabel.Text = "Not shown"; break;
            case "the colour of a disabled image":
                _plain.Enabled = false;
                // Disabling the image may itself change the picture, so the starting value is
                // taken again after that. Only the colour change is then under test.
                before = Signature();
                _plain.Color = Color.Black;
                break;
            case "the screen moved in the room": _canvas.Transform.Position += new Vector3(0.5f, 0f, 0.2f); break;
            case "a shape elsewhere moved": _elsewhere.Transform.Position = Vector3.One; break;
            case "frames passing": _host.Step(10); break;
            default: throw new ArgumentException(change);
        }
        // The host steps once more before the comparison, so that work done during a frame cannot
        // alter the signature unnoticed.
        _host.Step();
        if (redraws) Assert.NotEqual(before, Signature());
        else Assert.Equal(before, Signature());
    }

    [Fact]
    public void A_text_changed_back_gives_the_signature_it_had()
    {
        // The signature has to depend on the present state alone. A counter raised at each change
        // would pass the first comparison and fail the last, since restoring the text must restore
        // the value.
        ulong before = Signature();
        _title.Text = "Line 2";
        Assert.NotEqual(before, Signature());
        _title.Text = "Incoming call";
        Assert.Equal(before, Signature());
    }

    [Fact]
    public void Parts_are_drawn_in_hierarchy_order_inside_their_rect_masks_and_hidden_ones_are_left_out()
    {
        var scan = new CanvasScan();
        scan.Run(_canvas);
        // Clip steps have no part, so they are written as their kind alone, while the others carry
        // the part's name. The hidden label and image must be absent from the list.
        var steps = scan.Items.Select(i => i.Part is { } part ? $"{i.Kind} {part.Name}" : $"{i.Kind}").ToList();
        Assert.Equal(["Image Background", "Image Panel", "BeginClip", "Label Title", "Image Gauge", "Image Plain", "EndClip"], steps);
        Assert.Equal(new UiRect(new Vector2(212f, 170f), new Vector2(600f, 300f)), scan.Items[1].Rect);
        Assert.DoesNotContain(scan.Items, i => ReferenceEquals(i.Part, _hiddenImage));
    }

    [Fact]
    public void A_nested_canvas_is_left_to_be_drawn_on_its_own()
    {
        var inner = Canvas.CreateUiObject("Inner Canvas", _canvas.Transform);
        inner.AddComponent<Canvas>();
        // The inner label is active and has text, so it would be listed if the scan went down into
        // the nested canvas.
        Ui<Label>("Inner Label", inner.Transform).Text = "elsewhere";
        var scan = new CanvasScan();
        scan.Run(_canvas);
        Assert.DoesNotContain(scan.Items, i => i.Part?.Name == "Inner Label");
    }

    [Fact]
    public void Stamps_lie_where_their_rectangles_are_scaled_about_their_pivots_and_only_live_ones_count()
    {
        var laid = Canvas.CreateUiObject("Stamp", _canvas.Transform);
        var stamp = laid.AddComponent<MaskStamp>();
        var rect = (RectTransform)laid.Transform;
        // With anchor and pivot both at zero, the rectangle's lower-left corner is at (100, 200)
        // and stays there when it is scaled.
        rect.Place(Vector2.Zero, new Vector2(100f, 200f), new Vector2(40f, 20f), pivot: Vector2.Zero);
        rect.LocalScale = new Vector3(2f, 3f, 1f);
        var off = Canvas.CreateUiObject("Lifted Stamp", _canvas.Transform).AddComponent<MaskStamp>();
        // Only the component is disabled and its object stays active, so the single stamp expected
        // below shows that the component's own switch counts.
        off.Enabled = false;

        var scan = new CanvasScan();
        scan.Run(_canvas);
        var circle = Assert.Single(scan.Stamps);
        Assert.Same(stamp, circle.Stamp);
        // 40×20 grown to 80×60 from its bottom-left corner at (100, 200).
        Assert.Equal(new Vector2(140f, 230f), circle.Centre);
        // The radii are half the grown size, 80 / 2 and 60 / 2. Unequal scaling therefore gives an
        // ellipse, with one radius for each axis.
        Assert.Equal(new Vector2(40f, 30f), circle.Radii);
    }

    private ulong Signature()
    {
        // A new scan is used each time, so equal values cannot come from something an earlier scan
        // remembered.
        var scan = new CanvasScan();
        scan.Run(_canvas);
        return scan.Signature;
    }

    /// <summary>
    /// A 10 by 10 picture with a disc of radius 4 in the middle. Calls with the same colour give
    /// pictures that look alike but are separate objects.
    /// </summary>
    private static Picture Dot(string name, Color colour) => Picture.Draw(name, 10f, 10f).Disc(new Vector2(5f, 5f), 4f, colour).Build();

    private static T Ui<T>(string name, Transform parent) where T : Component, new() => Canvas.CreateUiObject(name, parent).AddComponent<T>();
}
