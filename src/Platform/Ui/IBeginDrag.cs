namespace DispatchDesk.Platform.Ui;

/// <summary>Receives the start of a drag, once the pointer has moved 10 pixels from the press.</summary>
public interface IBeginDrag
{
    void OnBeginDrag(PointerEventData eventData);
}
