using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Story;

/// <summary>
/// The narration's progress bar, which the player may drag: pressing on it stops the progress from following the
/// narration and moves the knob under the finger; letting go seeks there (<see cref="StoryPlayer.DoEnable"/>).
/// </summary>
public sealed class StoryProgressBar : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Where the bar stands, 0 to 1.</summary>
    public float value { get; set => field = Math.Clamp(value, 0, 1); }

    /// <summary>Told false when a drag starts and true when it ends.</summary>
    public Action<bool>? OnDoEnable { get; set; }

    public void OnPointerDown(PointerEventData e)
    {
        OnDoEnable?.Invoke(false);
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e) => Follow(e.Position);

    public void OnPointerUp(PointerEventData e)
    {
        Follow(e.Position);
        OnDoEnable?.Invoke(true);
    }

    private void Follow(Vector2 screen)
    {
        var world = World.Camera.ScreenToWorld(screen, 0);
        var local = Transform.InverseTransformPoint(new Vector2(world.X, world.Y));
        var rect = Transform.Rect;
        if (rect.Width > 0) value = (local.X - rect.X) / rect.Width;
    }
}
