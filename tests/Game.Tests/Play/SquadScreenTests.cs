/*
 * Plays one shift per service and reads the squad status screen at each stage of a dispatch:
 * patrol, sent, on scene. A single running game carries the whole test, so the order matters: the
 * call is answered first, then the seat turns to the map, a wrong squad is tried, and only then
 * does the right one go. Shown and Detail read the live labels, while Only builds the status row
 * to expect. The two squads that stay behind are checked along with the sent one.
 */
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

public class SquadScreenTests
{
    public static TheoryData<Level_Type> Services => new() { Level_Type.Medical, Level_Type.Fire, Level_Type.Crime };

    private static string[] Shown(GameplayHost game) => game.Registry._Squads!.Status.Select(l => l.Text).ToArray();

    private static string Detail(GameplayHost game, Level_Type type) => game.Registry._Squads!.Detail[(int)type].Text;

    // What the squad screen should say: the one squad in its state, every other on patrol.
    private static string[] Only(Level_Type type, string state) =>
        Enumerable.Range(0, 3).Select(i => i == (int)type ? state : Squads.OnPatrol).ToArray();

    [Theory]
    [MemberData(nameof(Services))]
    public void The_sent_squad_goes_from_patrol_to_dispatched_to_on_scene_and_the_others_stay_on_patrol(Level_Type service)
    {
        // Takes the first of twelve levels that belongs to this service and whose call has a path
        // ending with both send and result true. First throws when no level qualifies, so a
        // content change that leaves a service without such a call stops the test here.
        int level = Enumerable.Range(0, 12).First(i => LevelContent.Current.Services[i] == service
            && CallPaths.Find(LevelContent.Current.Calls[i], (send, result) => send && result) is not null);
        string place = LevelContent.Current.Calls[level].Meta["place"];
        using var game = GameplayHost.Seated(levelId: level);
        Assert.Equal(new[] { Squads.OnPatrol, Squads.OnPatrol, Squads.OnPatrol }, Shown(game));
        Assert.Equal($"Unit {(int)service + 1}", Detail(game, service));

        game.AcceptTheCall();
        game.Answer(game.WinningReplies(bySending: true));
        game.Until("the seat turns to the map", () => MathF.Abs(game.Seat.Transform.EulerAngles.Y - 180f) < 0.5f, 240);

        // A refused squad is not sent anywhere.
        var wrong = (Level_Type)(((int)service + 1) % 3);
        // The wrong squad is the next service round the three, so value 2 wraps to 0 and it can
        // never equal the right one.
        game.Click(game.Levels.icon_buttons[(int)wrong]);
        game.Click(game.Levels.EmergencyIcon!);
        Assert.Equal(new[] { Squads.OnPatrol, Squads.OnPatrol, Squads.OnPatrol }, Shown(game));
        game.Click(game.Panels.WrongDispatchPanel!.GetComponentsInChildren<Button>().Single());

        game.Click(game.Levels.icon_buttons[(int)service]);
        game.Click(game.Levels.EmergencyIcon!);
        Assert.Equal(Only(service, Squads.DispatchedText), Shown(game));
        Assert.Equal("To " + place, Detail(game, service));

        var vehicle = game.Levels.Level_Movers[(int)service];
        // More than five stamps under the mask show that the drive is well under way, and the
        // status must still read as dispatched.
        game.Until("the route is being erased", () => game.Eraser.MaskParent!.Transform.ChildCount > 5, 1800);
        Assert.Equal(Only(service, Squads.DispatchedText), Shown(game));
        game.Until("the squad arrives", () => !vehicle.IsMoving, 1800);
        Assert.Equal(Only(service, Squads.OnSceneText), Shown(game));
        Assert.Equal("At " + place, Detail(game, service));
        Assert.All(Enum.GetValues<Level_Type>().Where(t => t != service), t => Assert.Equal($"Unit {(int)t + 1}", Detail(game, t)));

        // A call still going on when the squad arrives closes first, and its last line is left a moment to be read.
        game.Until("the result panel opens", () => game.Panels.CompletedPanel!.ActiveSelf, 300);
        Assert.Equal(Only(service, Squads.OnSceneText), Shown(game));
    }
}
