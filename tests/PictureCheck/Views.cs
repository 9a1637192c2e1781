using System.Numerics;
using DispatchDesk.Bench;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.State;
using DispatchDesk.Game.Tests.Play;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Routes;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;
using Raylib_cs;

namespace DispatchDesk.PictureCheck;

/// <summary>The frame bench's views, played at each window size with every frame drawn by the pair and compared:
/// the menu, the seated countdown, the call screen while a call types, the map during a drive, on foot in the
/// tutorial, the window resized while seated, the pause card, turning between the screens, and a desk screen moved on
/// its own. Getting to a view is stepped undrawn.</summary>
internal sealed class Views(Engine engine, DrawerPair pair, IReadOnlyList<(int Width, int Height)> sizes, string? only)
{
    private const float StepSeconds = 1f / 60f;

    public static List<(int, int)>? ParseSizes(string? value)
    {
        var sizes = new List<(int, int)>();
        foreach (var part in (value ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.Split('x') is not [var w, var h] || !int.TryParse(w, out int width) || !int.TryParse(h, out int height) ||
                width < 1 || height < 1) return null;
            sizes.Add((width, height));
        }
        return sizes.Count > 0 ? sizes : null;
    }

    /// <summary>Plays every view at every size, printing a line for each; true when no frame differed.</summary>
    public bool PlayAll(int frames)
    {
        bool same = true;
        for (int s = 0; s < sizes.Count; s++)
        {
            var (width, height) = sizes[s];
            var other = sizes[(s + 1) % sizes.Count];
            Resize(width, height);
            var plays = new (string Name, Action Play)[]
            {
                ("menu", () => Menu(frames)),
                ("countdown", () => Countdown(frames)),
                ("call typing", () => CallTyping(frames)),
                ("drive", () => Drive(frames)),
                ("on foot", () => OnFoot(frames)),
                ($"resize to {other.Width}x{other.Height} and back", () => ResizeSeated(frames, other, (width, height))),
                ("pause card", () => PauseCard(frames)),
                ("turning between screens", () => Turning(frames)),
                ("desk screen moved alone", () => same &= ScreenMovedAlone(frames)),
            };
            foreach (var (name, play) in plays.Where(p => only is null || p.Name.StartsWith(only, StringComparison.Ordinal)))
            {
                pair.StartView($"{width}x{height} {name}");
                play();
                bool matched = pair.Differing == 0 && pair.Compared > 0;
                same &= matched;
                Console.WriteLine($"{pair.View}: {pair.Compared} frames compared, {pair.Skipped} kept undrawn, " +
                                  $"{pair.Differing} differing{(pair.Compared == 0 ? " (none compared)" : "")}" +
                                  (pair.Resized > 0 ? $", {pair.Resized} not compared (the window changed size between the two drawers)" : ""));
            }
        }
        return same;
    }

    private void Tick()
    {
        Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        engine.Tick(StepSeconds);
    }

    private void Drawn(int frames, Func<bool> goesOn, Action? between = null)
    {
        engine.Drawer = pair;
        try
        {
            for (int i = 0; i < frames && goesOn(); i++)
            {
                between?.Invoke();
                Tick();
            }
        }
        finally
        {
            engine.Drawer = null;
        }
    }

