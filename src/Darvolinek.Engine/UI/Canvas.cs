using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>
/// The root of an interface: its rectangle is the reference resolution, scaled so that its height fills the
/// camera's view, and placed <see cref="PlaneDistance"/> in front of the camera. Children are laid out in
/// reference pixels whatever the window's size.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public float PlaneDistance { get; set; } = 90f;
    /// <summary>Canvases draw in ascending order; roots without a canvas draw first.</summary>
    public int SortingOrder { get; set; }

    protected override void Awake() => Fit();
    protected override void LateUpdate() => Fit();

    /// <summary>Matches the canvas to the camera; a no-op when nothing changed.</summary>
    public void Fit()
    {
        var cam = World.Camera;
        var t = Transform;
        var scale = 2 * cam.OrthographicSize / ReferenceResolution.Y;
        var pos = new Vector3(cam.Position.X, cam.Position.Y, cam.Position.Z + PlaneDistance);
        if (t.SizeDelta != ReferenceResolution) t.SizeDelta = ReferenceResolution;
        if (t.LocalScale != new Vector2(scale)) t.LocalScale = new Vector2(scale);
        if (t.LocalPosition != pos) t.LocalPosition = pos;
    }

    /// <summary>Converts a screen pixel to a point in the canvas's own reference space.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var world = World.Camera.ScreenToWorld(screen, PlaneDistance);
        return Transform.InverseTransformPoint(new Vector2(world.X, world.Y));
    }
}
