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

    /// <summary>A result or pause card in the middle of the screen, authored inactive; 820 by 470 canvas units unless
    /// given a <paramref name="size"/>. Its controls take the keys' focus while it is up.</summary>
    public static SceneObject Card(string name, Transform overlay, string title, string body, Color accent, out Transform buttons,
        Vector2? size = null)
    {
        var area = size ?? new Vector2(820f, 470f);
        var shade = Panel(name, overlay, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        shade.RectTransform.Stretch();
        var card = Panel("Card", shade.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, area, P.ScreenPanel, 30f);
        Panel("Accent", card.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(area.X, 14f), accent, 7f);
        Text("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(area.X - 60f, 90f), title, 64f, accent);
        Text("Body", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(area.X - 100f, 150f), body, 34f, P.ScreenText);
        buttons = Rect("Buttons", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(760f, 96f)).Transform;
        shade.SceneObject.AddComponent<FocusScope>();
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    /// <summary>A five-pointed star, white, to be tinted by the image that shows it.</summary>
    public static readonly Picture Star = StarPicture();

    private static Picture StarPicture()
    {
        var points = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Points up, its height centred in the square; the inner corners lie at 0.4 of the outer radius.
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float radius = i % 2 == 0 ? 50f : 20f;
            points.Add(new Vector2(50f + radius * MathF.Cos(angle), 47f + radius * MathF.Sin(angle)));
        }
        return Picture.Draw("Star", 100f, 100f).Polygon(points, Color.White).Build();
    }
}
