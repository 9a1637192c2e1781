using System.Collections;
using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Audio;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>The main menu: its music, its panels, the store pages, and the loading of the gameplay scene behind a timed
/// loading bar. One per load of the menu scene.</summary>
public sealed class UI_Handler_Home : Component
{
    public UI_MainMenu_Enum Set_UI;       // authored; kept because the game's design names it, though nothing reads it
    public List<Menus> UI_Panels = new();
    public SceneLoad? asyncLoad;
    public Image? Loading_Bar;            // authored
    public LoadingStar? _LoadingStar;     // authored
    public LoadingText? _LoadingText;     // authored

    private void Start()
    {
        // The office leaves the music ducked (and paused, after Pause); the menu is heard as on a first launch.
        var music = BG_Music_Manager.Instance;
        music?.AdjustVolume(AudioAuthoring.MenuMusicVolume);
        music?.Update_Music(BG_All_Audio_Clips.MainMenu);
    }

    public void Update_UI(UI_MainMenu_Enum UI)
    {
        foreach (var panel in UI_Panels) panel.Menu_Obj?.SetActive(panel.Menu_Type == UI);
    }

    /// <summary>Bound to the menu's play control.</summary>
    public void Play()
    {
        Update_UI(UI_MainMenu_Enum.LoadingScreen);
        StartRoutine(LoadGame());
        var music = BG_Music_Manager.Instance;
        music?.AdjustVolume(1f);
        music?.Update_Music(BG_All_Audio_Clips.Loading);
    }

    public IEnumerator LoadGame()
    {
        if (_LoadingStar is not null) _LoadingStar.isLoading = true;
        if (_LoadingText is not null) _LoadingText.isLoading = true;
        Loading_Bar!.FillAmount = 0f;
        yield return Wait.Seconds(0.35f);
        while (Loading_Bar.FillAmount < 0.7f)
        {
            Loading_Bar.FillAmount += Clock.DeltaTime / 5f;
            yield return null;
        }
        asyncLoad = Scenes.LoadInBackground("Gameplay");
        if (asyncLoad is not null) asyncLoad.AllowActivation = true;
        while (asyncLoad is { IsDone: false } && Loading_Bar.FillAmount <= 0.99f)
        {
            Loading_Bar.FillAmount += Clock.DeltaTime / 5f;
            yield return null;
        }
        if (_LoadingStar is not null) _LoadingStar.isLoading = false;
        if (_LoadingText is not null) _LoadingText.isLoading = false;
    }

    public void RateUs() => Ads_Mediator.Instance?.RateUs();

    public void MoreApps() => Ads_Mediator.Instance?.MoreApps();
}
