using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Input;

namespace DispatchDesk.Platform.Ui;

/// <summary>A horizontal slider on its object's rectangle: a press or a drag anywhere along it sets the value from the
/// pointer's place, shown by a <see cref="FillImage"/> filled to it and a <see cref="Handle"/> placed at it. The value
/// runs over whole steps from <see cref="MinValue"/> to <see cref="MaxValue"/>; <see cref="OnValueChanged"/> fires
/// when a press or drag changes it, not when code sets it, and <see cref="OnLetGo"/> once the press that changed it
/// ends (or the slider goes away under it), for what is worth doing once rather than at every step. Lives with its UI
/// object.</summary>
public sealed class Slider : Component, IPointerDown, IDrag, IPointerUp
{
    public int MinValue;
    public int MaxValue = 100;

    /// <summary>A press or drag sets the value in whole steps of this many from <see cref="MinValue"/> (the maximum is
    /// always reachable); code may set any value.</summary>
    public int Step = 1;
    /// <summary>How far one key press or pad push moves the value; 0 for a twentieth of the range, in whole steps.</summary>
    public int KeyStep;
    public bool Interactable = true;
    public UiEvent OnValueChanged = new();
    public UiEvent OnLetGo = new();

    /// <summary>Authored: an image with a horizontal fill, filled to the value's share of the range.</summary>
    public Image? FillImage;

    /// <summary>Authored: a child whose anchor is moved along the slider to the value.</summary>
    public RectTransform? Handle;

    private int _value;
    private bool _changedSincePress;

    public int Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
            Show();
        }
    }

    /// <summary>The value's share of the range, 0 at the minimum and 1 at the maximum.</summary>
    public float Share => MaxValue > MinValue ? (_value - MinValue) / (float)(MaxValue - MinValue) : 0f;

    private void Awake() => Show();

    private void OnDisable() => LetGo();

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData);

    public void OnDrag(PointerEventData eventData) => Follow(eventData);

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left) LetGo();
    }

    private void LetGo()
    {
        if (!_changedSincePress) return;
        _changedSincePress = false;
        OnLetGo.Invoke();
    }

    private void Follow(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !Interactable || !IsLive) return;
        if (Transform is not RectTransform rect || eventData.PositionOn(rect) is not { } at) return;
        var area = rect.CanvasRect;
        if (area.Size.X <= 0f) return;
        SetFromShare((at.X - area.Min.X) / area.Size.X);
    }

    /// <summary>Moves the value <paramref name="presses"/> key steps up (or down, when negative), as the arrow keys or a
    /// pad do on a slider in focus: reported as a change and let go at once, since no press is held.</summary>
    public void StepBy(int presses)
    {
        if (!Interactable || !IsLive || presses == 0) return;
        int step = Math.Max(1, Step);
        int keyStep = KeyStep > 0 ? KeyStep : Math.Max(1, (int)MathF.Round((MaxValue - MinValue) / 20f / step)) * step;
        int value = Math.Clamp(_value + presses * keyStep, MinValue, Math.Max(MinValue, MaxValue));
        if (value == _value) return;
        Value = value;
        OnValueChanged.Invoke();
        OnLetGo.Invoke();
    }

    // The value nearest to a share of the range, reported as a change.
    private void SetFromShare(float share)
    {
        float along = Math.Clamp(float.IsNaN(share) ? 0f : share, 0f, 1f) * (MaxValue - MinValue);
        int step = Math.Max(1, Step);
        int value = Math.Min(MaxValue, MinValue + (int)MathF.Round(along / step) * step);
        if (value == _value) return;
        Value = value;
        _changedSincePress = true;
        OnValueChanged.Invoke();
    }

    private void Show()
    {
        float share = Share;
        if (FillImage is not null) FillImage.FillAmount = share;
        if (Handle is not null)
        {
            Handle.AnchorMin = new Vector2(share, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(share, Handle.AnchorMax.Y);
        }
    }
}
