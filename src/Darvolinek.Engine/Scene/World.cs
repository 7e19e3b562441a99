using System.Collections.Concurrent;
using System.Numerics;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;

namespace Darvolinek.Engine;

/// <summary>
/// The whole scene and its services: objects, clock, input, camera, audio, tweens and routines. One call,
/// <see cref="Step"/>, advances it by one frame; the desktop host calls it with fixed steps and tests call it
/// directly. Drawing is separate (<see cref="Draw"/>) and changes nothing.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingDestroy = new();
    private readonly List<GameObject> _pendingDestroyObjects = new();
    private readonly List<(GameObject Obj, double At)> _timedDestroy = new();
    private Component[] _frame = Array.Empty<Component>();
    private float _fixedAccumulator;
    private bool _compactNeeded;
    private readonly ConcurrentQueue<Action> _posted = new();

    public World(IAudioBackend? audio = null)
    {
        Audio = audio ?? new SilentAudioBackend();
        Tweens = new TweenManager(this);
    }

    public Clock Time { get; } = new();
    public InputState Input { get; } = new();
    public Camera Camera { get; } = new();
    public IAudioBackend Audio { get; set; }
    /// <summary>How labels order the characters of the lines they draw; null draws them as they are.</summary>
    public UI.ILineOrder? LineOrder { get; set; }
    /// <summary>Every label's font size is multiplied by this (a player's larger-text setting); 1 by default.</summary>
    public float TextScale { get; set; } = 1f;
    public TweenManager Tweens { get; }
    public EventSystem Events => _events ??= new EventSystem(this);
    private EventSystem? _events;
    internal List<Routine> Routines { get; } = new();
    public IReadOnlyList<GameObject> Roots => _roots;
    /// <summary>Live components, in the order they were added.</summary>
    public int ComponentCount => _components.Count;

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Hands the world one object of a kind that its components share (the game's services); a later
    /// call replaces it.</summary>
    public void Provide<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The object of that kind this world was handed, or the one <paramref name="create"/> makes (kept,
    /// so every later caller gets the same one).</summary>
    public T Resolve<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The object of that kind this world was handed, or null.</summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Hands work from any thread to the thread that steps the world: it runs at the start of the next
    /// <see cref="Step"/>, in the order posted, before any component's update.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Advances the world by one frame of <paramref name="seconds"/> (unscaled).</summary>
    public void Step(float seconds)
    {
        Time.Advance(seconds);
        Input.BeginFrame();
        RunPosted();
        Snapshot();

        foreach (var c in _frame)
            if (!c.Started && c.Awoken && c.IsActiveAndEnabled)
            {
                c.Started = true;
                Call(c, static x => x.RunStart(), "Start");
            }

        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator + 1e-6f >= Time.FixedDeltaTime && steps < 8)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            foreach (var c in _frame)
                if (c.Started && c.IsActiveAndEnabled) Call(c, static x => x.RunFixedUpdate(), "FixedUpdate");
            Time.InFixedStep = false;
        }
        if (steps == 8) _fixedAccumulator = 0; // a long stall does not turn into a burst of catch-up steps

        Events.Process();

        foreach (var c in _frame)
            if (c.Started && c.IsActiveAndEnabled) Call(c, static x => x.RunUpdate(), "Update");

        var n = Routines.Count;
        for (var i = 0; i < n; i++) Routines[i].Tick();
        Routines.RemoveAll(r => r.IsDone);

        Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

        foreach (var c in _frame)
            if (c.Started && c.IsActiveAndEnabled) Call(c, static x => x.RunLateUpdate(), "LateUpdate");

        Audio.Update(Time.UnscaledDeltaTime);
        ApplyDestruction();
    }

    /// <summary>Draws every active object, root by root (canvases by sorting order), depth first; a lifted
    /// layer (<see cref="OverrideSorting"/>) is drawn in its own slot instead of in its place.</summary>
    public void Draw(IRenderer renderer)
    {
        var ctx = _drawContext is { } c && c.Renderer == renderer ? c : _drawContext = new DrawContext(renderer);
        ctx.WorldToScreen = Camera.WorldToScreenMatrix;
        ctx.Alpha = 1f;
        foreach (var slot in SlotsInDrawOrder())
        {
            if (slot.Layer == null)
            {
                slot.Object.GetComponent<Canvas>()?.Fit();
                DrawObject(slot.Object, ctx, 1f, lifted: false);
            }
            else if (!slot.Object.ActiveInHierarchy || IsBeingDestroyed(slot.Object)) continue;
            else DrawObject(slot.Object, ctx, InheritedAlpha(slot.Object), lifted: true);
        }
    }

    private readonly List<DrawSlot> _drawSlots = new();
    private readonly List<OverrideSorting> _layers = new();

    internal void AddLayer(OverrideSorting layer)
    {
        if (!_layers.Contains(layer)) _layers.Add(layer);
    }

    internal void RemoveLayer(OverrideSorting layer) => _layers.Remove(layer);

    /// <summary>What is drawn, in order: the shown roots and the lifted layers. Roots without a canvas come first,
    /// then canvases and layers by ascending sorting order; at one order the roots go before the layers, each in
    /// creation order. The list is reused; read it before the next call.</summary>
    internal List<DrawSlot> SlotsInDrawOrder()
    {
        _drawSlots.Clear();
        foreach (var r in _roots)
            if (r.ActiveSelf && !r.IsDestroyed) _drawSlots.Add(new DrawSlot(r, null, SortingOrderOf(r)));
        foreach (var l in _layers) _drawSlots.Add(new DrawSlot(l.GameObject, l, l.SortingOrder));
        for (var i = 1; i < _drawSlots.Count; i++)
        {
            var item = _drawSlots[i];
            var j = i - 1;
            while (j >= 0 && _drawSlots[j].Order > item.Order) { _drawSlots[j + 1] = _drawSlots[j]; j--; }
            _drawSlots[j + 1] = item;
        }
        return _drawSlots;
    }
    private DrawContext? _drawContext;

    private static int SortingOrderOf(GameObject root) => root.GetComponent<Canvas>()?.SortingOrder ?? int.MinValue;

    /// <summary>An object, or one above it, is being destroyed.</summary>
    internal static bool IsBeingDestroyed(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.IsDestroyed || o.DestroyQueued) return true;
        return false;
    }

    // The product of the fade groups above a lifted layer, as it would have had in its place.
    private static float InheritedAlpha(GameObject obj)
    {
        var alpha = 1f;
        for (var o = obj.Parent; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is CanvasGroup { Enabled: true } g)
                {
                    alpha *= g.Alpha;
                    if (g.IgnoreParentGroups) return alpha;
                }
        return alpha;
    }

    private static void DrawObject(GameObject obj, DrawContext ctx, float alpha, bool lifted)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.DestroyQueued) return;
        RectMask? mask = null;
        foreach (var c in obj.Components)
        {
            if (c is CanvasGroup g && g.Enabled) alpha = (g.IgnoreParentGroups ? 1f : alpha) * g.Alpha;
            else if (c is RectMask m && m.Enabled) mask = m;
            else if (c is OverrideSorting { Enabled: true } && !lifted) return; // drawn in its own slot
        }
        if (alpha <= 0.001f) return;
        ctx.Alpha = alpha;
        foreach (var c in obj.Components)
            if (c is Graphic gr && gr.Enabled && !gr.Destroyed)
            {
                try { gr.Draw(ctx); }
                catch (Exception ex) { ErrorLog.Exception(ex, $"drawing {gr.GetType().Name} on '{obj.Name}'"); }
                ctx.Alpha = alpha;
            }
        if (mask != null) ctx.Renderer.PushClip(mask.ScreenRect(ctx.WorldToScreen));
        foreach (var child in obj.Transform.Children) DrawObject(child.GameObject, ctx, alpha, lifted: false);
        if (mask != null) ctx.Renderer.PopClip();
        ctx.Alpha = alpha;
    }

    /// <summary>Tells every awake component that the window gained or lost focus.</summary>
    public void SendApplicationFocus(bool focus) => Broadcast(c => c.RunFocus(focus), "OnApplicationFocus");
    /// <summary>Tells every awake component that the game was paused (sent away) or resumed.</summary>
    public void SendApplicationPause(bool paused) => Broadcast(c => c.RunPause(paused), "OnApplicationPause");
    /// <summary>Tells every awake component that the game is closing.</summary>
    public void SendApplicationQuit() => Broadcast(c => c.RunQuit(), "OnApplicationQuit");

    private void Broadcast(Action<Component> a, string what)
    {
        foreach (var c in _components.ToArray())
            if (c.Awoken && !c.Destroyed) Call(c, a, what);
    }

    /// <summary>Every object of the world, depth first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<RectTransform>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (var i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>The first object with the name, searching depth first; null if none.</summary>
    public GameObject? FindObject(string name) => AllObjects().FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    /// <summary>The first live component of a type anywhere in the world.</summary>
    public T? FindComponent<T>() where T : class =>
        _components.FirstOrDefault(c => c is T && !c.Destroyed) as T;

    // ---- bookkeeping used by objects and components ----

    internal void AddRoot(GameObject o) => _roots.Add(o);
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);
    internal int RootIndex(GameObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(GameObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    internal void Register(Component c)
    {
        _components.Add(c);
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.RunAwake(), "Awake");
        }
        if (c.IsActiveAndEnabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.RunOnEnable(), "OnEnable");
        }
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.IsActiveAndEnabled) Wake(c);
        else Sleep(c);
    }

    private void Sleep(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        c.StopAllRoutines();
        Call(c, static x => x.RunOnDisable(), "OnDisable");
    }

    /// <summary>Brings every component under <paramref name="o"/> in line with its activity.</summary>
    internal void RefreshActivity(GameObject o)
    {
        var active = o.ActiveInHierarchy;
        // Snapshot first: callbacks may add or remove children while we walk.
        var list = new List<Component>();
        Collect(o, list);
        foreach (var c in list)
        {
            if (c.Destroyed) continue;
            if (active && c.GameObject.ActiveInHierarchy) Wake(c);
            else Sleep(c);
        }

        static void Collect(GameObject g, List<Component> into)
        {
            foreach (var c in g.Components) into.Add(c);
            foreach (var child in g.Transform.Children) Collect(child.GameObject, into);
        }
    }

    internal void QueueDestroy(GameObject o)
    {
        o.DestroyQueued = true;
        _pendingDestroyObjects.Add(o);
    }

    internal void QueueDestroy(Component c) => _pendingDestroy.Add(c);

    internal void DestroyLater(GameObject o, float seconds) => _timedDestroy.Add((o, Time.Time + seconds));

    private void ApplyDestruction()
    {
        for (var i = _timedDestroy.Count - 1; i >= 0; i--)
            if (Time.Time + 1e-6 >= _timedDestroy[i].At)
            {
                var o = _timedDestroy[i].Obj;
                _timedDestroy.RemoveAt(i);
                GameObject.Destroy(o);
            }

        // Destruction callbacks may destroy more; keep going until nothing is queued.
        while (_pendingDestroy.Count > 0 || _pendingDestroyObjects.Count > 0)
        {
            var comps = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var c in comps) DestroyComponent(c);
            var objs = _pendingDestroyObjects.ToArray();
            _pendingDestroyObjects.Clear();
            foreach (var o in objs) DestroyObject(o);
        }
        if (_compactNeeded)
        {
            _components.RemoveAll(c => c.Destroyed);
            _compactNeeded = false;
        }
    }

    private void DestroyObject(GameObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.Transform.Children.ToArray()) DestroyObject(child.GameObject);
        foreach (var c in o.Components.ToArray()) DestroyComponent(c);
        o.IsDestroyed = true;
        Tweens.KillAll(o);
        if (o.Transform.Parent == null) _roots.Remove(o);
        else o.Transform.DetachFromParent();
    }

    private void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        Sleep(c);
        c.Destroyed = true;
        c.StopAllRoutines();
        if (c.Awoken) Call(c, static x => x.RunOnDestroy(), "OnDestroy");
        c.GameObject.RemoveComponentInternal(c);
        _compactNeeded = true;
    }

    private void RunPosted()
    {
        // Only what was posted before this frame began: work that posts more waits for the next frame.
        for (var n = _posted.Count; n > 0 && _posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception ex) { ErrorLog.Exception(ex, "Work posted to the game thread"); }
        }
    }

    private void Snapshot()
    {
        if (_frame.Length != _components.Count) _frame = new Component[_components.Count];
        _components.CopyTo(_frame);
    }

    private static void Call(Component c, Action<Component> a, string what)
    {
        try { a(c); }
        catch (Exception ex) { ErrorLog.Exception(ex, $"{what} of {c.GetType().Name} on '{c.GameObject.Name}'"); }
    }

    /// <summary>Destroys everything at once (with callbacks), for a clean restart.</summary>
    public void Clear()
    {
        foreach (var r in _roots.ToArray()) DestroyObject(r);
        ApplyDestruction();
        Tweens.Clear();
        Routines.Clear();
        Input.Reset();
    }
}

/// <summary>One entry of the drawing order: a root (no layer) or a lifted layer's object.</summary>
internal readonly record struct DrawSlot(GameObject Object, OverrideSorting? Layer, int Order);
