/*
 * Presses, drags and taps with a simulated finger and checks how buttons and toggles answer. Each
 * test builds a fresh scene through MakeButton or MakeToggle, subscribes to the control's event
 * and then compares the events with the visible state. The button tests cover which touches count
 * as clicks, what blocks them, and how tint and scale come and go. The toggle tests cover a lone
 * toggle and a group that keeps one on.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Tests.Engine.UI;

public class ButtonTests
{
    /// <summary>
    /// The button sits under a panel so that a CanvasGroup added to the panel governs it from
    /// above. The image gives the button a graphic to tint, and the step lets the scene settle
    /// before any touch.
    /// </summary>
    private static (UiScene Scene, Button Button, GameObject Panel) MakeButton()
    {
        var scene = new UiScene();
        var panel = scene.Add("panel", new Vector2(800, 800));
        var obj = scene.Add("ok", new Vector2(200, 100), parent: panel);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        scene.Step();
        return (scene, button, panel);
    }

    [Theory]
    // Where the finger goes down and where it comes up, in the button's own 0..1 square.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1)]
    [InlineData(0.1f, 0.9f, 0.9f, 0.1f, 1)]
    [InlineData(0.5f, 0.5f, 2.5f, 0.5f, 0)]
    [InlineData(2.5f, 0.5f, 0.5f, 0.5f, 0)]
    public void A_click_needs_the_press_and_the_release_on_the_button(float downX, float downY, float upX, float upY, int clicks)
    {
        var (scene, button, _) = MakeButton();
        var count = 0;
        button.OnClick += () => count++;

        // A coordinate of 2.5 lies outside the square: two button widths, 400 units, from the
        // centre. The drag keeps the finger down between the two points, so this is one touch, not
        // two.
        scene.Touch.PressAt(scene.Touch.ScreenPointOf(button.GameObject, new Vector2(downX, downY)))
            .DragTo(scene.Touch.ScreenPointOf(button.GameObject, new Vector2(upX, upY)))
            .Release();

        Assert.Equal(clicks, count);
    }

    [Theory]
    [InlineData("nothing in the way", 1)]
    [InlineData("button switched off", 0)]
    [InlineData("fade group not interactable", 0)]
    [InlineData("fade group lets touches through", 0)]
    [InlineData("graphic drawn over it", 0)]
    [InlineData("untouchable graphic drawn over it", 1)]
    [InlineData("inner group ignoring a non-interactable parent", 1)]
    public void A_tap_clicks_only_a_button_that_can_take_it(string situation, int clicks)
    {
        var (scene, button, panel) = MakeButton();
        // The strings must match the theory rows exactly. "nothing in the way" has no case and
        // leaves the plain scene, as any unmatched string would.
        switch (situation)
        {
            case "button switched off":
                button.Interactable = false;
                break;
            case "fade group not interactable":
                panel.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "fade group lets touches through":
                panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "graphic drawn over it":
                // Added after the panel, so it is drawn on top, and at 400 by 400 it is larger
                // than the 200 by 100 button beneath.
                scene.Add<Image>("cover", new Vector2(400, 400));
                break;
            case "untouchable graphic drawn over it":
                scene.Add<Image>("glow", new Vector2(400, 400)).RaycastTarget = false;
                break;
            case "inner group ignoring a non-interactable parent":
                panel.AddComponent<CanvasGroup>().Interactable = false;
                // Cuts the button off from the panel's group, so the refusal set one line above no
                // longer reaches it.
                button.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
        }
        var count = 0;
        button.OnClick += () => count++;

        scene.Touch.TapOn(button.GameObject);

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void A_press_tints_and_squeezes_the_button_until_the_finger_leaves_or_lifts()
    {
        var (scene, button, panel) = MakeButton();
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1, 0.5f, 0);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.PressScale = 0.9f;
        // Not 1, to show that the press scale multiplies the object's own scale: 2 * 0.9 = 1.8.
        // The tint likewise multiplies the image colour channel by channel.
        button.Transform.LocalScale = new Vector2(2);

        scene.Touch.PressOn(button.GameObject);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(new Color(0.5f, 0.25f, 0), image.Color);
        Assert.Equal(new Vector2(1.8f), button.Transform.LocalScale);

        // The finger leaves the button but stays down, which is why dragging back in further on
        // presses it again without a new touch.
        scene.Touch.DragTo(scene.Touch.ScreenPointOf(button.GameObject, new Vector2(3, 0.5f)));
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.Equal(new Vector2(2), button.Transform.LocalScale);

        scene.Touch.DragTo(button.GameObject);
        Assert.True(button.IsPressed);
        image.Alpha = 0.4f; // a fade running while pressed survives the release
        scene.Touch.Release();
        // Releasing gives back the red, green and blue held before the press but keeps the alpha
        // of 0.4 set during it.
        Assert.Equal(new Color(1, 0.5f, 0, 0.4f), image.Color);
        Assert.Equal(new Vector2(2), button.Transform.LocalScale);

        panel.AddComponent<CanvasGroup>().Interactable = false;
        // The new group is noticed on the next step, with no touch involved.
        scene.Step();
        Assert.Equal(SelectionState.Disabled, button.State);
        // The test sets no disabled colour, so this pins the button's default: 0.78 on each colour
        // channel (0.5 * 0.78 = 0.39) and half the alpha (0.4 * 0.5 = 0.2).
        Assert.Equal(new Color(0.78f, 0.39f, 0, 0.2f), image.Color);
    }
}

/// <summary>
/// Checks that IsOn, the check mark and the change events stay in step, whether a change comes from
/// a tap, from code or from another toggle in the group.
/// </summary>
public class ToggleTests
{
    private static Toggle MakeToggle(UiScene scene, string name, float x, ToggleGroup? group = null)
    {
        var obj = scene.Add(name, new Vector2(100, 100), new Vector2(x, 0));
        obj.AddComponent<Image>();
        var check = scene.Add<Image>("check", new Vector2(60, 60), parent: obj);
        // The mark lies over the middle of the box, where taps land, so it must let them through
        // to the toggle.
        check.RaycastTarget = false;
        var toggle = obj.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void A_tap_flips_the_toggle_and_its_check_mark_and_reports_each_change()
    {
        var scene = new UiScene();
        var toggle = MakeToggle(scene, "music", 0);
        var values = new List<bool>();
        toggle.OnValueChanged += values.Add;
        // The mark is already hidden here although the scene has not been stepped: assigning the
        // graphic brings it in line with the off state.
        Assert.False(toggle.Graphic!.Enabled);

        scene.Touch.TapOn(toggle.GameObject);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);

        scene.Touch.TapOn(toggle.GameObject);
        // Updates the mark but raises no event, so the list below ends with the change made by the
        // second tap.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.Graphic.Enabled);
        Assert.Equal(new[] { true, false }, values);
    }

    [Fact]
    public void A_group_keeps_one_toggle_on()
    {
        var scene = new UiScene();
        var group = scene.Root.AddComponent<ToggleGroup>();
        var a = MakeToggle(scene, "a", -200, group);
        var b = MakeToggle(scene, "b", 200, group);
        scene.Step();
        Assert.True(a.IsOn); // a group that may not be empty starts with its first toggle on

        // Subscribed after the step, so the group switching its first toggle on is not recorded
        // and the list holds just the change caused by tapping b.
        var aChanges = new List<bool>();
        a.OnValueChanged += aChanges.Add;
        scene.Touch.TapOn(b.GameObject);
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        Assert.Equal(new[] { false }, aChanges);
        Assert.Same(b, group.ActiveToggle);

        // Tapping the toggle that is already on would empty the group, so it stays on until
        // AllowSwitchOff is set.
        scene.Touch.TapOn(b.GameObject);
        Assert.True(b.IsOn);

        group.AllowSwitchOff = true;
        scene.Touch.TapOn(b.GameObject);
        Assert.False(group.AnyTogglesOn());
    }
}
