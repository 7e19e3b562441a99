using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>
/// Routes the pointer to interface controls: finds the topmost touchable graphic under it (in drawing order,
/// respecting fade groups that block touches and masks), then sends press, release, click and drag events to the
/// nearest handler on that object or its parents. Runs once a frame, before Update.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels the pointer must travel before a press turns into a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly World _world;
    private readonly PointerEventData _data = new();
    private GameObject? _downTarget, _clickTarget, _dragTarget;
    private Vector2 _lastPos;

    internal EventSystem(World world) => _world = world;

    /// <summary>The current pointer state seen by controls.</summary>
    public PointerEventData Pointer => _data;

    /// <summary>Set while a control has captured a press; null otherwise.</summary>
    public GameObject? PressedObject => _clickTarget ?? _downTarget;

    internal void Process()
    {
        var input = _world.Input;
        var pos = input.PointerPosition;
        _data.Delta = pos - _lastPos;
        _lastPos = pos;
        _data.Position = pos;
        if (!input.PointerDown && !input.PointerHeld && !input.PointerUp) return;

        if (input.PointerDown)
        {
            var hit = Raycast(pos);
            _data.Hovered = hit;
            _data.PressPosition = pos;
            _data.Dragging = false;
            _data.Delta = Vector2.Zero;
            _downTarget = FindHandler<IPointerDownHandler>(hit);
            _clickTarget = FindHandler<IPointerClickHandler>(hit);
            _dragTarget = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
            _data.PressTarget = _clickTarget ?? _downTarget;
            Send<IPointerDownHandler>(_downTarget, h => h.OnPointerDown(_data));
        }

        if (input.PointerHeld && _dragTarget != null)
        {
            if (!_data.Dragging && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
            {
                _data.Dragging = true;
                Send<IBeginDragHandler>(_dragTarget, h => h.OnBeginDrag(_data));
            }
            if (_data.Dragging && _data.Delta != Vector2.Zero) Send<IDragHandler>(_dragTarget, h => h.OnDrag(_data));
        }

        if (input.PointerUp)
        {
            var hit = Raycast(pos);
            _data.Hovered = hit;
            Send<IPointerUpHandler>(_downTarget, h => h.OnPointerUp(_data));
            if (_data.Dragging) Send<IEndDragHandler>(_dragTarget, h => h.OnEndDrag(_data));
            else if (_clickTarget != null && FindHandler<IPointerClickHandler>(hit) == _clickTarget)
                Send<IPointerClickHandler>(_clickTarget, h => h.OnPointerClick(_data));
            _downTarget = _clickTarget = _dragTarget = null;
            _data.PressTarget = null;
            _data.Dragging = false;
        }
    }

    /// <summary>The topmost touchable graphic's object under a screen point, or null. A lifted layer is touched
    /// in its drawing slot, and only when it receives touches.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        GameObject? top = null;
        foreach (var slot in _world.SlotsInDrawOrder())
        {
            if (slot.Layer == null) Visit(slot.Object, screen, ref top, lifted: false);
            else if (slot.Layer.ReceivesTouches && Reachable(slot.Object, screen)) Visit(slot.Object, screen, ref top, lifted: true);
        }
        return top;
    }

    // A lifted layer still obeys the groups and masks above its place.
    private static bool Reachable(GameObject obj, Vector2 screen)
    {
        if (!obj.ActiveInHierarchy || World.IsBeingDestroyed(obj)) return false;
        for (var o = obj.Parent; o != null; o = o.Parent)
            foreach (var c in o.Components)
            {
                if (c is CanvasGroup { Enabled: true, BlocksRaycasts: false }) return false;
                if (c is RectMask { Enabled: true } m && !m.Contains(screen)) return false;
            }
        return true;
    }

    private static void Visit(GameObject obj, Vector2 screen, ref GameObject? top, bool lifted)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.DestroyQueued) return;
        foreach (var c in obj.Components)
        {
            if (c is CanvasGroup { Enabled: true, BlocksRaycasts: false }) return;
            if (c is RectMask { Enabled: true } m && !m.Contains(screen)) return;
            if (c is OverrideSorting { Enabled: true } && !lifted) return; // touched in its own slot, if at all
        }
        foreach (var c in obj.Components)
            if (c is Graphic { Enabled: true, RaycastTarget: true } g && g.HitTest(screen)) top = obj;
        foreach (var child in obj.Transform.Children) Visit(child.GameObject, screen, ref top, lifted: false);
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T && c.IsActiveAndEnabled) return o;
        return null;
    }

    private static void Send<T>(GameObject? target, Action<T> send) where T : class
    {
        if (target == null || target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
            if (c is T h && c.IsActiveAndEnabled)
            {
                try { send(h); }
                catch (Exception ex)
                {
                    Platform.ErrorLog.Exception(ex, $"{typeof(T).Name} on '{target.Name}'");
                }
            }
    }

    /// <summary>False when a fade group on the object or above it switches its controls off.</summary>
    public static bool IsInteractable(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is CanvasGroup { Enabled: true } g)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        return true;
    }
}
