namespace DispatchDesk.Platform.Ui;

/// <summary>Receives a turn of the mouse wheel over it.</summary>
public interface IScroll
{
    void OnScroll(PointerEventData eventData);
}
