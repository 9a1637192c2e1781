using DispatchDesk.Platform.Core;

namespace DispatchDesk.Platform.Ui;

/// <summary>A card or panel whose controls the keys and a pad reach through the <see cref="FocusNavigator"/>: its
/// buttons and sliders that a click would land on take the focus in reading order. While its object is active it
/// keeps the focus it last had; deactivated, it forgets it. Lives with its object.</summary>
public sealed class FocusScope : Component
{
    /// <summary>Authored: the controls that take the focus when the scope comes to the front, the first of them that
    /// can; else the first control in reading order.</summary>
    public List<Component> Preferred = new();

    /// <summary>Authored, optional: what Escape or the pad's East button presses here.</summary>
    public Button? Back;

    /// <summary>Authored, optional: the scope takes the keys only while this holds (a desk screen, while faced).</summary>
    public Func<bool>? When;

    /// <summary>Left and Right (on the keys and the D-pad) are not the focus's here: the scope's owner gives them another
    /// use, such as turning between screens.</summary>
    public bool LeavesLeftRight;

    internal Component? Remembered;

    private void OnDisable() => Remembered = null;
}
