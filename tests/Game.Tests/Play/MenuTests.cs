/*
 * Runs the home menu headlessly, checking the loading screen that leads from Play to the office,
 * the rounding of its percentage, and the music heard on returning to the menu. GameStart.Prepare
 * is called on the host's scenes before Start opens the home scene. The music test takes a first
 * launch as its reference through ListenToTheMenu, then leaves the office by one of three ways and
 * measures the same values again on the host that played the game.
 */
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

public class MenuTests
{
    [Fact]
    public void Play_shows_the_loading_screen_fills_the_bar_and_loads_the_office_at_seventy_percent()
    {
        using var host = new HeadlessHost();
        GameStart.Prepare(host.Scenes);
        host.Start(GameScenes.Home);
        var home = Scenes.FindFirstActive<UI_Handler_Home>()!;
        var menu = home.UI_Panels.Single(p => p.Menu_Type == UI_MainMenu_Enum.MainMenu).Menu_Obj!;
        var loading = home.UI_Panels.Single(p => p.Menu_Type == UI_MainMenu_Enum.LoadingScreen).Menu_Obj!;
        Assert.True(menu.ActiveSelf);
        Assert.False(loading.ActiveSelf);

        host.Click((RectTransform)menu.Transform.Find("Play")!);
        Assert.False(menu.ActiveSelf);
        Assert.True(loading.ActiveSelf);
        var label = home._LoadingText!.GetComponent<Label>()!;
        // The label is written during a frame, so one step has to pass after the click before it
        // can be read.
        host.Step();
        Assert.Equal("Loading: 0%", label.Text);

        // Waits for asyncLoad to be set, the moment the real load begins; the label must read 70%
        // by then, and the scene change follows separately.
        host.Until("the background load starts", () => home.asyncLoad is not null, 400);
        Assert.Equal("Loading: 70%", label.Text);
        host.Until("the office opens", () => Scenes.ActiveSceneName == GameScenes.Gameplay, 60);
        Assert.NotNull(Scenes.FindFirstActive<BG_Music_Manager>());
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so the percentages are true halves: 12.5 goes down to
    /// 12 and 37.5 up to 38. Rounding halves away from zero would give 13 for the first.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "Loading: 12%")]
    [InlineData(0.375f, "Loading: 38%")]
    [InlineData(1f, "Loading: 100%")]
    public void The_percentage_rounds_halves_to_the_even_neighbour(float fill, string expected)
    {
        using var host = new HeadlessHost();
        GameStart.Prepare(host.Scenes);
        host.Start(GameScenes.Home);
        var home = Scenes.FindFirstActive<UI_Handler_Home>()!;
        // Opens the panel and sets the fill and isLoading by hand, so that the label is tested at
        // an exact value without a running load.
        home.UI_Panels[1].Menu_Obj!.SetActive(true);
        host.Step();
        home.Loading_Bar!.FillAmount = fill;
        home._LoadingText!.isLoading = true;
        host.Step();
        Assert.Equal(expected, home._LoadingText.GetComponent<Label>()!.Text);
    }

    /// <summary>The menu's music a second after the menu opened: whether its track sounds, the source's volume and
    /// the loudest sample mixed meanwhile.</summary>
    private static (bool Playing, float Volume, float Peak) ListenToTheMenu(HeadlessHost host)
    {
        // The peak is reset only after the menu has opened, so that sounds from the scene before
        // it, such as a click, do not count toward the second being measured.
        host.Until("the menu opens", () => Scenes.ActiveSceneName == GameScenes.Home, 10);
        host.Sound.ResetPeak();
        host.StepSeconds(1f);
        return (host.Mixer.IsPlaying(nameof(BG_All_Audio_Clips.MainMenu)), BG_Music_Manager.instance!.Source!.Volume, host.Sound.Peak);
    }

    /// <summary>
    /// Returns plain values, since its host is disposed on the way out; the reference is complete
    /// before the test starts its own game.
    /// </summary>
    private static (bool Playing, float Volume, float Peak) AFirstLaunch()
    {
        using var host = new HeadlessHost();
        GameStart.Prepare(host.Scenes);
        host.Start(GameScenes.Home);
        return ListenToTheMenu(host);
    }

    public static TheoryData<string> WaysBackToTheMenu => new() { "pause, then MENU", "the fail panel's MENU", "pause on foot at the day's end, then MENU" };

    [Theory]
    [MemberData(nameof(WaysBackToTheMenu))]
    public void The_menu_plays_its_music_as_loud_as_on_a_first_launch_whichever_way_the_player_comes_back(string way)
    {
        var first = AFirstLaunch();
        Assert.True(first.Playing, "a first launch plays the menu music");
        Assert.Equal(AudioAuthoring.MenuMusicVolume, first.Volume);

        bool dayEnd = way == "pause on foot at the day's end, then MENU";
        // Pausing uses level 0 and the day's end level 1. The fail panel needs a call that can
        // fail after a squad is sent, so the first of twelve with such a path is taken; First
        // throws if there is none.
        int level = way == "pause, then MENU" ? 0 : dayEnd ? 1
            : Enumerable.Range(0, 12).First(i => CallPaths.Find(Game.Levels.LevelContent.Current.Calls[i], (send, result) => send && !result) is not null);
        // For the day's end the store is set up as if the day's last level had just been won, so
        // that Task_Result closes the day instead of showing an ordinary result.
        using var game = GameplayHost.Seated(levelId: level, day: dayEnd ? 1 : 0, levelNumber: dayEnd ? 1 : 0,
            more: h => h.Store.SetInt(StaticVariables.isDayComplete, dayEnd ? 1 : 0));
        SceneObject panel;
        if (dayEnd)
        {
            game.Step(2);
            game.Panels.Task_Result(true);
            // The pause panel of a completed day is wanted with the player on foot, so the test
            // stands up and waits for isStanding before it pauses.
            game.Click(game.Registry._PositionCheck!.Stand!);
            game.Until("the player stands", () => game.Seat.isStanding, 1200);
            game.Click(game.Panels.PauseButton!);
            panel = game.Panels.PausePanelDayCompleted!;
        }
        else if (way == "pause, then MENU")
        {
            game.Step(30);
            game.Click(game.Panels.PauseButton!);
            panel = game.Panels.PausePanel!;
        }
        else
        {
            game.AcceptTheCall();
            game.Answer(CallPaths.Failing(game.Dialogue.Conversation!));
            game.Step();
            panel = game.Panels.LevelFailPanel!;
        }
        Assert.True(panel.ActiveSelf, way);
        // Confirms the music was quiet just before leaving. Without this, an unchanged volume in
        // the menu would not show that it had been restored.
        Assert.True(BG_Music_Manager.instance!.Source!.Volume < 0.01f, "the office leaves the music ducked");
        game.Click(panel.Transform.Find("Card/Buttons/Home")!.SceneObject);

        var back = ListenToTheMenu(game.Host);
        // The closed day is kept: the next start is the next level's, at the door.
        if (dayEnd) Assert.Equal((2, 1), (game.Host.Store.GetInt(StaticVariables.LevelID_Pref), game.Host.Store.GetInt(StaticVariables.DayCompleted_Pref)));
        Assert.True(back.Playing, $"{way}: the menu music plays, unpaused");
        Assert.Equal(first.Volume, back.Volume);
        // The source's volume alone could look right while the output is quieter, so the mixed
        // samples are compared too, with a tenth allowed: a first peak of 0.50 asks for more than
        // 0.45.
        Assert.True(back.Peak > first.Peak * 0.9f, $"{way}: heard at {back.Peak}, against {first.Peak} on a first launch");
    }
}
