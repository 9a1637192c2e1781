namespace DispatchDesk.Platform.Ui;

/// <summary>Receives the release that ends a drag, after the release's up and click.</summary>
public interface IEndDrag
{
    void OnEndDrag(PointerEventData eventData);
}
