using System.Numerics;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using Color = DispatchDesk.Platform.Core.Color;
using Image = DispatchDesk.Platform.Ui.Image;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>The same scene played headless beside a window, from a store seeded alike and at the window's size, and
/// given the same clicks: it says where each control is seen in the window and what it looks like there, so the window
/// can be played without knowing the layout. Pixels are counted from the top, as in a screenshot.</summary>
internal sealed class GameplayTwin : IDisposable
{
    private const int ColourTolerance = 12;

    public readonly HeadlessHost Host;

    private GameplayTwin(HeadlessHost host) => Host = host;

    public static GameplayTwin Start(string dataFolder, string scene, int width = 1280, int height = 720)
    {
        var host = new HeadlessHost(dataFolder);
        Screen.Width = width;
        Screen.Height = height;
        GameStart.Prepare(host.Scenes);
        host.Start(scene);
        host.Step();
        return new GameplayTwin(host);
    }

    public ReferenceManager Registry => ReferenceManager.instance!;
    public Level_Manager Levels => Registry._Level_Manager!;
    public ScreensHandler Calls => Registry._ScreensHandler!;
    public Game.UI.UI_Handler Panels => Registry._UI_Handler!;
    public DialogueView Dialogue => Calls.Chat!.View!;

    public void Until(string what, Func<bool> condition, int maxFrames = 3600) => Host.Until(what, condition, maxFrames);

    /// <summary>Where the middle of a control is seen.</summary>
    public Vector2 Pixel(Component control) => TopDown(Host.PixelOf((RectTransform)control.Transform));

    public Vector2 Pixel(Vector3 world)
    {
        var seen = Camera.Main!.WorldToScreenPoint(world);
        return TopDown(new Vector2(seen.X, seen.Y));
    }

    /// <summary>The pixel box a UI object covers, shown or not: left, top, right, bottom.</summary>
    public (int Left, int Top, int Right, int Bottom) Box(SceneObject obj)
    {
        var rect = (RectTransform)obj.Transform;
        var area = rect.CanvasRect;
        var corners = new[] { area.Min, area.Max, new Vector2(area.Min.X, area.Max.Y), new Vector2(area.Max.X, area.Min.Y) }
            .Select(c => EventSystem.CanvasToScreen(rect, c) ?? throw new InvalidOperationException($"'{obj.Name}' is out of sight"))
            .Select(TopDown).ToList();
        return ((int)corners.Min(c => c.X), (int)corners.Min(c => c.Y), (int)MathF.Ceiling(corners.Max(c => c.X)), (int)MathF.Ceiling(corners.Max(c => c.Y)));
    }

    /// <summary>Clicks the control here, as the window is clicked.</summary>
    public void Click(Component control)
    {
        Host.Click((RectTransform)control.Transform);
        // The mouse then rests out of the way, as the window's does, so no control here is left hovered.
        Host.Input.MousePosition = new Vector2(2f, Screen.Height - 2f);
        Host.Step();
    }

    /// <summary>Where a control's flat colour is seen now: across the top and bottom of its face, where its caption
    /// does not reach. Kept after the control itself is gone.</summary>
    public Look LookOf(Component control)
    {
        var image = control.GetComponent<Image>() ?? throw new ArgumentException($"'{control.Name}' has no image", nameof(control));
        var rect = image.RectTransform;
        var area = rect.CanvasRect;
        var points = new List<Vector2>();
        // Clear of rounded corners and of the filtered edge, which blends with what is behind.
        foreach (float v in new[] { 0.2f, 0.8f })
            for (int i = 2; i <= 6; i++)
                if (EventSystem.CanvasToScreen(rect, area.Min + area.Size * new Vector2(i / 8f, v)) is { } pixel) points.Add(TopDown(pixel));
        return new Look(control.Name, image.Color * image.Tint, points);
    }

    /// <summary>Whether <paramref name="shot"/> shows the control as it looks here.</summary>
    public bool Shows(PngPicture shot, Component control) => LookOf(control).SeenIn(shot);

    public sealed record Look(string Name, Color Colour, List<Vector2> Points)
    {
        public bool SeenIn(PngPicture shot)
        {
            var inside = Points.Where(p => p.X >= 0 && p.Y >= 0 && p.X < shot.Width && p.Y < shot.Height).ToList();
            int seen = inside.Count(p => PngPicture.Near(shot[(int)p.X, (int)p.Y], Colour, ColourTolerance));
            return inside.Count > 0 && seen * 10 >= inside.Count * 7;
        }
    }

    public void Dispose() => Host.Dispose();

    private static Vector2 TopDown(Vector2 pixel) => new(pixel.X, Screen.Height - pixel.Y);
}
