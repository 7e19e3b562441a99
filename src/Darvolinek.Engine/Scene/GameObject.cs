using Darvolinek.Engine.UI;

namespace Darvolinek.Engine;

/// <summary>A node of the scene: a name, an active flag, a transform and components. Children follow their
/// parent's activity and destruction.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates a root object of the world.</summary>
    public GameObject(World world, string name = "GameObject")
    {
        World = world;
        Name = name;
        Transform = new RectTransform(this);
        world.AddRoot(this);
    }

    /// <summary>Creates an object as the last child of <paramref name="parent"/>.</summary>
    public GameObject(string name, GameObject parent)
    {
        World = parent.World;
        Name = name;
        Transform = new RectTransform(this);
        Transform.SetParentInternal(parent.Transform, parent.Transform.ChildCount);
    }

    public string Name { get; set; }
    public World World { get; }
    public RectTransform Transform { get; }
    public GameObject? Parent => Transform.Parent?.GameObject;
    public ListView<Component> Components => new(_components);
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>The object's own flag, whatever its parents hold.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active, and it is not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf || t.GameObject.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>Shows or hides the object and its children; enable and disable callbacks follow at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        LayoutRebuilder.MarkDirty(Transform);
        World.RefreshActivity(this);
    }

    /// <summary>Adds a component; it wakes at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("component is already attached");
        component.GameObject = this;
        _components.Add(component);
        LayoutRebuilder.MarkDirty(Transform);
        World.Register(component);
        return component;
    }

    /// <summary>The first component of the type, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    /// <summary>The first component of the type on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.ActiveSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveSelf) return;
            foreach (var c in o._components)
                if (c is T t && !c.Destroyed) into.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.GameObject, into, inactive);
        }
    }

    /// <summary>Finds a descendant by a path of names such as "Panel/Title".</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var child in current.Transform.Children)
                if (child.GameObject.Name == part) { next = child.GameObject; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Queues the object, its components and its children for destruction at the end of the frame.
    /// It is hidden from that moment on.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        obj.World.QueueDestroy(obj);
        LayoutRebuilder.MarkDirty(obj.Transform.Parent); // layouts leave it out from now on
    }

    /// <summary>Destroys the object after <paramref name="seconds"/> of scaled time.</summary>
    public static void Destroy(GameObject? obj, float seconds)
    {
        if (obj == null) return;
        if (seconds <= 0) { Destroy(obj); return; }
        obj.World.DestroyLater(obj, seconds);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed) return;
        component.GameObject.World.QueueDestroy(component);
    }

    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        // An object on its way out was taken out of its layouts when it was queued.
        if (!World.IsBeingDestroyed(this)) LayoutRebuilder.MarkDirty(Transform);
    }

    public override string ToString() => Name;
}
