/*
 * Start places the children of the scroll content one canvas width (or height) apart and records,
 * for each page, the content position that centres it. After that a page is an index into
 * _pagePositions: the buttons, a fast swipe and a settled drag end in LerpToPage, which sets the
 * target and the current page, and Update glides the content there. Rules keeps a counter of its
 * own, so each of these turns is also passed to it, through NextRule, PrevRule or ShowPage.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Guidance;

/// <summary>Lays the rules pages out side by side in a scroll view, snaps to whole pages, and turns a page on its
/// buttons or a fast swipe, stepping the rules' dots as it does; a drag that settles on the nearest page puts the
/// dots on that page. Lives on the scroll view of the rules panel.</summary>
public sealed class RulesPager : Component, IBeginDrag, IDrag, IEndDrag
{
    public int StartingPage;
    public float FastSwipeTimeLimit = 0.3f;
    public int FastSwipeMinDistance = 100;
    public float DecelerationRate = 10f;
    public Button? PrevButton, NextButton;     // authored
    public Picture? UnselectedPage, SelectedPage;
    public Transform? PageSelectionIcons;      // authored: one image child per page
    public Rules? Rules;                       // authored

    /// <summary>
    /// One page's length along the scroll axis, set in SetPagePositions; a drag this long or longer
    /// is not taken as a fast swipe.
    /// </summary>
    private int _fastSwipeMaxDistance;
    private ScrollView? _scroll;
    private RectTransform? _content;
    private bool _horizontal = true;
    private int _pageCount;
    private int _currentPage;
    private bool _snapping;
    private Vector2 _snapTarget;
    private readonly List<Vector2> _pagePositions = new();
    private bool _dragging;
    private float _dragStartTime;
    private Vector2 _dragStart;
    private bool _showIcons;
    /// <summary>
    /// -1 means no icon is lit yet, so the first selection has no old icon to put back.
    /// </summary>
    private int _selectedIcon = -1;
    private readonly List<Image> _icons = new();

    public int CurrentPage => _currentPage;

    private void Start()
    {
        _scroll = GetComponent<ScrollView>();
        _content = _scroll?.Content;
        if (_scroll is null || _content is null) return;
        _pageCount = _content.ChildCount;
        // True when exactly one direction is set. Both or neither gives no usable answer, so
        // horizontal is taken.
        if (_scroll.Horizontal ^ _scroll.Vertical) _horizontal = _scroll.Horizontal;
        else
        {
            Log.Warning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
            _horizontal = true;
        }
        _snapping = false;
        // The order matters: the positions need the direction and the page count, SetPage reads
        // the positions, and InitPageSelection decides _showIcons, which the line after it tests.
        SetPagePositions();
        SetPage(StartingPage);
        InitPageSelection();
        if (_showIcons) SetPageSelection(StartingPage);
        NextButton?.OnClick.AddListener(NextScreen);
        PrevButton?.OnClick.AddListener(PreviousScreen);
    }

    /// <summary>
    /// With a canvas 800 wide and 3 pages the content is 2400 wide, the pages sit at -800, 0 and
    /// 800, and the recorded content positions are their negatives: 800, 0 and -800. Moving the
    /// content to 800 brings the page at -800 to the centre.
    /// </summary>
    private void SetPagePositions()
    {
        var size = ((RectTransform)Transform).CanvasRect.Size;
        int w = (int)(_horizontal ? size.X : size.Y);
        _fastSwipeMaxDistance = w;
        int n = _pageCount;
        _content!.SizeDelta = _horizontal ? new Vector2(w * n, 0) : new Vector2(0, w * n);
        _content.AnchoredPosition = _horizontal ? new Vector2(w * n / 2, 0) : new Vector2(0, -(w * n / 2));
        _pagePositions.Clear();
        for (int i = 0; i < n; i++)
        {
            var page = (RectTransform)_content.GetChild(i);
            float offset = i * w + w / 2 - w * n / 2;
            // The offset is negated for a vertical pager so that page 0 is at the top and later
            // pages lie below it.
            page.AnchoredPosition = _horizontal ? new Vector2(offset, 0) : new Vector2(0, -offset);
            _pagePositions.Add(-page.AnchoredPosition);
        }
    }

    /// <summary>
    /// Jumps without a glide. Needs at least one page, because Math.Clamp throws when its upper
    /// bound is below its lower one.
    /// </summary>
    public void SetPage(int page)
    {
        page = Math.Clamp(page, 0, _pageCount - 1);
        _content!.AnchoredPosition = _pagePositions[page];
        _currentPage = page;
    }

    public void LerpToPage(int page)
    {
        page = Math.Clamp(page, 0, _pageCount - 1);
        _snapTarget = _pagePositions[page];
        _snapping = true;
        // The current page changes when the glide starts, not when it ends, so a second click
        // during the glide counts on from the target.
        _currentPage = page;
    }

    public void NextScreen()
    {
        // On the last page the clamp keeps the target where it is and, with one dot per page,
        // NextRule leaves its counter alone: a swipe past the end glides back.
        LerpToPage(_currentPage + 1);
        Rules?.NextRule();
    }

    public void PreviousScreen()
    {
        LerpToPage(_currentPage - 1);
        Rules?.PrevRule();
    }

    public int GetNearestPage()
    {
        var position = _content!.AnchoredPosition;
        float best = float.MaxValue;
        int nearest = _currentPage;
        for (int i = 0; i < _pagePositions.Count; i++)
        {
            // Squared distances sort the same as real ones. The strict comparison below gives a
            // tie to the lower page.
            float distance = Vector2.DistanceSquared(position, _pagePositions[i]);
            if (distance < best)
            {
                best = distance;
                nearest = i;
            }
        }
        return nearest;
    }

    private void Update()
    {
        if (!_snapping || _content is null) return;
        // The share of the remaining distance covered this frame: at 60 frames a second 10 / 60,
        // about a sixth. The cap at 1 stops a long frame from overshooting.
        float f = MathF.Min(DecelerationRate * Clock.DeltaTime, 1f);
        _content.AnchoredPosition = Vector2.Lerp(_content.AnchoredPosition, _snapTarget, f);
        // 0.25 is a squared distance, so the glide ends within half a unit; a lerp alone would
        // only creep closer.
        if (Vector2.DistanceSquared(_content.AnchoredPosition, _snapTarget) < 0.25f)
        {
            _content.AnchoredPosition = _snapTarget;
            _snapping = false;
            _scroll?.StopMovement();
        }
        if (_showIcons) SetPageSelection(GetNearestPage());
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _snapping = false;
        // Cleared so that the first OnDrag records the start time and position.
        _dragging = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            _dragging = true;
            _dragStartTime = Clock.UnscaledTime;
            _dragStart = _content!.AnchoredPosition;
        }
        else if (_showIcons) SetPageSelection(GetNearestPage());
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_content is null) return;
        // Positive means towards the next page in both directions: content moves left for a
        // horizontal pager and up for a vertical one.
        float d = _horizontal ? _dragStart.X - _content.AnchoredPosition.X : _content.AnchoredPosition.Y - _dragStart.Y;
        // With the default limits, 150 units in 0.2 seconds turns a page; 80 units in 0.2 seconds,
        // or 150 in 0.5, settles on the nearest page.
        if (Clock.UnscaledTime - _dragStartTime < FastSwipeTimeLimit && MathF.Abs(d) > FastSwipeMinDistance && MathF.Abs(d) < _fastSwipeMaxDistance)
        {
            if (d > 0) NextScreen();
            else PreviousScreen();
        }
        else
        {
            // Settling on the nearest page may land on another one; the dots and buttons go with it.
            LerpToPage(GetNearestPage());
            // Must follow LerpToPage, which has just set _currentPage.
            Rules?.ShowPage(_currentPage);
        }
        _dragging = false;
    }

    private void InitPageSelection()
    {
        _showIcons = UnselectedPage is not null && SelectedPage is not null;
        if (!_showIcons) return;
        if (PageSelectionIcons is null || PageSelectionIcons.ChildCount != _pageCount)
        {
            Log.Warning("Different count of pages and selection icons - will not show page selection");
            _showIcons = false;
            return;
        }
        for (int i = 0; i < PageSelectionIcons.ChildCount; i++)
        {
            var image = PageSelectionIcons.GetChild(i).GetComponent<Image>();
            if (image is null) Log.Warning("Page selection icon at position " + i + " is missing Image component");
            else _icons.Add(image);
        }
    }

    private void SetPageSelection(int page)
    {
        if (_selectedIcon == page || page < 0 || page >= _icons.Count) return;
        if (_selectedIcon >= 0 && _selectedIcon < _icons.Count) Show(_icons[_selectedIcon], UnselectedPage!);
        Show(_icons[page], SelectedPage!);
        _selectedIcon = page;

        static void Show(Image icon, Picture picture)
        {
            icon.Picture = picture;
            // The icon takes the picture's own size, so the two pictures may differ in size.
            icon.RectTransform.SizeDelta = picture.Size;
        }
    }
}
