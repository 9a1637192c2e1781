using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;

namespace DispatchDesk.Platform.Ui;

/// <summary>A clickable control on its object's <see cref="Image"/>. Its <see cref="OnClick"/> fires for a primary
/// click while it is live and <see cref="Interactable"/>; a non-interactable button still blocks hits. The image is
/// tinted for hover, press and disabled states. Lives with its UI object.</summary>
public sealed class Button : Component, IPointerDown, IPointerUp, IPointerClick
{
    public bool Interactable = true;
    public UiEvent OnClick = new();

    public Color NormalTint = Color.White;
    public Color HoverTint = new(0.92f, 0.92f, 0.92f);
    public Color PressedTint = new(0.76f, 0.76f, 0.76f);
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.55f);

    private bool _held;

    /// <summary>The image that is tinted; its own object's image unless authored otherwise.</summary>
    public Image? TargetImage;

    private void Awake() => TargetImage ??= GetComponent<Image>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left) _held = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left) _held = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !Interactable || !IsLive) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button as a player's press and release on it would, for tools and tests.</summary>
    public void SimulateClick()
    {
        if (Interactable && IsLive) OnClick.Invoke();
    }

    private void OnDisable() => _held = false;

    private void LateUpdate()
    {
        if (TargetImage is null) return;
        var hovered = EventSystem.Current?.Hovered;
        bool hover = hovered is not null && hovered.Transform.IsChildOf(Transform);
        TargetImage.Tint = !Interactable ? DisabledTint : _held ? PressedTint : hover ? HoverTint : NormalTint;
    }
}
