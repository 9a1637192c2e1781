using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Tests.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Platform.Tests.Ui;

/// <summary>Small UI fixtures: a screen canvas with an event system, and helpers to add rectangles to it.</summary>
internal static class UiWorld
{
    public static SceneObject ScreenCanvas(int sortOrder = 0)
    {
        var obj = Canvas.CreateUiObject("Canvas", null);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    public static SceneObject EventSystemObject()
    {
        var obj = new SceneObject("EventSystem");
        obj.AddComponent<EventSystem>();
        return obj;
    }

    /// <summary>A rectangle at (x, y) with size (w, h) in canvas units, from the parent's bottom-left corner.</summary>
    public static SceneObject Rect(string name, Transform parent, float x, float y, float w, float h, bool image = true)
    {
        var obj = Canvas.CreateUiObject(name, parent);
        ((RectTransform)obj.Transform).Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        if (image) obj.AddComponent<Image>();
        return obj;
    }

    public static Button AddButton(SceneObject obj, string journalName)
    {
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => Journal.Write($"{journalName} clicked"));
        return button;
    }

    public static RectTransform R(SceneObject obj) => (RectTransform)obj.Transform;
}

/// <summary>Journals every pointer event it gets.</summary>
internal sealed class PointerJournal : Component, IPointerDown, IPointerUp, IPointerClick, IBeginDrag, IDrag, IEndDrag
{
    public void OnPointerDown(PointerEventData e) => Journal.Write($"{Name} down");

    public void OnPointerUp(PointerEventData e) => Journal.Write($"{Name} up");

    public void OnPointerClick(PointerEventData e) => Journal.Write($"{Name} click {e.ClickCount}");

    public void OnBeginDrag(PointerEventData e) => Journal.Write($"{Name} begin drag");

    public void OnDrag(PointerEventData e) => Journal.Write($"{Name} drag");

    public void OnEndDrag(PointerEventData e) => Journal.Write($"{Name} end drag");
}
