using System.Numerics;
using System.Runtime.CompilerServices;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Ads;

/// <summary>Builds the ad mediator's object: a root "Ads_Mediator" carrying the mediator on its own screen-space
/// canvas, above every scene canvas and below the ad overlay, with the connection panel under it (hidden). Being
/// the mediator's own child, the panel is kept across scene loads with it. Scene builders place
/// <see cref="Build"/> into their scenes; <see cref="RegisterTemplate"/> gives the accessor its template.</summary>
public static class AdsMediatorAuthoring
{
    public const string TemplateName = "Ads_Mediator";
    public const string PanelName = "Internet_Connection_Panel";

    /// <summary>Above anything a scene authors, below the ad overlay (30000).</summary>
    public const int CanvasSortOrder = 20000;

    private static readonly ConditionalWeakTable<Engine, object> Registered = new();

    /// <summary>Registers the "Ads_Mediator" template with the current engine; a second call for the same engine
    /// does nothing, so each scene's builder may ask.</summary>
    public static void RegisterTemplate()
    {
        var engine = Engine.Current;
        if (Registered.TryGetValue(engine, out _)) return;
        Templates.Register(TemplateName, Build);
        Registered.Add(engine, new object());
    }

    /// <summary>The mediator's root object with its canvas and hidden connection panel.</summary>
    public static SceneObject Build()
    {
        var root = Canvas.CreateUiObject(TemplateName, null);
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.ScreenSpace;
        canvas.SortOrder = CanvasSortOrder;

        var panel = Canvas.CreateUiObject(PanelName, root.Transform);
        ((RectTransform)panel.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 420f), new Vector2(0.5f, 0.5f));
        var box = panel.AddComponent<Image>();
        box.Color = Color.Hex("#27405a");
        box.CornerRadius = 24f;

        AddLabel(panel, "Title", "No internet connection", 56f, new Vector2(0f, 110f), new Vector2(820f, 80f), Color.Hex("#f4f1e8"));
        AddLabel(panel, "Message", "Check your connection and try again.", 36f, new Vector2(0f, 20f), new Vector2(820f, 80f),
            Color.Hex("#e9b44c"));

        var ok = Canvas.CreateUiObject("OK", panel.Transform);
        ((RectTransform)ok.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(260f, 90f), new Vector2(0.5f, 0.5f));
        var okImage = ok.AddComponent<Image>();
        okImage.Color = Color.Hex("#e9b44c");
        okImage.CornerRadius = 16f;
        var okButton = ok.AddComponent<Button>();
        AddLabel(ok, "OK Label", "OK", 40f, Vector2.Zero, new Vector2(260f, 90f), Color.Hex("#1d2b3a"));
        panel.SetActive(false);

        var mediator = root.AddComponent<Ads_Mediator>();
        mediator.Internet_Connection_Panel = panel;
        okButton.OnClick.AddListener(mediator.HideConnectionPanel);
        return root;
    }

    private static void AddLabel(SceneObject parent, string name, string text, float size, Vector2 position, Vector2 box, Color color)
    {
        var obj = Canvas.CreateUiObject(name, parent.Transform);
        ((RectTransform)obj.Transform).Place(new Vector2(0.5f, 0.5f), position, box, new Vector2(0.5f, 0.5f));
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
    }
}
