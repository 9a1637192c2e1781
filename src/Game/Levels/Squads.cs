using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Levels;

/// <summary>The squad screen's list: each squad's row says whether it is on patrol, dispatched to the call's place or
/// on scene there. Lives with its screen, so every squad is on patrol again when the gameplay scene loads.</summary>
public sealed class Squads : Component
{
    public List<SceneObject> Squad = new();   // authored: the rows, by Level_Type
    public List<Label> Status = new();        // authored: each row's state
    public List<Label> Detail = new();        // authored: each row's unit, until the squad is sent somewhere
    public Color DispatchedColor;             // authored
    public Color OnSceneColor;                // authored

    public const string OnPatrol = "On patrol";
    public const string DispatchedText = "Dispatched";
    public const string OnSceneText = "On scene";

    private readonly Dictionary<int, string> _places = new();

    /// <summary>The squad of <paramref name="type"/> has been sent to <paramref name="place"/> (none when the call
    /// names no place).</summary>
    public void Dispatched(int type, string? place)
    {
        if (!string.IsNullOrWhiteSpace(place)) _places[type] = place;
        Show(type, DispatchedText, DispatchedColor, "To ");
    }

    /// <summary>The squad of <paramref name="type"/> has reached its incident.</summary>
    public void OnScene(int type) => Show(type, OnSceneText, OnSceneColor, "At ");

    private void Show(int type, string state, Color color, string toPlace)
    {
        if (type < 0 || type >= Status.Count) return;
        Status[type].Text = state;
        Status[type].Color = color;
        if (type < Detail.Count && _places.TryGetValue(type, out var place)) Detail[type].Text = toPlace + place;
    }
}
