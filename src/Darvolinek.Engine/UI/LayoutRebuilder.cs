namespace Darvolinek.Engine.UI;

/// <summary>Runs layout over a subtree: every width first, top-down, then every height, since heights (of
/// wrapped text above all) depend on widths.</summary>
internal static class LayoutRebuilder
{
    /// <summary>Lays out everything from <paramref name="root"/> down.</summary>
    public static void Rebuild(RectTransform root)
    {
        if (!root.GameObject.ActiveInHierarchy) return;
        var controllers = new List<Component>();
        Collect(root, controllers);
        for (var axis = 0; axis < 2; axis++)
            foreach (var c in controllers)
                if (c is ContentSizeFitter fitter) fitter.Fit(axis);
                else ((LayoutGroup)c).Apply(axis);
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

    private static bool IsController(Component c) => c is LayoutGroup or ContentSizeFitter && c.Enabled && !c.IsDestroyed;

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
