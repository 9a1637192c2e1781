using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Bench.FrameTime;

/// <summary>Lays one mask stamp a frame along a route on its canvas, as a driving vehicle erases the route picture
/// behind it, up to <see cref="StandInOffice.RouteStamps"/>. Lives with the stand-in map screen.</summary>
public sealed class RouteEraser : Component
{
    public List<Vector2> Route = new();

    private int _laid;

    private void Update()
    {
        if (_laid >= StandInOffice.RouteStamps || Route.Count < 2) return;
        var stamp = Canvas.CreateUiObject("Stamp", Transform);
        stamp.AddComponent<MaskStamp>();
        ((RectTransform)stamp.Transform).Place(Vector2.Zero, PointAlong(_laid / (float)(StandInOffice.RouteStamps - 1)), new Vector2(26f, 26f),
            new Vector2(0.5f, 0.5f));
        _laid++;
    }

    private Vector2 PointAlong(float share)
    {
        float total = 0f;
        for (int i = 0; i + 1 < Route.Count; i++) total += Vector2.Distance(Route[i], Route[i + 1]);
        float left = share * total;
        for (int i = 0; i + 1 < Route.Count; i++)
        {
            float length = Vector2.Distance(Route[i], Route[i + 1]);
            if (left <= length) return Vector2.Lerp(Route[i], Route[i + 1], length > 0f ? left / length : 0f);
            left -= length;
        }
        return Route[^1];
    }
}
