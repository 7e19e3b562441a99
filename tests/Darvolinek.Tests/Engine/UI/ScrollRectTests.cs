/*
 * Tests a vertical ScrollRect through simulated touches: dragging, limits at the edges, normalized
 * position, inertia, and sharing touches with a button inside. MakeList builds the list with
 * inertia off, and the flick test turns it on. The content's AnchoredPosition.Y is the measure
 * throughout: 0 shows the top, and it grows as the content moves up.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Tests.Engine.UI;

public class ScrollRectTests
{
    // A vertical list: a 400 x 600 window over 400 x 1500 of content whose top starts at the window's top.
    private static (UiScene Scene, ScrollRect Scroll, RectTransform Content) MakeList(float contentHeight = 1500, float scale = 1)
    {
        var scene = new UiScene();
        var view = scene.Add("list", new Vector2(400, 600));
        view.Transform.LocalScale = new Vector2(scale);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var content = scene.Add("content", new Vector2(400, contentHeight), parent: view).Transform;
        // With both anchors and the pivot at the top centre, Y is exactly the distance scrolled.
        // For the default list it runs from 0 to 1500 - 600 = 900.
        content.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        content.Pivot = new Vector2(0.5f, 1);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // Without inertia, movement after a release can only come from the return to bounds.
        scroll.Inertia = false;
        scene.Step();
        return (scene, scroll, content);
    }

    [Theory]
    // 100 screen pixels are 200 canvas units; on a view scaled up twice they are 100 of the content's units.
    [InlineData(1f, 200f)]
    [InlineData(2f, 100f)]
    public void A_drag_moves_the_content_with_the_finger_in_the_content_units(float scale, float expected)
    {
        var (scene, _, content) = MakeList(scale: scale);

        // Negative Y is up on the screen, so the content moves up and its Y rises. The sideways 30
        // is there to show that the disabled axis ignores it.
        scene.Touch.PressOn(content.Parent!.GameObject).DragBy(new Vector2(30, -100));

        Assert.Equal(expected, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, content.AnchoredPosition.X); // the horizontal axis is off
        scene.Touch.Release();
    }

    [Theory]
    // movement, finger travel on screen (down is positive), where the content is while held, where it rests.
    [InlineData(ScrollMovement.Elastic, 100f, -200f, 0f, 0f)]
    [InlineData(ScrollMovement.Clamped, 100f, 0f, 0f, 0f)]
    [InlineData(ScrollMovement.Elastic, -600f, 900f, 1200f, 900f)]
    [InlineData(ScrollMovement.Clamped, -600f, 900f, 900f, 900f)]
    [InlineData(ScrollMovement.Unrestricted, -600f, 1200f, 1200f, 1200f)]
    public void Content_pulled_past_an_edge_resists_and_comes_back_within_bounds(ScrollMovement movement, float travel,
        float heldLow, float heldHigh, float rest)
    {
        var (scene, scroll, content) = MakeList();
        scroll.MovementType = movement;

        // Finger travel doubles in canvas units: -600 pixels would bring Y to 1200, which is 300
        // past the end at 900. Elastic holds it somewhere between the two, clamped stops at 900,
        // and unrestricted goes all the way and stays.
        scene.Touch.PressOn(content.Parent!.GameObject).DragBy(new Vector2(0, travel));
        var held = content.AnchoredPosition.Y;
        scene.Touch.Release().Wait(1f);

        // Equal bounds mean an exact position is expected. Otherwise the content must be at least
        // one unit inside both, so neither a full follow nor a hard stop passes as resistance.
        if (heldLow == heldHigh) Assert.Equal(heldLow, held, 2);
        else Assert.InRange(held, heldLow + 1, heldHigh - 1);
        Assert.Equal(rest, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_normalized_position_runs_from_the_bottom_end_to_the_top_end()
    {
        var (_, scroll, content) = MakeList();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(900f, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(450f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_flick_carries_on_and_slows_down_until_a_finger_stops_it()
    {
        // Content this tall leaves 19400 units to scroll, so the flick cannot run into the end and
        // be slowed by the edge instead.
        var (scene, scroll, content) = MakeList(contentHeight: 20000);
        scroll.Inertia = true;

        scene.Touch.PressOn(content.Parent!.GameObject).DragBy(new Vector2(0, -120), steps: 3).Release();
        var released = content.AnchoredPosition.Y;
        scene.Step(3);
        var early = content.AnchoredPosition.Y - released;
        var speed = scroll.Velocity.Y;
        scene.Step(3);
        Assert.True(early > 0, "the list did not carry on after the flick");
        // The list must still be moving after the further frames, but by at least one unit slower
        // than before them.
        Assert.InRange(scroll.Velocity.Y, 1, speed - 1);

        scene.Touch.PressOn(content.Parent!.GameObject);
        var stoppedAt = content.AnchoredPosition.Y;
        scene.Step(5);
        Assert.Equal(stoppedAt, content.AnchoredPosition.Y);
        scene.Touch.Release();
    }

    [Fact]
    public void A_button_in_the_content_takes_a_tap_but_not_a_drag_that_starts_on_it()
    {
        var (scene, _, content) = MakeList();
        var item = scene.Add("item", new Vector2(300, 100), parent: content.GameObject);
        item.Transform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        item.Transform.AnchoredPosition = new Vector2(0, -100);
        item.AddComponent<Image>();
        var button = item.AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;

        scene.Touch.TapOn(item);
        Assert.Equal(1, clicks);

        scene.Touch.PressOn(item).DragBy(new Vector2(0, -60));
        // Once the drag scrolls the list the button has to give up its press, so the release that
        // follows adds no click. The same 60 pixels move the content by 120 units.
        Assert.False(button.IsPressed);
        scene.Touch.Release();
        Assert.Equal(1, clicks);
        Assert.Equal(120f, content.AnchoredPosition.Y, 2);
    }
}
