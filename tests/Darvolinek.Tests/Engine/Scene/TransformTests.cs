/*
 * Checks the geometry of RectTransform objects and the camera with numbers that can be worked out
 * by hand. The tests cover layout from anchors, pivot and size, conversion between local and world
 * space under a parent, and mapping between world and screen. World space has y pointing up and
 * screen space has y pointing down, so the tests near the end flip the vertical axis. Nothing here
 * steps the world: values must be right as soon as a property is set.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Tests.Engine.Scene;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotation and scaling leave small rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Anchors_pivot_and_size_place_a_child_in_its_parent()
    {
        var world = new World();
        var parent = new GameObject(world, "parent").Transform;
        parent.SizeDelta = new Vector2(200, 100); // pivot at the centre: spans -100..100, -50..50
        var child = new GameObject("child", parent.GameObject).Transform;

        // stretched with a 10-unit margin
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = new Vector2(-20, -20);
        // With the anchors on opposite corners the size is the parent's size plus SizeDelta: 200 -
        // 20 = 180 and 100 - 20 = 80.
        Assert.Equal(new Vector2(180, 80), child.Size);
        Near(Vector2.Zero, child.TransformPoint(Vector2.Zero));

        // top-right corner anchor, pivot top-right, 5 units in
        child.SetAnchors(Vector2.One, Vector2.One);
        child.Pivot = Vector2.One;
        child.SizeDelta = new Vector2(40, 20);
        child.AnchoredPosition = new Vector2(-5, -5);
        // The anchor sits on the parent's corner at (100, 50), and the offset of (-5, -5) puts the
        // pivot at (95, 45).
        Near(new Vector2(95, 45), new Vector2(child.Position.X, child.Position.Y));
        var corners = child.GetWorldCorners();
        // With both anchors on one point SizeDelta is the size itself. The pivot is the top-right
        // corner, corners[2], so the bottom-left one, corners[0], is (95 - 40, 45 - 20).
        Near(new Vector2(55, 25), corners[0]);
        Near(new Vector2(95, 45), corners[2]);
    }

    [Fact]
    public void World_position_survives_a_turned_and_scaled_parent_both_ways()
    {
        var world = new World();
        var parent = new GameObject(world, "p").Transform;
        parent.LocalPosition = new Vector3(10, 20, 5);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector2(2);
        var child = new GameObject("c", parent.GameObject).Transform;
        child.LocalPosition = new Vector3(1, 0, 3);
        Near(new Vector2(10, 22), new Vector2(child.Position.X, child.Position.Y)); // x axis turned onto y, doubled
        // The scale has only x and y, so depth simply adds up: 5 + 3.
        Assert.Equal(8, child.Position.Z, 4);

        // Setting the world position has to undo the parent's offset, turn and scale. The offset
        // (-10, -20) turned back by 90 degrees is (-20, 10), and halved gives a local position of
        // (-10, 5).
        child.Position = new Vector3(0, 0, 0);
        Near(Vector2.Zero, new Vector2(child.Position.X, child.Position.Y));

        // Moving the parent moves the cached child too.
        parent.LocalPosition = new Vector3(0, 0, 0);
        // The local (-10, 5) doubled and turned gives (-10, -20), now with no parent offset to
        // cancel it.
        Near(new Vector2(-10, -20), new Vector2(child.Position.X, child.Position.Y));

        // Re-parenting with the world position kept.
        var other = new GameObject(world, "o").Transform;
        other.LocalPosition = new Vector3(100, 0, 0);
        // The new parent stands at x = 100, so the local x must become -110 for the child to stay
        // in place.
        child.SetParent(other, worldPositionStays: true);
        Near(new Vector2(-10, -20), new Vector2(child.Position.X, child.Position.Y));
    }

    [Fact]
    public void The_camera_maps_screen_to_world_and_back_through_the_letterbox()
    {
        var world = new World();
        var cam = world.Camera;
        cam.Viewport = Camera.Letterbox(1000, 960, 9f / 16f); // a wide window: bars left and right
        // The full height of 960 is kept and the width follows from the ratio: 960 * 9 / 16 = 540.
        // The remaining 460 is split into two bars of 230.
        Assert.Equal(540, cam.Viewport.Width, 3);
        Assert.Equal(230, cam.Viewport.X, 3);

        var centre = new Vector2(230 + 270, 480);
        var w = cam.ScreenToWorld(centre, 90);
        Near(Vector2.Zero, new Vector2(w.X, w.Y));
        // The second argument of ScreenToWorld is a distance in front of the camera along z, not a
        // world z.
        Assert.Equal(cam.Position.Z + 90, w.Z);

        var top = cam.ScreenToWorld(new Vector2(500, 0), 90);
        Assert.Equal(5f, top.Y, 3); // half the view's height, y upwards
        Near(new Vector2(500, 0), cam.WorldToScreen(top));
    }

    [Fact]
    public void A_canvas_fills_the_view_so_reference_pixels_map_to_screen_pixels()
    {
        var world = new World();
        // The viewport is half the canvas's reference size, so one canvas unit covers half a
        // screen pixel.
        world.Camera.Viewport = new RectF(0, 0, 540, 960);
        var root = new GameObject(world, "canvas");
        root.AddComponent<Canvas>();
        var box = new GameObject("box", root).Transform;
        box.SetAnchors(new Vector2(0, 1), new Vector2(0, 1)); // top-left of the 1080x1920 canvas
        box.Pivot = new Vector2(0, 1);
        box.SizeDelta = new Vector2(108, 192);
        var corners = box.GetWorldCorners();
        // corners[1] is the top-left corner and corners[3] the bottom-right. The 108 by 192 box
        // therefore ends at (54, 96) on the screen.
        Near(new Vector2(0, 0), world.Camera.WorldToScreen(new Vector3(corners[1], 0)));
        Near(new Vector2(54, 96), world.Camera.WorldToScreen(new Vector3(corners[3], 0)));
    }
}
