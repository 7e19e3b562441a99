using System.Collections;
using Darvolinek.Engine.UI;

namespace Darvolinek.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>.
/// <para>Lifecycle, in the order the world calls it:</para>
/// <list type="number">
/// <item><b>Awake</b>: once, when the component is added to an object that is active in the hierarchy, or else
/// when its object first becomes active. Other components of the object may not be awake yet.</item>
/// <item><b>OnEnable</b>: right after Awake, and again whenever the component is enabled while its object is
/// active (or its object becomes active while it is enabled).</item>
/// <item><b>Start</b>: once, at the beginning of the first frame the component is enabled in, before any
/// physics step or Update of that frame. A component added during a frame starts on the next frame.</item>
/// <item><b>FixedUpdate</b>: zero or more times per frame, once per elapsed <see cref="Clock.FixedDeltaTime"/>
/// of scaled time, before Update.</item>
/// <item><b>Update</b>: once per frame.</item>
/// <item>Routines resume, then tweens advance (both after every Update of the frame).</item>
/// <item><b>LateUpdate</b>: once per frame, after routines and tweens.</item>
/// <item><b>OnDisable</b>: when the component is disabled or its object becomes inactive, and before
/// OnDestroy. It stops every routine the component owns.</item>
/// <item><b>OnDestroy</b>: once, when the destruction is applied, which happens at the end of the frame in
/// which <see cref="GameObject.Destroy(GameObject)"/> was called (additions and removals never change the set of
/// components a frame is iterating over).</item>
/// <item><b>OnApplicationFocus</b>, <b>OnApplicationPause</b>, <b>OnApplicationQuit</b>: broadcast by the host
/// through the world to every awake component, whatever its enabled state.</item>
/// </list>
/// Exceptions thrown by a callback are caught and logged; they never stop the frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;
    /// <summary>Shortcut to the object's transform.</summary>
    public RectTransform Transform => GameObject.Transform;
    /// <summary>The world the object lives in.</summary>
    public World World => GameObject.World;
    /// <summary>The world's clock.</summary>
    public Clock Clock => GameObject.World.Time;
    /// <summary>The world's input.</summary>
    public InputState Input => GameObject.World.Input;
    /// <summary>True once destroyed; a destroyed component is never called again.</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>Whether the component takes part in frames; Update runs only while enabled and active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject == null) return;
            LayoutRebuilder.MarkDirty(Transform);
            GameObject.World.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // The world calls the callbacks through these, so that subclasses anywhere override plain protected methods.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunFocus(bool f) => OnApplicationFocus(f);
    internal void RunPause(bool p) => OnApplicationPause(p);
    internal void RunQuit() => OnApplicationQuit();


    /// <summary>Starts a routine owned by this component. Its first step runs at once; it then resumes once a
    /// frame after Update, until it ends, is stopped, or this component is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        var r = new Routine(this, steps);
        if (!IsActiveAndEnabled)
        {
            // A routine cannot live on a sleeping owner; it ends before it begins.
            r.Stop();
            return r;
        }
        (_routines ??= new List<Routine>()).Add(r);
        World.Routines.Add(r);
        r.MoveNext();
        return r;
    }

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component owns.</summary>
    public void StopAllRoutines()
    {
        if (_routines == null) return;
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);

    /// <summary>Finds a component of the given type on the same object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
