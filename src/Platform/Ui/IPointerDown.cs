namespace DispatchDesk.Platform.Ui;

/// <summary>Receives a press on its object or a child that does not take it.</summary>
public interface IPointerDown
{
    void OnPointerDown(PointerEventData eventData);
}
