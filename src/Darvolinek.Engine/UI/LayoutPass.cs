using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>
/// Lets a layout controller lay out its subtree only when that can change something. A pass runs in the
/// controller's LateUpdate when it is the topmost controller of its subtree and it was marked dirty (a size, a
/// child added, removed, moved or shown or hidden, a component, a setting, a text or a sprite under it changed),
/// has only now become the topmost, or its own rectangle changed size with its parent's. An unchanged screen is
/// not laid out again, so steady frames cost no layout at all.
/// </summary>
internal sealed class LayoutPass
{
    private readonly List<Component> _controllers = new();
    private bool _wasRoot;
    private Vector2 _builtSize;

    /// <summary>Something that layout reads changed since the last pass; a new controller starts dirty.</summary>
    public bool Dirty { get; set; } = true;

    /// <summary>The controller's LateUpdate: lays out when it is the topmost controller and the subtree may
    /// have changed.</summary>
    public void LateUpdate(Component owner)
    {
        var isRoot = LayoutRebuilder.IsRootController(owner);
        var wasRoot = _wasRoot;
        _wasRoot = isRoot;
        if (isRoot && (Dirty || !wasRoot || owner.Transform.Size != _builtSize)) Rebuild(owner.Transform);
    }

    /// <summary>Lays out <paramref name="root"/> and everything below it now.</summary>
    public void Rebuild(RectTransform root)
    {
        if (LayoutRebuilder.Rebuild(root, _controllers)) _builtSize = root.Size;
    }
}
