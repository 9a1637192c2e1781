/*
 * Builds a small scene with a look field, a joystick, a walker and a tutorial, then moves the
 * host's pointer frame by frame and checks what comes out. A drag on the field becomes TouchDist,
 * which reaches the walker's look through MyScript on the same object; a drag on the joystick
 * becomes the axes in InputAxes.Current, which move the walker. Input is set first and the host
 * stepped afterwards, because the components react to it on a frame.
 */
using System.Numerics;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.FirstPerson;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Guidance;

public class TouchControlTests
{
    /// <summary>
    /// Owns the host and the scene's components. The fields are filled by the callback registered
    /// for "Controls", so they can be used only once Host.Start has run at the end of the
    /// constructor.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public FixedTouchField Field = null!;
        public SimpleJoystick Stick = null!;
        public FirstPersonWalker Walker = null!;
        public Tutorial Tutorial = null!;

        public Stage(bool tutorialDone)
        {
            GameStart.Prepare(Host.Scenes);
            // Stored before the scene starts, so the components find the flag already set.
            if (tutorialDone) Host.Store.SetInt(StaticVariables.Tutorial_Pref, 1);
            Host.Scenes.Register("Controls", () =>
            {
                new SceneObject("EventSystem").AddComponent<EventSystem>();
                var canvas = Canvas.CreateUiObject("Overlay", null);
                canvas.AddComponent<Canvas>();
                Tutorial = new SceneObject("Tutorial").AddComponent<Tutorial>();

                var field = Canvas.CreateUiObject("Touch Field", canvas.Transform);
                ((RectTransform)field.Transform).Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(900f, 1080f));
                // A clear image draws nothing, yet gives the pointer a surface to hit.
                field.AddComponent<Image>().Color = Color.Clear;
                Field = field.AddComponent<FixedTouchField>();
                Field._Tutorial = Tutorial;

                var pad = Canvas.CreateUiObject("Joystick", canvas.Transform);
                ((RectTransform)pad.Transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(600f, 600f));
                pad.AddComponent<Image>().Color = Color.Clear;
                Stick = pad.AddComponent<SimpleJoystick>();
                Stick._Tutorial = Tutorial;
                var baseImage = Canvas.CreateUiObject("Base", pad.Transform);
                ((RectTransform)baseImage.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 160f));
                Stick.JoystickBase = baseImage.AddComponent<Image>();
                // The base and the knob lie over the pad; without raycasts of their own, they let
                // a press through to the pad, which carries the joystick.
                Stick.JoystickBase.RaycastTarget = false;
                var knob = Canvas.CreateUiObject("Stick", pad.Transform);
                ((RectTransform)knob.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
                Stick.Stick = knob.AddComponent<Image>();
                Stick.Stick.RaycastTarget = false;

                var body = new SceneObject("Walker");
                Walker = body.AddComponent<FirstPersonWalker>();
                body.AddComponent<MyScript>().TouchField = Field;
            });
            Host.Start("Controls");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_look_drag_turns_the_walker_and_release_or_deactivation_gives_no_look()
    {
        using var stage = new Stage(tutorialDone: true);
        var host = stage.Host;
        host.Input.MousePosition = new Vector2(1500f, 500f);
        host.Step();
        host.Input.Press();
        host.Step();
        host.Input.MousePosition = new Vector2(1540f, 500f);
        host.Step();
        // The pointer moved 40 px in this frame, so the expected value is 40 * 0.02 * 1.5 = 1.2.
        Assert.Equal(40f * 0.02f * 1.5f, stage.Field.TouchDist.X, 4);
        host.Step();
        Assert.True(stage.Walker.Transform.EulerAngles.Y > 0f);

        host.Input.Release();
        host.Step(2);
        Assert.Equal(Vector2.Zero, stage.Field.TouchDist);

        // A second drag is cut short by switching the field off instead of releasing. TouchDist
        // has to be zero at once, before another frame runs, or the walker would go on turning
        // with the last value.
        host.Input.Press();
        host.Step();
        host.Input.MousePosition = new Vector2(1600f, 500f);
        host.Step();
        stage.Field.SceneObject.SetActive(false);
        Assert.Equal(Vector2.Zero, stage.Field.TouchDist);
        host.Step();
        Assert.Equal(Vector2.Zero, stage.Walker.LookInput);
        Assert.Equal(0f, stage.Tutorial.TouchFieldDrag);   // no tutorial hook once the tutorial is done
    }

    [Theory]
    [InlineData(0f, 60f, false)]   // straight up: no sideways look, the step stays
    [InlineData(-30f, 0f, true)]
    [InlineData(30f, 0f, true)]
    public void In_the_tutorial_only_a_sideways_look_drag_counts(float dx, float dy, bool counts)
    {
        using var stage = new Stage(tutorialDone: false);
        var host = stage.Host;
        host.Input.MousePosition = new Vector2(1500f, 500f);
        host.Step();
        host.Input.Press();
        host.Step();
        host.Input.MousePosition = new Vector2(1500f + dx, 500f + dy);
        host.Step(3);
        // Only dx decides: 30 px to either side must raise TouchFieldDrag and set TutorialPart,
        // while 60 px straight up must do neither.
        Assert.Equal(counts, stage.Tutorial.TouchFieldDrag > 0f);
        Assert.Equal(counts, stage.Field.TutorialPart);
    }

    [Fact]
    public void A_joystick_drag_beyond_its_range_pulls_the_base_along_and_release_puts_everything_back()
    {
        using var stage = new Stage(tutorialDone: true);
        var host = stage.Host;
        // Read before the press, because the drag moves the base and the last check needs its
        // place at rest.
        var baseRest = stage.Stick.JoystickBase!.RectTransform.AnchoredPosition;
        host.Input.MousePosition = new Vector2(300f, 300f);
        host.Step();
        host.Input.Press();
        host.Step();
        // Ten moves of 20 px, one a frame, end 200 px right of the press, far beyond the stick's
        // 50 px range.
        for (int x = 320; x <= 500; x += 20)
        {
            host.Input.MousePosition = new Vector2(x, 300f);
            host.Step();
        }
        var axes = InputAxes.Current;
        Assert.Equal(1f, axes.Get(InputAxes.Horizontal), 3);
        Assert.Equal(0f, axes.Get(InputAxes.Vertical), 3);
        // The base trails the pointer by the full range, so a pointer at 500 leaves it at 450.
        Assert.Equal(500f - 50f, stage.Stick.JoystickBase.RectTransform.CanvasPivot.X, 1);
        Assert.True(stage.Walker.Transform.Position.X > 0f, "the walker walks right while the stick is held right");

        host.Input.Release();
        host.Step();
        Assert.Equal(0f, axes.Get(InputAxes.Horizontal));
        Assert.Equal(baseRest, stage.Stick.JoystickBase.RectTransform.AnchoredPosition);
    }
}
