using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Authoring;

/// <summary>The authoring of the "Home" scene: the title screen.</summary>
public static class HomeScene
{
    public static void Build()
    {
        var canvasObject = Canvas.CreateUiObject("Home Canvas", null);
        canvasObject.AddComponent<Canvas>();

        var background = Canvas.CreateUiObject("Background", canvasObject.Transform);
        ((RectTransform)background.Transform).Stretch();
        background.AddComponent<Image>().Color = Color.Hex("#1d2b3a");

        var band = Canvas.CreateUiObject("Title Band", canvasObject.Transform);
        ((RectTransform)band.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(1100f, 260f));
        var bandImage = band.AddComponent<Image>();
        bandImage.Color = Color.Hex("#27405a");
        bandImage.CornerRadius = 28f;

        var title = Canvas.CreateUiObject("Title", band.Transform);
        ((RectTransform)title.Transform).Stretch(bottom: 90f);
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "Dispatch Desk";
        titleLabel.FontSize = 110f;
        titleLabel.Color = Color.Hex("#f4f1e8");

        var subtitle = Canvas.CreateUiObject("Subtitle", band.Transform);
        ((RectTransform)subtitle.Transform).Stretch(top: 170f);
        var subtitleLabel = subtitle.AddComponent<Label>();
        subtitleLabel.Text = "Emergency dispatcher, night shift";
        subtitleLabel.FontSize = 40f;
        subtitleLabel.Color = Color.Hex("#e9b44c");
    }
}
