namespace Darvolinek.Engine.UI;

/// <summary>
/// Overrides the sizes a layout group sees for its object, or keeps the object out of the layout. A negative
/// value leaves that size to the object's own content (a child group, a label's text, an image's sprite).
/// </summary>
public sealed class LayoutElement : Component
{
    /// <summary>The groups above leave this object where it is and give it no room.</summary>
    public bool IgnoreLayout { get; set => LayoutRebuilder.Set(this, ref field, value); }
    /// <summary>Smallest width the groups may give.</summary>
    public float MinWidth { get; set => LayoutRebuilder.Set(this, ref field, value); } = -1;
    /// <summary>Smallest height the groups may give.</summary>
    public float MinHeight { get; set => LayoutRebuilder.Set(this, ref field, value); } = -1;
    /// <summary>Width the object would like.</summary>
    public float PreferredWidth { get; set => LayoutRebuilder.Set(this, ref field, value); } = -1;
    /// <summary>Height the object would like.</summary>
    public float PreferredHeight { get; set => LayoutRebuilder.Set(this, ref field, value); } = -1;
    /// <summary>Share of the spare room this object takes, relative to its siblings' shares.</summary>
    public float FlexibleWidth { get; set => LayoutRebuilder.Set(this, ref field, value); } = -1;
    /// <summary>Share of the spare height this object takes.</summary>
    public float FlexibleHeight { get; set => LayoutRebuilder.Set(this, ref field, value); } = -1;
}
