/*
 * Assembles the whole home scene in code: first the scene-wide event, music and ad objects, then
 * one canvas holding the menu, the loading screen and the two cards. Layers are created from back
 * to front, so later siblings lie over earlier ones. Nothing is decided here when a button is
 * pressed: buttons are handed methods of the UI_Handler_Home and MenuKeys components on the canvas
 * object, or of the settings card. Those two components in turn are given the panels they work
 * with as the panels come into being.
 */
using System.Numerics;
using DispatchDesk.Game.Ads;
using DispatchDesk.Game.Audio;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Game.Authoring.SceneBuild;

namespace DispatchDesk.Game.Authoring;

/// <summary>The authoring of the "Home" scene: the main menu (Play, Settings, Quit, and Rate us and More games when their
/// store pages are set, with the settings card and the question whether to quit) and the loading screen with its bar, moving star and percentage, the menu music and the ad mediator.</summary>
public static class HomeScene
{
    /// <summary>
    /// Anchor for the elements below, so their offsets count from the parent's middle: the title,
    /// 35 up in a band that is itself 200 up, sits 235 above the menu's centre.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build()
    {
        AdsMediatorAuthoring.RegisterTemplate();
        AudioAuthoring.RegisterMusicManagerTemplate();
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<FocusNavigator>();
        AudioAuthoring.AddMusicManager(BG_All_Audio_Clips.MainMenu);
        AdsMediatorAuthoring.Build();

        var canvasObject = Canvas.CreateUiObject("Home Canvas", null);
        canvasObject.AddComponent<Canvas>();
        // Added before its fields can be filled, because the Play and store buttons need its
        // methods as callbacks; the bar, star, text and panel list follow at the end of the
        // method.
        var home = canvasObject.AddComponent<UI_Handler_Home>();
        var background = Panel("Background", canvasObject.Transform, Centre, Vector2.Zero, Vector2.Zero, Color.Hex("#1d2b3a"));
        background.RectTransform.Stretch();

        // The menu panel.
        var menu = Rect("Main Menu", canvasObject.Transform, Centre, Vector2.Zero, Vector2.Zero);
        menu.Rt().Stretch();
        menu.AddComponent<FocusScope>();
        var band = Panel("Title Band", menu.Transform, Centre, new Vector2(0f, 200f), new Vector2(1100f, 260f), Color.Hex("#27405a"), 28f);
        Text("Title", band.Transform, Centre, new Vector2(0f, 35f), new Vector2(1100f, 150f), "Dispatch Desk", 110f, Color.Hex("#f4f1e8"));
        Text("Subtitle", band.Transform, Centre, new Vector2(0f, -75f), new Vector2(1100f, 60f), "Emergency dispatcher, night shift", 40f, Color.Hex("#e9b44c"));
        UiBuild.CaptionButton("Play", menu.Transform, Centre, new Vector2(0f, -80f), new Vector2(460f, 120f), "PLAY", Color.Hex("#2fbf71"), 56f, home.Play);
        var keys = canvasObject.AddComponent<MenuKeys>();
        keys.MainMenu = menu;
        AddStoreButtons(menu.Transform, home);

        // The loading screen, shown once Play is pressed.
        var loading = Rect("Loading Screen", canvasObject.Transform, Centre, Vector2.Zero, Vector2.Zero);
        loading.Rt().Stretch();
        Text("Heading", loading.Transform, Centre, new Vector2(0f, 160f), new Vector2(1200f, 100f), "Starting your shift", 64f, Color.Hex("#f4f1e8"));
        Panel("Bar Backing", loading.Transform, Centre, Vector2.Zero, new Vector2(1010f, 56f), Color.Hex("#0f1a24"), 28f);
        // Ten units smaller each way than its backing, which leaves a rim of 5 all round.
        var bar = Panel("Loading Bar", loading.Transform, Centre, Vector2.Zero, new Vector2(1000f, 46f), Color.Hex("#e9b44c"), 23f);
        bar.Fill = FillMethod.Horizontal;
        // Starts empty to agree with the "Loading: 0%" caption. The star and the text both hold
        // this same image as their fillImage, so its fill is the one progress value they share.
        bar.FillAmount = 0f;
        var star = Panel("Loading Star", bar.Transform, Centre, Vector2.Zero, new Vector2(70f, 70f), Color.White);
        star.Picture = StarPicture();
        star.RaycastTarget = false;
        var loadingStar = star.SceneObject.AddComponent<LoadingStar>();
        loadingStar.fillImage = bar;
        var percent = Text("Loading Text", loading.Transform, Centre, new Vector2(0f, -80f), new Vector2(600f, 60f), "Loading: 0%", 40f, Color.Hex("#c9d6e2"));
        var loadingText = percent.SceneObject.AddComponent<LoadingText>();
        loadingText.fillImage = bar;
        loading.SetActive(false);

        // Made last, so they lie over the menu.
        var settings = SettingsCard.Build(canvasObject.Transform);
        // The Settings and Quit buttons are made only now because one needs the card's Open
        // method; being children of the menu, they still lie under the card.
        keys.Settings = settings;
        UiBuild.CaptionButton("Settings", menu.Transform, Centre, new Vector2(-170f, -230f), new Vector2(300f, 90f), "SETTINGS", Color.Hex("#3e8ef7"), 34f, settings.Open);
        UiBuild.CaptionButton("Quit", menu.Transform, Centre, new Vector2(170f, -230f), new Vector2(300f, 90f), "QUIT", Color.Hex("#5b6b7b"), 34f, keys.Quit);
        var quit = UiBuild.Card("Quit Panel", canvasObject.Transform, "Quit the game?", "Your progress is saved.", Color.Hex("#e9b44c"), out var answers, new Vector2(820f, 420f));
        // Yes calls the same method as the menu's own Quit button, while No only hides the panel.
        UiBuild.CaptionButton("Yes", answers, Centre, new Vector2(-190f, 0f), new Vector2(340f, 90f), "YES", Color.Hex("#e5484d"), 36f, keys.Quit);
        UiBuild.CaptionButton("No", answers, Centre, new Vector2(190f, 0f), new Vector2(340f, 90f), "NO", Color.Hex("#5b6b7b"), 36f, () => quit.SetActive(false));
        keys.QuitPanel = quit;

        // Run on the canvas after its last button has been made, so add new buttons above this
        // call.
        UiBuild.AddTapSounds(canvasObject);
        home.Loading_Bar = bar;
        home._LoadingStar = loadingStar;
        home._LoadingText = loadingText;
        // Pairs each switchable panel with its type; the two cards are not in this list and are
        // reached through MenuKeys instead.
        home.UI_Panels = new List<Menus>
        {
            new() { Menu_Type = UI_MainMenu_Enum.MainMenu, Menu_Obj = menu },
            new() { Menu_Type = UI_MainMenu_Enum.LoadingScreen, Menu_Obj = loading },
        };
    }

