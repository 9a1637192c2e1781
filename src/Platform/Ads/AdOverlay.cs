using System.Collections;
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Platform.Ads;

/// <summary>The full-screen overlay of an ad shown by <see cref="LocalAdNetwork"/>: a public-safety message over
/// the whole window, a close button that appears after a delay of real time, and for rewarded ads a countdown of
/// real time to the reward. Timings run on unscaled time, so they go on while the game is paused. Made on its own
/// root object, kept across scene loads, when the ad is shown; destroyed with that object when it is closed.</summary>
public sealed class AdOverlay : Component
{
    /// <summary>Above anything the game authors.</summary>
    public const int OverlaySortOrder = 30000;

    private AdPresentation? _presentation;
    private EventSystem? _ownEvents;
    private float _rewardDuration;
    private float _shownAt;
    private bool _finished;

    public AdFormat Format { get; private set; }

    public Label Message { get; private set; } = null!;

    /// <summary>Hidden until the close delay has passed.</summary>
    public Button CloseButton { get; private set; } = null!;

    /// <summary>The reward countdown; null for interstitial ads.</summary>
    public Label? Countdown { get; private set; }

    public bool RewardEarned { get; private set; }

    internal static AdOverlay Open(AdPresentation presentation, string message, AdNetworkSettings settings)
    {
        var root = Canvas.CreateUiObject("Ad Overlay", null);
        Scenes.KeepAcrossLoads(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.ScreenSpace;
        canvas.SortOrder = OverlaySortOrder;

        // Catches every pointer so nothing of the game behind can be pressed.
        var backdrop = Canvas.CreateUiObject("Backdrop", root.Transform);
        ((RectTransform)backdrop.Transform).Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0.05f, 0.07f, 0.1f, 0.97f);

        var overlay = root.AddComponent<AdOverlay>();
        overlay.Format = presentation.Format;
        AddLabel(root, "Heading", "Public safety message", 40f, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1400f, 80f));
        overlay.Message = AddLabel(root, "Message", message, 72f, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1500f, 400f));
        if (presentation.Format == AdFormat.Rewarded)
            overlay.Countdown = AddLabel(root, "Countdown", "", 48f, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(800f, 80f));

        var close = Canvas.CreateUiObject("Close", root.Transform);
        ((RectTransform)close.Transform).Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(200f, 90f));
        close.AddComponent<Image>().Color = new Color(0.85f, 0.85f, 0.85f);
        overlay.CloseButton = close.AddComponent<Button>();
        overlay.CloseButton.OnClick.AddListener(overlay.Close);
        AddLabel(close, "Close Label", "Close", 40f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 90f)).Color = Color.Black;
        close.SetActive(false);
        // The keys and a pad close it too, once its close button shows.
        root.AddComponent<FocusScope>().Back = overlay.CloseButton;

        // A scene without an event system still lets the player close the ad.
        if (EventSystem.Current is null) overlay._ownEvents = root.AddComponent<EventSystem>();

        overlay.Begin(presentation, settings);
        return overlay;
    }

    /// <summary>Takes the overlay down without reporting a close, as destroying the ad does.</summary>
    internal void Dismiss()
    {
        if (_finished || IsDestroyed) return;
        _finished = true;
        Destroy(SceneObject);
    }

    private void Begin(AdPresentation presentation, AdNetworkSettings settings)
    {
        _presentation = presentation;
        _rewardDuration = (float)settings.RewardDuration.TotalSeconds;
        _shownAt = Clock.UnscaledTime;
        ShowCountdown();
        StartRoutine(RevealClose((float)settings.CloseButtonDelay.TotalSeconds));
    }

    private IEnumerator RevealClose(float delay)
    {
        yield return Wait.SecondsRealtime(delay);
        CloseButton.SceneObject.SetActive(true);
    }

    private void Update()
    {
        // A scene loaded behind the overlay may bring its own event system; two would deliver each click twice.
        if (_ownEvents is not null && Scenes.FindActive<EventSystem>().Count > 1)
        {
            Destroy(_ownEvents);
            _ownEvents = null;
        }
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        if (Countdown is null || RewardEarned || _presentation is null) return;
        float left = _rewardDuration - (Clock.UnscaledTime - _shownAt);
        if (left > 0f)
        {
            Countdown.Text = $"Reward in {MathF.Ceiling(left):0} s";
            return;
        }
        RewardEarned = true;
        Countdown.Text = "Reward earned";
        _presentation.WatchedToEnd();
    }

    private void Close()
    {
        if (_finished) return;
        _finished = true;
        Destroy(SceneObject);
        _presentation?.Closed();
    }

    // Taken down by anything else, the ad still closes, so its owner is not left waiting.
    private void OnDestroy()
    {
        if (_finished) return;
        _finished = true;
        _presentation?.Closed();
    }

    private static Label AddLabel(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var obj = Canvas.CreateUiObject(name, parent.Transform);
        ((RectTransform)obj.Transform).Place(anchor, position, box, new Vector2(0.5f, 0.5f));
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }
}
