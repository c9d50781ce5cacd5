using System.Numerics;

namespace Klondike.Platform;

/// <summary>
/// Pages a scroll view: its content's children are pages as large as the viewport. A drag ends in a glide to
/// the nearest page, or in a page turn when it was a fast swipe; the arrows glide to the next and the previous page.
/// Each arrow shows exactly while a page lies its way, however the page was reached.
/// </summary>
public sealed class ScrollSnapRect : Component
{
#pragma warning disable IDE1006 // the settings keep the names the layout gives them
    public int startingPage;
    public float fastSwipeThresholdTime = 0.3f;
    public int fastSwipeThresholdDistance = 100;
    public float decelerationRate = 10f;
#pragma warning restore IDE1006
    private int _fastSwipeThresholdMaxLimit;
    internal ScrollView _scrollRectComponent = null!;
    private SceneRect _scrollRectRect = null!;
    private SceneRect _container = null!;
    private bool _horizontal;
    private int _pageCount;
    private int _currentPage;
    private bool _lerp;
    private Vector2 _lerpTo;
    private readonly List<Vector2> _pagePositions = new();
    private bool _dragging;
    private float _timeStamp;
    private Vector2 _startPosition;

    /// <summary>The arrow to the next page: shown while one lies to the right (below, paging down).</summary>
    public SceneObject? RightArrow;

    /// <summary>The arrow to the previous page: shown while one lies to the left (above).</summary>
    public SceneObject? LeftArrow;

    public int CurrentPage => _currentPage;
    public int PageCount => _pageCount;
    public bool IsGliding => _lerp;
    public IReadOnlyList<Vector2> PagePositions => _pagePositions;

    public override void Start()
    {
        _scrollRectRect = Owner.Rect;
        _container = _scrollRectComponent.Content;
        _pageCount = _container.Owner.Children.Count;
        if (_scrollRectComponent.Horizontal && !_scrollRectComponent.Vertical) _horizontal = true;
        else if (!_scrollRectComponent.Horizontal && _scrollRectComponent.Vertical) _horizontal = false;
        else
        {
            Scene.Log.Warning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
            _horizontal = true;
        }
        _lerp = false;
        _scrollRectComponent.BeginDragListeners.Add(OnBeginDrag);
        _scrollRectComponent.DragListeners.Add(OnDrag);
        _scrollRectComponent.EndDragListeners.Add(OnEndDrag);
        SetPagePositions();
        SetPage(startingPage);
    }

    public override void Update()
    {
        if (!_lerp) return;
        var t = MathF.Min(decelerationRate * Scene.Clock.DeltaTime, 1f);
        var at = Vector2.Lerp(_container.AnchoredPosition, _lerpTo, t);
        _container.AnchoredPosition = at;
        if (Vector2.DistanceSquared(at, _lerpTo) < 0.25f)
        {
            _container.AnchoredPosition = _lerpTo;
            _lerp = false;
            _scrollRectComponent.Velocity = Vector2.Zero;
        }
        Scene.RequestNextFrame();
    }

    /// <summary>Lays the pages side by side (whole units, halves truncated) and notes where the content shows each.</summary>
    private void SetPagePositions()
    {
        var s = (int)(_horizontal ? _scrollRectRect.Size.X : _scrollRectRect.Size.Y);
        _fastSwipeThresholdMaxLimit = s;
        var total = _pageCount * s;
        _container.Size = _horizontal ? new Vector2(total, 0) : new Vector2(0, total);
        _container.AnchoredPosition = _horizontal ? new Vector2(total / 2, 0) : new Vector2(0, total / 2);
        _pagePositions.Clear();
        var children = _container.Owner.Children;
        for (var i = 0; i < _pageCount; i++)
        {
            var position = _horizontal ? new Vector2(s / 2 - total / 2 + i * s, 0) : new Vector2(0, total / 2 - s / 2 - i * s);
            children[i].Rect.AnchoredPosition = position;
            _pagePositions.Add(-position);
        }
    }

    public void SetPage(int aPageIndex)
    {
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _container.AnchoredPosition = _pagePositions[aPageIndex];
        _currentPage = aPageIndex;
        ShowArrows();
    }

    private void LerpToPage(int aPageIndex)
    {
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _lerpTo = _pagePositions[aPageIndex];
        _lerp = true;
        _currentPage = aPageIndex;
        ShowArrows();
        Scene.RequestNextFrame();
    }

    // Every way to a page (arrow, drag, swipe, SetPage) ends here, so the arrows never lag behind the page.
    private void ShowArrows()
    {
        RightArrow?.SetActive(_currentPage + 1 < _pageCount);
        LeftArrow?.SetActive(_currentPage > 0);
    }

    /// <summary>Glides to the next page, the right arrow's action; nothing on the last page.</summary>
    public void NextScreen()
    {
        if (_currentPage + 1 == _pageCount) return;
        LerpToPage(_currentPage + 1);
    }

    /// <summary>Glides to the previous page, the left arrow's action; nothing on the first page.</summary>
    public void PreviousScreen()
    {
        if (_currentPage - 1 < 0) return;
        LerpToPage(_currentPage - 1);
    }

    /// <summary>The page whose position is nearest the content's; on a tie the lower index.</summary>
    private int GetNearestPage()
    {
        var current = _container.AnchoredPosition;
        var nearest = float.MaxValue;
        var page = _currentPage;
        for (var i = 0; i < _pagePositions.Count; i++)
        {
            var d = Vector2.DistanceSquared(current, _pagePositions[i]);
            if (d < nearest)
            {
                nearest = d;
                page = i;
            }
        }
        return page;
    }

    private void OnBeginDrag(PointerEvent e)
    {
        _lerp = false;
        _dragging = false;
    }

    private void OnDrag(PointerEvent e)
    {
        if (_dragging) return;
        _dragging = true;
        _timeStamp = Scene.Clock.UnscaledTime;
        _startPosition = _container.AnchoredPosition;
    }

    private void OnEndDrag(PointerEvent e)
    {
        var position = _container.AnchoredPosition;
        var difference = _horizontal ? _startPosition.X - position.X : position.Y - _startPosition.Y;
        if (Scene.Clock.UnscaledTime - _timeStamp < fastSwipeThresholdTime
            && MathF.Abs(difference) > fastSwipeThresholdDistance
            && MathF.Abs(difference) < _fastSwipeThresholdMaxLimit)
        {
            if (difference > 0) NextScreen();
            else PreviousScreen();
        }
        else
        {
            LerpToPage(GetNearestPage());
        }
        _dragging = false;
    }
}