    private static void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 30 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
    }

    private void Load(string scene)
    {
        engine.Scenes.Load(scene);
        Tick();
    }

    // A returning player seated at the first level, the call not yet in.
    private void Seated()
    {
        var store = Settings.Store;
        GameStart.SeedReturningPlayer(store);
        foreach (var key in new[] { StaticVariables.LevelID_Pref, StaticVariables.LevelNumber_Pref, StaticVariables.Day_Pref, StaticVariables.isDayComplete })
            store.SetInt(key, 0);
        Load(GameScenes.Gameplay);
    }

    private void Menu(int frames)
    {
        Load(GameScenes.Home);
        Drawn(frames, () => true);
    }

    private void Countdown(int frames)
    {
        Seated();
        var calls = ReferenceManager.instance!._ScreensHandler!;
        Drawn(frames, () => !calls.IncomingCall!.ActiveInHierarchy);
    }

    // The call answered, its lines typed and the winning replies picked as they come.
    private void CallTyping(int frames)
    {
        Seated();
        var calls = ReferenceManager.instance!._ScreensHandler!;
        MapDrive.Until("the call comes in", () => calls.IncomingCall!.ActiveInHierarchy, Tick);
        Drawn(1, () => true);
        calls.IncomingCall!.Transform.Find("Accept Call")!.GetComponent<Button>()!.SimulateClick();
        var dialogue = calls.Chat!.View!;
        Tick();
        var replies = new Queue<int>(CallPaths.Winning(dialogue.Conversation!, bySending: true));
        Drawn(frames, () => dialogue.IsRunning, () =>
        {
            if (dialogue.ReplyButtons.Count > 0 && replies.Count > 0) MapDrive.ClickReply(dialogue, replies.Dequeue());
        });
    }

    private void Drive(int frames)
    {
        Seated();
        RouteMover vehicle = MapDrive.Dispatch(Tick);
        Drawn(frames, () => vehicle.IsMoving);
    }

    // A first launch after the rules: the tutorial's first steps, on foot in the office.
    private void OnFoot(int frames)
    {
        var store = Settings.Store;
        store.SetInt(StaticVariables.Tutorial_Pref, 0);
        store.SetInt(StaticVariables.isSitting, 0);
        store.SetInt(StaticVariables.RulesDone, 1);
        Load(GameScenes.Gameplay);
        Drawn(frames, () => true);
    }

    // Seated, the window changes size between two drawn frames and changes back later. Each change is let land
    // before the next frame, as a player's does between two frames of the game.
    private void ResizeSeated(int frames, (int Width, int Height) other, (int Width, int Height) own)
    {
        Seated();
        Drawn(frames / 3, () => true);
        Resize(other.Width, other.Height);
        Drawn(frames / 3, () => true);
        Resize(own.Width, own.Height);
        Drawn(frames / 3, () => true);
    }

    // Seated, the faced desk screen's canvas is lifted out of its monitor, no shape moving with it. Paused first, so
    // nothing else on the desk moves and the kept frames before it are skipped. Besides matching the whole frame, the
    // kept picture must have changed where the screen went.
    private bool ScreenMovedAlone(int frames)
    {
        Seated();
        var ui = ReferenceManager.instance!._UI_Handler!;
        ui.Pause();
        Drawn(frames / 2, () => true);
        var before = pair.KeptShown!;
        var eye = Camera.Main!.Transform;
        var faced = engine.Scenes.FindActive<Canvas>().Where(c => c.Mode == CanvasMode.WorldSpace)
            .MaxBy(c => Vector3.Dot(eye.Forward, Vector3.Normalize(c.Transform.Position - eye.Position)))!;
        faced.Transform.LocalPosition += new Vector3(0f, 0.06f, 0f);
        Drawn(frames / 2, () => true);
        ui.Resume();
        if (Picture.Difference(before, pair.KeptShown!) is not null) return true;
        Console.WriteLine($"{pair.View}: the kept picture did not change when '{faced.SceneObject.Name}' moved");
        return false;
    }

    // Seated, pressing the arrow to the next screen once the seat has rested a sixth of a second, to the end of the
    // row and back, as the frame bench does: moving frames and the still ones after them.
    private void Turning(int frames)
    {
        Seated();
        var seat = ReferenceManager.instance!._ScreenMover!;
        var left = seat.Swipe[0].GetComponent<Button>()!;
        var right = seat.Swipe[1].GetComponent<Button>()!;
        bool toTheRight = true;
        float lastYaw = float.NaN;
        int still = 0;
        Drawn(frames * 2, () => true, () =>
        {
            float yaw = seat.Transform.EulerAngles.Y;
            still = yaw == lastYaw ? still + 1 : 0;
            lastYaw = yaw;
            if (still < 10) return;
            if (!right.SceneObject.ActiveInHierarchy) toTheRight = false;
            if (!left.SceneObject.ActiveInHierarchy) toTheRight = true;
            var arrow = toTheRight ? right : left;
            if (!arrow.SceneObject.ActiveInHierarchy || !arrow.Interactable) return;
            arrow.SimulateClick();
            still = 0;
        });
    }

    // Seated and waiting, the pause card opened as the key would, then closed again.
    private void PauseCard(int frames)
    {
        Seated();
        var ui = ReferenceManager.instance!._UI_Handler!;
        Drawn(frames / 3, () => true);
        ui.Pause();
        Drawn(frames / 3, () => true);
        ui.Resume();
        Drawn(frames / 3, () => true);
    }
}
