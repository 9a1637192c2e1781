using System.Numerics;
using DispatchDesk.Game.Audio;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Game.Authoring.SceneBuild;
using P = DispatchDesk.Game.Authoring.OfficePalette;

namespace DispatchDesk.Game.Authoring;

/// <summary>Authoring helpers for the game's controls: buttons with a caption, and panels with a title and body.</summary>
internal static class UiBuild
{
    public static Button CaptionButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string caption, Color color, float fontSize = 34f, Action? onClick = null)
    {
        var image = Panel(name, parent, anchor, position, size, color, Math.Min(size.Y / 2f, 22f));
        var button = image.SceneObject.AddComponent<Button>();
        var label = Text("Caption", image.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, caption, fontSize, Color.White);
        label.RectTransform.Stretch();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Gives every button under <paramref name="root"/> a tap sound, played by one tap player on the root: a
    /// light tap for a button that takes input, a dull knock for one that does not.</summary>
    public static void AddTapSounds(SceneObject root)
    {
        var taps = AudioAuthoring.AddTapSounds(root);
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var pressed = button;
            button.SceneObject.AddComponent<TapOnPress>().Play = () =>
                taps.Play_Sound(pressed.Interactable ? All_UI_Sounds.Tap_Audio : All_UI_Sounds.TapFalse_Audio);
        }
    }

    /// <summary>A result or pause card in the middle of the screen, authored inactive.</summary>
    public static SceneObject Card(string name, Transform overlay, string title, string body, Color accent, out Transform buttons)
    {
        var shade = Panel(name, overlay, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        shade.RectTransform.Stretch();
        var card = Panel("Card", shade.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 470f), P.ScreenPanel, 30f);
        Panel("Accent", card.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(820f, 14f), accent, 7f);
        Text("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(760f, 90f), title, 64f, accent);
        Text("Body", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(720f, 150f), body, 34f, P.ScreenText);
        buttons = Rect("Buttons", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(760f, 96f)).Transform;
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }
}
