using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.State;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using Xunit;

namespace DispatchDesk.Game.Tests.Play;

public class MenuTests
{
    [Fact]
    public void Play_shows_the_loading_screen_fills_the_bar_and_loads_the_office_at_seventy_percent()
    {
        using var host = new HeadlessHost();
        GameStatics.ResetForNewProgram();
        GameScenes.RegisterAll(host.Scenes);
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
        host.Step();
        Assert.Equal("Loading: 0%", label.Text);

        host.Until("the background load starts", () => home.asyncLoad is not null, 400);
        Assert.Equal("Loading: 70%", label.Text);
        host.Until("the office opens", () => Scenes.ActiveSceneName == GameScenes.Gameplay, 60);
        Assert.NotNull(Scenes.FindFirstActive<Game.Audio.BG_Music_Manager>());
    }

    [Theory]
    [InlineData(0.125f, "Loading: 12%")]
    [InlineData(0.375f, "Loading: 38%")]
    [InlineData(1f, "Loading: 100%")]
    public void The_percentage_rounds_halves_to_the_even_neighbour(float fill, string expected)
    {
        using var host = new HeadlessHost();
        GameStatics.ResetForNewProgram();
        GameScenes.RegisterAll(host.Scenes);
        host.Start(GameScenes.Home);
        var home = Scenes.FindFirstActive<UI_Handler_Home>()!;
        home.UI_Panels[1].Menu_Obj!.SetActive(true);
        host.Step();
        home.Loading_Bar!.FillAmount = fill;
        home._LoadingText!.isLoading = true;
        host.Step();
        Assert.Equal(expected, home._LoadingText.GetComponent<Label>()!.Text);
    }
}