    // A store button with no page to open would do nothing, so the menu offers only those whose page the build set,
    // side by side under Play.
    private static void AddStoreButtons(Transform menu, UI_Handler_Home home)
    {
        var settings = AdServices.Settings;
        // Collected first and placed afterwards, since each position depends on how many buttons
        // there are.
        var buttons = new List<(string Name, string Caption, Color Color, Action Open)>();
        if (settings.RateUsAddress.Length > 0) buttons.Add(("Rate Us", "RATE US", Color.Hex("#3e8ef7"), home.RateUs));
        if (settings.MoreAppsAddress.Length > 0) buttons.Add(("More Games", "MORE GAMES", Color.Hex("#5b6b7b"), home.MoreApps));
        for (int i = 0; i < buttons.Count; i++)
        {
            var (name, caption, color, open) = buttons[i];
            // Centres the row on the menu: one button gets x = 0, two get -170 and 170, which
            // leaves 40 between buttons 300 wide and lines them up with Settings and Quit above.
            float x = (i - (buttons.Count - 1) / 2f) * 340f;
            UiBuild.CaptionButton(name, menu, Centre, new Vector2(x, -350f), new Vector2(300f, 90f), caption, color, 34f, open);
        }
    }

    private static Picture StarPicture()
    {
        var points = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // A tenth of a full turn per point, starting at a quarter turn, so the first point is
            // (35, 69).
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            // Alternating outer and inner radii make five tips with five notches between them; 34
            // around the centre 35 keeps the tips inside the 70 by 70 picture.
            float radius = i % 2 == 0 ? 34f : 14f;
            points.Add(new Vector2(35f + radius * MathF.Cos(angle), 35f + radius * MathF.Sin(angle)));
        }
        return Picture.Draw("Loading Star", 70f, 70f).Polygon(points, Color.Hex("#fff3c4")).Build();
    }
}
