/*
 * Runs the office and home scenes on a headless host and checks them from the player's side:
 * turning and walking the body, aiming the seat at the desk screens, and what the built scenes
 * hold. Each test makes its own game or host and disposes it, so no test builds on another's
 * objects. Input and transforms are set first, then frames are stepped, and only then are
 * positions, hits and names read.
 */
using System.Numerics;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Graphics;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Authoring;

public class OfficeSceneTests
{
    private static HeadlessHost Gameplay() => Play.GameplayHost.Seated().Host;

    [Fact]
    public void A_drag_across_the_look_field_turns_the_walking_body_a_good_part_of_a_turn()
    {
        // A new day starts on foot at the door.
        using var game = Play.GameplayHost.Seated(levelId: 2, more: h => h.Store.SetInt(StaticVariables.DayCompleted_Pref, 1));
        game.Step(2);
        var body = game.Seat.RootPlayer!;
        var field = (RectTransform)game.Panels.UI_Objects[0].Object_Name!.Transform;
        Assert.True(field.SceneObject.ActiveInHierarchy);
        float before = body.Transform.EulerAngles.Y;
        var centre = game.Host.PixelOf(field);
        // Sweeps 600 pixels leftwards through the field's centre over 30 frames; the check below
        // takes the size of the turn, not its direction.
        game.Host.Drag(centre + new Vector2(300f, 0f), centre - new Vector2(300f, 0f), frames: 30);
        // Wraps the yaw change into half a turn, so crossing 0/360 does not spoil it: from 10 to
        // 280 the raw change is 270, (270 + 540) % 360 is 90, less 180 is -90, so 90 degrees.
        // Adding 540 keeps the value positive when the raw change is negative.
        float turned = MathF.Abs(((body.Transform.EulerAngles.Y - before) % 360f + 540f) % 360f - 180f);
        Assert.InRange(turned, 60f, 150f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    [InlineData(225f)]   // straight at the desk
    public void Walking_on_into_a_wall_or_the_desk_stops_there(float yaw)
    {
        using var game = Play.GameplayHost.FirstLaunch(h => h.Store.SetInt(StaticVariables.RulesDone, 1));
        var body = game.Seat.RootPlayer!;
        var walker = body.GetComponent<DispatchDesk.Platform.FirstPerson.FirstPersonWalker>()!;
        walker.Enabled = true;
        game.Panels.Enable_UI_Object(DispatchDesk.Game.UI.UI_Gameplay_Enum.Joystick);
        body.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        // The key stays down through all eight seconds, so the body keeps pushing at whatever
        // stops it.
        game.Host.Input.SetKey(DispatchDesk.Platform.Input.Key.W, true);
        game.Host.StepSeconds(8f);
        var p = body.Transform.Position;
        Assert.InRange(p.X, OfficeRoom.MinX, OfficeRoom.MaxX);
        Assert.InRange(p.Z, OfficeRoom.MinZ, OfficeRoom.MaxZ);
        // Nor through the desk: the body stays outside the desk tops' reach around the seat.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(DeskSet.SeatPosition.X, DeskSet.SeatPosition.Z)) > 0.4f ||
                    p.Z > DeskSet.SeatPosition.Z, $"the body ended at {p}, inside the desk");
    }

    [Theory]
    [InlineData(150f, "Squad Screen Canvas")]
    [InlineData(180f, "Map Screen Canvas")]
    [InlineData(210f, "Call Screen Canvas")]
    public void Each_seat_yaw_faces_its_desk_screen_square_on(float yaw, string screen)
    {
        using var host = Gameplay();
        var seat = host.Engine.Objects.Single(o => o.Name == "Seat");
        seat.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        host.Step();

        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // The hit may be a child of the screen, so the canvas is looked up through its parents.
        var hit = EventSystem.Current!.Hit(centre, out var camera);
        Assert.NotNull(camera);
        Assert.Equal(screen, hit?.GetComponentInParent<Canvas>()?.Name);

        // The whole screen fits in the view: all four corners project inside the window.
        var canvas = hit!.GetComponentInParent<Canvas>()!;
        foreach (var corner in new[] { Vector2.Zero, new(1f, 0f), new(0f, 1f), Vector2.One })
        {
            // Corners are fractions of the canvas, scaled by its size: (1, 0) becomes (width, 0).
            // A corner without a pixel fails before the range checks.
            var pixel = EventSystem.CanvasToScreen((RectTransform)canvas.Transform, corner * canvas.WorldSize);
            Assert.NotNull(pixel);
            Assert.InRange(pixel!.Value.X, 0f, Screen.Width);
            Assert.InRange(pixel.Value.Y, 0f, Screen.Height);
        }
    }

    [Fact]
    public void The_office_builds_without_a_warning_and_has_its_room_and_exit_door()
    {
        using var host = Gameplay();
        host.Step(10);
        // Any level but Debug fails, not warnings alone.
        Assert.DoesNotContain(host.LogBook.Tail(), e => e.Level != LogLevel.Debug);
        var names = host.Engine.Objects.Select(o => o.Name).ToHashSet();
        // The expected names come first and must all be present; further objects are allowed.
        Assert.Superset(new HashSet<string> { "Floor", "Ceiling", "Wall North", "Exit Door Hinge", "Seat", "Seated Camera" }, names);
        Assert.Equal(3, Scenes.FindActive<Canvas>().Count(c => c.Mode == CanvasMode.WorldSpace));
    }

    [Fact]
    public void The_home_scene_shows_the_title()
    {
        using var host = new HeadlessHost();
        GameStart.Prepare(host.Scenes);
        host.Start(GameScenes.Home);
        Assert.Contains(Scenes.FindActive<Label>(), l => l.Text == "Dispatch Desk");
    }
}
