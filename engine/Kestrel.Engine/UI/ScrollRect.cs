/*
 * Moves a content rectangle inside a viewport from drags, the wheel, code and its own momentum.
 * Pointer handlers and the normalised setters write the content's anchoredPosition directly;
 * UiModule then calls LateStep once per frame before drawing, which applies spring and inertia,
 * measures drag speed and raises onValueChanged. The offset and position maths read viewBounds and
 * contentBounds, both in the viewport's local space, so UpdateBounds must run first whenever
 * something may have moved. UpdateClip keeps the viewport's clip count in step with enabling,
 * clipContent and the viewport chosen.
 */
using System.Numerics;

namespace Kestrel.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> (its own
/// rectangle when empty), which clips it (<see cref="clipContent"/>). After a release the content
/// keeps moving with <see cref="inertia"/>, slowing by <see cref="decelerationRate"/> per second; with
/// <see cref="MovementType.Elastic"/> it may be pulled past its bounds and springs back in about
/// <see cref="elasticity"/> seconds; <see cref="MovementType.Clamped"/> keeps it inside. Each axis
/// scrolls only when switched on. Times are unscaled.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    [Field] RectTransform? _content;
    [Field] RectTransform? _viewport;
    [Field] bool _horizontal = true;
    [Field] bool _vertical = true;
    [Field] MovementType _movementType = MovementType.Elastic;
    [Field] float _elasticity = 0.1f;
    [Field] bool _inertia = true;
    [Field] float _decelerationRate = 0.135f;
    [Field] float _scrollSensitivity = 1f;
    [Field] bool _clipContent = true;

    /// <summary>
    /// In canvas units per second. Drags feed it, and LateStep spends it after the release.
    /// </summary>
    Vector2 velocity;
    /// <summary>
    /// scrolling marks a wheel step since the last LateStep, which then uses a softer spring and
    /// clears it.
    /// </summary>
    bool dragging, scrolling;
    /// <summary>
    /// pointerStart is in the viewport's local space, while contentStart and prevPosition are
    /// anchored positions. prevPosition is the one last reported by LateStep, and drag speed is
    /// measured from it.
    /// </summary>
    Vector2 pointerStart, contentStart, prevPosition;
    Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    /// <summary>
    /// The viewport whose uiClipRefs this view has raised, kept so that the same one is lowered
    /// later.
    /// </summary>
    RectTransform? clippedViewport;

    /// <summary>Runs with the normalised position whenever the content moved.</summary>
    public UiEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>
    /// A destroyed content reads as null, so callers need only the null test.
    /// </summary>
    public RectTransform? content { get => EngineObject.IsAlive(_content) ? _content : null; set => _content = value; }

    public RectTransform? viewport
    {
        get => EngineObject.IsAlive(_viewport) ? _viewport : null;
        // The clip has to move along from the old viewport to the new one.
        set { _viewport = value; UpdateClip(); }
    }

    public bool horizontal { get => _horizontal; set => _horizontal = value; }
    public bool vertical { get => _vertical; set => _vertical = value; }
    public MovementType movementType { get => _movementType; set => _movementType = value; }
    /// <summary>
    /// Negative values become 0; SmoothDamp puts its own small floor under that.
    /// </summary>
    public float elasticity { get => _elasticity; set => _elasticity = MathF.Max(0f, value); }
    public bool inertia { get => _inertia; set => _inertia = value; }
    /// <summary>Share of the speed kept after one second (0 stops at once, 1 never slows).</summary>
    public float decelerationRate { get => _decelerationRate; set => _decelerationRate = Math.Clamp(value, 0f, 1f); }
    public float scrollSensitivity { get => _scrollSensitivity; set => _scrollSensitivity = value; }
    /// <summary>The viewport clips the content (on by default).</summary>
    public bool clipContent { get => _clipContent; set { _clipContent = value; UpdateClip(); } }
    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 currentVelocity { get => velocity; set => velocity = value; }
    public bool isDragging => dragging;

    /// <summary>The rectangle the content is shown in.</summary>
    public RectTransform viewRect
    {
        get
        {
            var v = viewport;
            return v != null ? v : owner.rectTransform!;
        }
    }

    /// <summary>
    /// Ends the glide only: an elastic content that is out of bounds is still pulled back by the
    /// next LateStep.
    /// </summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---------------- bounds ----------------

    void UpdateBounds()
    {
        var view = viewRect;
        var vr = view.rect;
        viewBounds = vr;
        var c = content;
        // Without content the bounds are empty; the movement code checks content before relying on
        // them.
        if (c == null) { contentBounds = default; return; }
        // the content's corners in the viewport's space
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        var toView = view.worldToLocalMatrix;
        // Takes the box around the four corners, so a rotated or scaled content is measured by its
        // extent in the viewport.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // content smaller than the view behaves as if it filled it, placed by its pivot
        float w = x1 - x0, h = y1 - y0;
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        var pivot = c.pivot;
        // The added room goes to the side away from the pivot. A content at 0..100 in a view 200
        // wide with pivot 0 has cx = 50 + 50 = 100 and w = 200, giving 0..200: the left edge stays
        // put.
        if (vr.width > w) { cx -= (vr.width - w) * (pivot.X - 0.5f); w = vr.width; }
        if (vr.height > h) { cy -= (vr.height - h) * (pivot.Y - 0.5f); h = vr.height; }
        contentBounds = new Rect(cx - w * 0.5f, cy - h * 0.5f, w, h);
    }

    /// <summary>How far the content must move to be back in bounds after moving by <paramref name="delta"/>.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        // With no offset ever reported, neither the clamp nor the spring acts.
        if (_movementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.min + delta;
        var max = contentBounds.max + delta;
        if (_horizontal)
        {
            // A gap at the left edge is closed first, otherwise one at the right. With the view at
            // 0..200 and the content starting at 10, the offset is -10. The 0.001 slack keeps
            // rounding errors from counting as out of bounds. UpdateBounds makes the content at
            // least as large as the view, so it cannot leave real gaps on both sides.
            if (min.X > viewBounds.xMin + 0.001f) offset.X = viewBounds.xMin - min.X;
            else if (max.X < viewBounds.xMax - 0.001f) offset.X = viewBounds.xMax - max.X;
        }
        if (_vertical)
        {
            if (max.Y < viewBounds.yMax - 0.001f) offset.Y = viewBounds.yMax - max.Y;
            else if (min.Y > viewBounds.yMin + 0.001f) offset.Y = viewBounds.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Turns a pull past the edge into a smaller visible stretch that approaches viewSize but does
    /// not reach it. A pull of 100 in a view of 200 gives (1 - 1 / 1.275) * 200, about 43. The sign
    /// follows overStretching.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-3f) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// The common way for drag, wheel and LateStep to move the content. An axis that is switched
    /// off keeps its present value, and the bounds are refreshed only after a real move. Callers
    /// must have checked that content is not null.
    /// </summary>
    void SetContentAnchoredPosition(Vector2 position)
    {
        var c = content!;
        if (!_horizontal) position.X = c.anchoredPosition.X;
        if (!_vertical) position.Y = c.anchoredPosition.Y;
        if (position != c.anchoredPosition)
        {
            c.anchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>Scroll position from 0 (left / bottom) to 1 (right / top).</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        // Refreshes the bounds first, because the content may have been moved or resized from
        // outside since the last step.
        get { UpdateBounds(); return Normalized(0); }
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(1); }
        set => SetNormalized(1, value);
    }

    float Normalized(int axis)
    {
        float cs = axis == 0 ? contentBounds.width : contentBounds.height;
        float vs = axis == 0 ? viewBounds.width : viewBounds.height;
        float cmin = axis == 0 ? contentBounds.xMin : contentBounds.yMin;
        float vmin = axis == 0 ? viewBounds.xMin : viewBounds.yMin;
        // Nothing to scroll here, and the division below would be by zero, so the answer is just
        // one end or the other.
        if (cs <= vs) return vmin > cmin ? 1 : 0;
        // With the view at 0..200 and a content 500 wide starting at -150, this is 150 / 300 =
        // 0.5.
        return (vmin - cmin) / (cs - vs);
    }

    /// <summary>
    /// Works whether or not the axis is switched on for scrolling. No event is raised here; the
    /// next LateStep sees the move and reports it.
    /// </summary>
    void SetNormalized(int axis, float value)
    {
        var c = content;
        if (c == null) return;
        UpdateBounds();
        float cs = axis == 0 ? contentBounds.width : contentBounds.height;
        float vs = axis == 0 ? viewBounds.width : viewBounds.height;
        float cmin = axis == 0 ? contentBounds.xMin : contentBounds.yMin;
        float vmin = axis == 0 ? viewBounds.xMin : viewBounds.yMin;
        // The inverse of Normalized: 0.5 with 300 units of overflow puts the content's minimum at
        // vmin - 150. The value is not limited, so one outside 0..1 places the content past its
        // edge.
        float newMin = vmin - value * (cs - vs);
        float delta = newMin - cmin;
        // Tiny corrections are dropped, which also leaves the current velocity alone.
        if (MathF.Abs(delta) < 0.01f) return;
        var p = c.anchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        c.anchoredPosition = p;
        // Momentum on both axes ends, or the glide would carry the content away from the position
        // just set.
        velocity = Vector2.Zero;
        UpdateBounds();
    }

    // ---------------- pointer events ----------------

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        // Pressing on a gliding content stops it, even if no drag follows.
        velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !isLive || content == null) return;
        UpdateBounds();
        // Measured in the viewport because it stays still while the content moves under the
        // pointer. If the ray misses its plane, no drag begins.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out pointerStart)) return;
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        // The velocity is kept, so LateStep can carry on with it.
        dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != InputButton.Left || !isLive || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var cursor)) return;
        UpdateBounds();
        // Computed from the start of the drag rather than added up per event, so clamping or
        // stretching does not make the content drift away from the pointer.
        var position = contentStart + (cursor - pointerStart);
        // contentBounds describe the content where it is now, so the offset is asked for the move
        // from there.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        // Adding the offset has put the content exactly at the edge; subtracting the damped offset
        // lets it out again in part. Pulled 100 past the left edge, the offset is -100 and the
        // content ends about 43 past it in a view of 200.
        if (_movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!isLive || content == null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // A positive wheel Y lowers the content and so shows what lies above.
        delta.Y *= -1;
        if (_vertical && !_horizontal)
        {
            // With one axis on, the larger component drives it, so a vertical wheel also scrolls a
            // horizontal view and the reverse.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        // One wheel unit at sensitivity 1 moves the content 20 canvas units.
        var position = content.anchoredPosition + delta * _scrollSensitivity * 20f;
        // Only the clamped mode is corrected at once; an elastic content may leave its bounds here
        // and is brought back by LateStep.
        if (_movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        scrolling = true;
    }

    // ---------------- per frame (the UI's before-draw step) ----------------

    internal void LateStep()
    {
        var c = content;
        if (c == null) return;
        // Layout or other code may have changed either rectangle since the last step.
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // With no time passed nothing can move and no speed can be measured, but a change is still
        // reported below.
        if (dt > 0f)
        {
            if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
            {
                var position = c.anchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float off = axis == 0 ? offset.X : offset.Y;
                    float v = axis == 0 ? velocity.X : velocity.Y;
                    float p = axis == 0 ? position.X : position.Y;
                    // The spring comes before the inertia test, so content returns to its bounds
                    // even with inertia off.
                    if (_movementType == MovementType.Elastic && off != 0)
                    {
                        float smooth = _elasticity * (scrolling ? 3f : 1f);
                        // p + off is the position at which the edge is just back in bounds. v
                        // carries the release speed into the spring.
                        p = SmoothDamp(p, p + off, ref v, smooth, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                    }
                    else if (_inertia)
                    {
                        // The power makes the slowing independent of frame rate: 1000 units per
                        // second at rate 0.135 falls to about 367 after half a second and 135
                        // after a full one, however many steps that took.
                        v *= MathF.Pow(_decelerationRate, dt);
                        // Below 1 unit per second the axis is stopped, since the decay alone would
                        // only creep toward zero.
                        if (MathF.Abs(v) < 1) v = 0;
                        p += v * dt;
                    }
                    else v = 0;
                    if (axis == 0) { velocity.X = v; position.X = p; } else { velocity.Y = v; position.Y = p; }
                }
                if (_movementType == MovementType.Clamped)
                {
                    // Inertia may have carried the content past an edge in this step, so the new
                    // position is checked before it is applied.
                    offset = CalculateOffset(position - c.anchoredPosition);
                    position += offset;
                }
                SetContentAnchoredPosition(position);
            }
            if (dragging && _inertia)
            {
                var newVelocity = (c.anchoredPosition - prevPosition) / dt;
                // Blends in a share of the newest speed, 10 * dt, about 1/6 at 60 frames per
                // second, so one uneven frame does not decide the throw. Holding the pointer still
                // lets the speed fade before release.
                velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
            }
        }
        // Also true when only a size changed, since that shifts the normalised position too.
        if (viewBounds != prevViewBounds || contentBounds != prevContentBounds || c.anchoredPosition != prevPosition)
        {
            onValueChanged.Invoke(normalizedPosition);
            // Stored after the handlers ran, so a move they make through the normalised setters is
            // not reported again next frame. It must also stay below the drag speed step, which
            // needs the previous frame's position.
            prevPosition = c.anchoredPosition;
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
        }
        scrolling = false;
    }

    /// <summary>Critically damped spring toward a target (smoothTime ≈ the time to get there).</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps omega finite when the elasticity is 0.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // do not overshoot
        if ((target - current > 0f) == (result > target))
        {
            // Having passed the target, the value lands on it, and the velocity becomes 0 as the
            // two are now equal.
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    // ---------------- clipping and registration ----------------

    void UpdateClip()
    {
        // The wanted viewport is null when the view is disabled or clipping is off, which releases
        // the clip held so far.
        var want = isLive && _clipContent ? viewRect : null;
        // Without this test, repeated calls would raise the count again for the same viewport.
        if (ReferenceEquals(want, clippedViewport)) return;
        if (clippedViewport != null && clippedViewport.uiClipRefs > 0) clippedViewport.uiClipRefs--;
        clippedViewport = want;
        // A count and not a flag, so views sharing a viewport can release it one by one; the ray
        // walk clips wherever it is above zero.
        if (want != null) want.uiClipRefs++;
    }

    internal override void EngineEnable()
    {
        var ui = UiModule.current;
        // Entered once only, or LateStep would run more than once per frame.
        if (!ui.scrollRects.Contains(this)) ui.scrollRects.Add(this);
        // Takes the clip only if isLive already reads true at this point.
        UpdateClip();
        var c = content;
        // Starts from the present position, so the first drag speed is not measured from an
        // outdated one.
        if (c != null) prevPosition = c.anchoredPosition;
    }

    internal override void EngineDisable()
    {
        UiModule.current.scrollRects.Remove(this);
        // An end-drag event may not arrive any more, so drag and momentum are dropped here and do
        // not resume on enabling.
        dragging = false;
        velocity = Vector2.Zero;
        // Releases the clip, which depends on isLive already reading false.
        UpdateClip();
    }
}
