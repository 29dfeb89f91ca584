using System.Numerics;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Timing;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Ui;

/// <summary>
/// A scroll view that always comes to rest on a whole page: a drag moves at most one page
/// forward or back, then the view glides to that page. <see cref="ScrollTo"/> jumps to a page.
/// </summary>
public sealed class SnapScrollView : ScrollView
{
    // Close enough to the page to land on it exactly.
    private const float SnapDistance = 0.009f;

    public int hIndex;
    public int vIndex;
    public int hPageNum = 3;
    public int vPageNum;
    public float smoothness = 10f;
    public float scrollWeight = 0.1f;

    private Vector2 _targetPosition;
    private float _hPerPage;
    private float _vPerPage;
    private bool _dragging;
    private bool _forcePositionUpdate;

    protected override void Awake()
    {
        base.Awake();
        if (Horizontal && hPageNum < 2 && hPageNum != 0)
        {
            // One page has no distance between pages; treat it as a single resting place.
            Runtime.Log.Write(LogLevel.Info, $"SnapScrollView '{Name}' has {hPageNum} horizontal page(s); it needs at least 2 to page.");
        }
        _hPerPage = hPageNum >= 2 ? 1f / (hPageNum - 1) : 1f;
        _vPerPage = _hPerPage;
        hIndex = ClampIndex(hIndex, hPageNum);
        vIndex = ClampIndex(vIndex, vPageNum);
    }

    protected override void Start()
    {
        base.Start();
        _targetPosition = GetSnapPosition();
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        _dragging = true;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        UpdateIndex();
        _targetPosition = GetSnapPosition();
        _dragging = false;
    }

    protected override void Update()
    {
        base.Update();
        var position = NormalizedPosition;
        if (!_dragging && position != _targetPosition)
        {
            var t = Math.Min(smoothness * Runtime.Clock.DeltaTime, 1f);
            position = Vector2.Lerp(position, _targetPosition, t);
            if (Vector2.Distance(position, _targetPosition) < SnapDistance) position = _targetPosition;
            NormalizedPosition = position;
        }
        if (_forcePositionUpdate)
        {
            _forcePositionUpdate = false;
            _targetPosition = GetSnapPosition();
        }
    }

    /// <summary>Sets the pages at once; the glide to them starts in the frame after the next.</summary>
    public void ScrollTo(int x, int y)
    {
        hIndex = ClampIndex(x, hPageNum);
        vIndex = ClampIndex(y, vPageNum);
        _forcePositionUpdate = true;
    }

    /// <summary>Shows the pages at once, with no glide (for a screen the player has not seen yet).</summary>
    public void JumpTo(int x, int y)
    {
        ScrollTo(x, y);
        _forcePositionUpdate = false;
        _targetPosition = GetSnapPosition();
        NormalizedPosition = _targetPosition;
    }

    public bool isDragging() => _dragging;

    /// <summary>On a whole page, neither dragged nor gliding, and no jump waiting.</summary>
    public bool IsResting => !_dragging && !_forcePositionUpdate && NormalizedPosition == _targetPosition;

    private Vector2 GetSnapPosition()
    {
        var current = NormalizedPosition;
        var x = Horizontal && hPageNum > 0 ? hIndex * _hPerPage : current.X;
        var y = Vertical && vPageNum > 0 ? vIndex * _vPerPage : current.Y;
        return new Vector2(x, y);
    }

    private void UpdateIndex()
    {
        if (Horizontal && hPageNum >= 1)
            hIndex = ClampIndex(Step(NormalizedPosition.X, _hPerPage, hIndex), hPageNum);
        if (Vertical && vPageNum >= 1)
            vIndex = ClampIndex(Step(NormalizedPosition.Y, _vPerPage, vIndex), vPageNum);
    }

    /// <summary>One page on when the view stands at least <see cref="scrollWeight"/> of a page away, never more.</summary>
    private int Step(float normalized, float perPage, int index)
    {
        var d = normalized / perPage - index;
        if (d >= scrollWeight) return index + 1;
        if (d <= -scrollWeight) return index - 1;
        return index;
    }

    // Content pulled past its ends could otherwise step beyond the first or last page, and
    // other code indexes per-page data by the page.
    private static int ClampIndex(int index, int pageCount) =>
        pageCount <= 0 ? index : Math.Clamp(index, 0, pageCount - 1);
}
