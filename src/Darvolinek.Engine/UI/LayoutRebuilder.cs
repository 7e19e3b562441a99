namespace Darvolinek.Engine.UI;

/// <summary>Runs layout over a subtree: every width first, top-down, then every height, since heights (of
/// wrapped text above all) depend on widths. Also where changes that can move a layout are reported.</summary>
internal static class LayoutRebuilder
{
    /// <summary>Lays out everything from <paramref name="root"/> down, collecting the controllers into
    /// <paramref name="controllers"/> (the caller's, reused from pass to pass); they are all clean afterwards.
    /// False when the subtree is hidden and nothing was done.</summary>
    public static bool Rebuild(RectTransform root, List<Component> controllers)
    {
        if (!root.GameObject.ActiveInHierarchy) return false;
        controllers.Clear();
        Collect(root, controllers);
        for (var axis = 0; axis < 2; axis++)
            foreach (var c in controllers)
                if (c is ContentSizeFitter fitter) fitter.Fit(axis);
                else ((LayoutGroup)c).Apply(axis);
        // The pass itself resized and moved what it placed, which marked them; that is what it just did.
        foreach (var c in controllers) ((ILayoutController)c).Pass.Dirty = false;
        controllers.Clear();
        return true;
    }

    /// <summary>Something that layout reads changed on <paramref name="t"/>'s object (its size, its children,
    /// its activity, a component, a text, a sprite): every controller on it and above it must lay out again.
    /// Only the topmost of them, the one that runs the pass, acts on it.</summary>
    public static void MarkDirty(RectTransform? t)
    {
        for (var x = t; x != null; x = x.Parent)
            foreach (var c in x.GameObject.Components)
                if (c is ILayoutController controller) controller.Pass.Dirty = true;
    }

    /// <summary>A setter of something layout reads: stores the value and, when it changed, marks the owner's
    /// object.</summary>
    public static void Set<T>(Component owner, ref T slot, T value)
    {
        if (EqualityComparer<T>.Default.Equals(slot, value)) return;
        slot = value;
        if (owner.GameObject != null) MarkDirty(owner.Transform);
    }

    /// <summary>True for the one controller that starts the pass for its subtree: the first on its object,
    /// with no controller above it.</summary>
    public static bool IsRootController(Component self)
    {
        foreach (var c in self.GameObject.Components)
            if (IsController(c))
            {
                if (c != self) return false;
                break;
            }
        for (var p = self.GameObject.Parent; p != null; p = p.Parent)
            foreach (var c in p.Components)
                if (IsController(c)) return false;
        return true;
    }

    private static bool IsController(Component c) => c is ILayoutController && c.Enabled && !c.IsDestroyed;

    private static void Collect(RectTransform t, List<Component> into)
    {
        foreach (var c in t.GameObject.Components)
            if (c is ContentSizeFitter && IsController(c)) into.Add(c);
        foreach (var c in t.GameObject.Components)
            if (c is LayoutGroup && IsController(c)) into.Add(c);
        foreach (var child in t.Children)
            if (child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed) Collect(child, into);
    }
}
