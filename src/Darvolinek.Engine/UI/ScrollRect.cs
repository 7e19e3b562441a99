using System.Numerics;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Engine.UI;

/// <summary>
/// A scroll view: dragging anywhere over it moves <see cref="Content"/> inside <see cref="Viewport"/> (which
/// carries a <see cref="RectMask"/>), a flick carries on with decelerating inertia, and content pulled past an
/// edge springs back. Controls inside the content still take taps, since only a drag past the event system's
/// threshold reaches the scroll view, and a drag cancels the tap. Motion reads the unscaled clock, so lists
/// scroll in a paused game.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _pointerStart, _contentStart, _previousPosition;
    private bool _dragging;

    /// <summary>The moving rectangle, a child of the viewport.</summary>
    public RectTransform? Content { get; set; }
    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    /// <summary>Whether the content scrolls sideways.</summary>
    public bool Horizontal { get; set; } = true;
    /// <summary>Whether the content scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;
    /// <summary>What happens at the content's edges.</summary>
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Roughly how long, in seconds, content pulled past an edge takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>Whether the content carries on moving after a flick.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of free movement.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Speed of the content in its parent's units per second.</summary>
    public Vector2 Velocity { get; set; }
    /// <summary>True while a finger is dragging the content.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public event Action<Vector2>? OnValueChanged;

    private RectTransform ViewRect => Viewport ?? Transform;

    /// <summary>Scroll position per axis: 0 shows the left or bottom end of the content, 1 the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>Sideways scroll position: 0 shows the left end, 1 the right end.</summary>
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    /// <summary>Up-down scroll position: 0 shows the bottom end, 1 the top end.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>Stops inertia and springing at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData e)
    {
        if (Content?.Parent == null || !IsActiveAndEnabled) return;
        _dragging = true;
        Velocity = Vector2.Zero;
        // From where the finger first went down, so that the content stays under it across the drag threshold.
        _pointerStart = ScreenToContentParent(e.PressPosition);
        _contentStart = Content.AnchoredPosition;
        _previousPosition = Content.AnchoredPosition;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var target = _contentStart + (ScreenToContentParent(e.Position) - _pointerStart);
        var current = Content.AnchoredPosition;
        if (!Horizontal) target.X = current.X;
        if (!Vertical) target.Y = current.Y;

        var offset = CalculateOffset(target - current);
        if (MovementType == ScrollMovement.Clamped) target += offset;
        else if (MovementType == ScrollMovement.Elastic)
        {
            var view = ViewBounds().Size;
            // Past an edge the content follows less and less of the finger.
            if (offset.X != 0) target.X = target.X + offset.X - RubberDelta(offset.X, view.X);
            if (offset.Y != 0) target.Y = target.Y + offset.Y - RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(target);
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData e) => _dragging = false;

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // A finger landing on a moving list stops it, as it would a real one, even when a button takes the press.
        if (Input.PointerDown && ViewContains(Input.PointerPosition)) StopMovement();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Content?.Parent == null) return;
        var dt = Clock.UnscaledDeltaTime;
        if (dt <= 0) return;

        var position = Content.AnchoredPosition;
        if (!_dragging)
        {
            var offset = CalculateOffset(Vector2.Zero);
            if (offset != Vector2.Zero || Velocity != Vector2.Zero)
            {
                var v = Velocity;
                for (var axis = 0; axis < 2; axis++)
                {
                    if (!(axis == 0 ? Horizontal : Vertical))
                    {
                        v = With(v, axis, 0);
                        continue;
                    }
                    var speed = Get(v, axis);
                    var off = Get(offset, axis);
                    if (MovementType == ScrollMovement.Elastic && off != 0)
                    {
                        var p = Get(position, axis);
                        var target = p + off;
                        p = SmoothDamp(p, target, ref speed, Elasticity, dt);
                        // The spring never quite arrives; close enough is there.
                        if (MathF.Abs(target - p) < 0.01f) { p = target; speed = 0; }
                        position = With(position, axis, p);
                    }
                    else if (Inertia)
                    {
                        speed *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(speed) < 1) speed = 0;
                        position = With(position, axis, Get(position, axis) + speed * dt);
                    }
                    else speed = 0;
                    v = With(v, axis, speed);
                }
                Velocity = v;
                if (MovementType == ScrollMovement.Clamped)
                {
                    var clamp = CalculateOffset(position - Content.AnchoredPosition);
                    position += clamp;
                    if (clamp.X != 0) Velocity = With(Velocity, 0, 0);
                    if (clamp.Y != 0) Velocity = With(Velocity, 1, 0);
                }
                SetContentPosition(position);
            }
        }
        else if (Inertia)
        {
            var measured = (Content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, measured, MathF.Min(1, dt * 10));
        }
        _previousPosition = Content.AnchoredPosition;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null || Content.AnchoredPosition == position) return;
        Content.AnchoredPosition = position;
        try { OnValueChanged?.Invoke(NormalizedPosition); }
        catch (Exception ex) { ErrorLog.Exception(ex, $"scroll handler of '{GameObject.Name}'"); }
    }

    // Screen pixels to the space the content's anchored position lives in: through the camera, then every
    // transform down to the content's parent, canvas scale included.
    private Vector2 ScreenToContentParent(Vector2 screen)
    {
        var world = World.Camera.ScreenToWorld(screen, 0);
        return Content!.Parent!.InverseTransformPoint(new Vector2(world.X, world.Y));
    }

    private bool ViewContains(Vector2 screen)
    {
        var world = World.Camera.ScreenToWorld(screen, 0);
        return ViewRect.Rect.Contains(ViewRect.InverseTransformPoint(new Vector2(world.X, world.Y)));
    }

    // Both bounds in the content's parent space.
    private RectF ViewBounds()
    {
        var parent = Content!.Parent!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in ViewRect.GetWorldCorners())
        {
            var p = parent.InverseTransformPoint(corner);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return RectF.FromMinMax(min, max);
    }

    private RectF ContentBounds()
    {
        var c = Content!;
        var r = c.Rect;
        var m = c.LocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { r.Min, new Vector2(r.X, r.YMax), r.Max, new Vector2(r.XMax, r.Y) })
        {
            var p = Vector2.Transform(corner, m);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return RectF.FromMinMax(min, max);
    }

    // How far the content, moved by delta, would have to move back to sit within the bounds.
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || Content?.Parent == null) return Vector2.Zero;
        var view = ViewBounds();
        var content = ContentBounds();
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!(axis == 0 ? Horizontal : Vertical)) continue;
            var min = Get(content.Min, axis) + Get(delta, axis);
            var max = Get(content.Max, axis) + Get(delta, axis);
            var viewMin = Get(view.Min, axis);
            var viewMax = Get(view.Max, axis);
            var extra = (viewMax - viewMin) - (max - min);
            if (extra > 0)
            {
                // Content smaller than the view rests where its pivot puts it, e.g. at the top for a top pivot.
                var pivot = Get(Content.Pivot, axis);
                min -= extra * pivot;
                max += extra * (1 - pivot);
            }
            var o = min > viewMin ? viewMin - min : max < viewMax ? viewMax - max : 0;
            offset = With(offset, axis, o);
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content?.Parent == null) return 0;
        var view = ViewBounds();
        var content = ContentBounds();
        var room = Get(content.Size, axis) - Get(view.Size, axis);
        var shift = Get(view.Min, axis) - Get(content.Min, axis);
        if (room <= 0) return shift > 0 ? 1 : 0;
        return shift / room;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content?.Parent == null) return;
        var view = ViewBounds();
        var content = ContentBounds();
        var room = Get(content.Size, axis) - Get(view.Size, axis);
        var wantedMin = Get(view.Min, axis) - value * room;
        var position = Content.AnchoredPosition;
        SetContentPosition(With(position, axis, Get(position, axis) + wantedMin - Get(content.Min, axis)));
        Velocity = With(Velocity, axis, 0);
    }

    private static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    // A critically damped spring towards the target that never overshoots it.
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
