namespace DispatchDesk.Platform.Ui;

/// <summary>Receives a press and release on the same object.</summary>
public interface IPointerClick
{
    void OnPointerClick(PointerEventData eventData);
}
