namespace DispatchDesk.Platform.Ui;

/// <summary>Receives each frame a drag moves.</summary>
public interface IDrag
{
    void OnDrag(PointerEventData eventData);
}
