namespace DispatchDesk.Platform.Ui;

/// <summary>Receives the release of a press it took.</summary>
public interface IPointerUp
{
    void OnPointerUp(PointerEventData eventData);
}
