/*
 * Checks how OverrideSorting changes the draw order and the touches of a button that a later
 * full-screen shade covers. Build sets up the scene, each situation's words switch on the matching
 * steps, and one drawing and one tap are then examined. Draw order is read from the batches:
 * DrawnAt finds each picture by its colour, and a larger index means it is drawn later, on top.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Tests.Engine.UI;

public class OverrideSortingTests
{
    /// <summary>
    /// The three colours must differ in hue, because a picture is recognised by it with alpha left
    /// out.
    /// </summary>
    private static readonly Color ButtonColour = new(1, 0, 0, 1);
    private static readonly Color ShadeColour = new(0, 0, 1, 0.6f);
    private static readonly Color TopColour = new(0, 1, 0, 1);

    // A half-faded panel with a button, a shade drawn after it over the whole screen, and a second canvas of a
    // higher order with a small picture of its own.
    private static (UiScene Scene, Button Button, CanvasGroup Group) Build()
    {
        var scene = new UiScene();
        var panel = scene.Add("Panel", new Vector2(800, 800));
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var obj = scene.Add("Ok", new Vector2(200, 100), parent: panel);
        obj.AddComponent<Image>().Color = ButtonColour;
        var button = obj.AddComponent<Button>();
        var shade = scene.Add<Image>("Shade", new Vector2(1080, 1920));
        shade.Color = ShadeColour;
        var top = new GameObject(scene.World, "Top");
        top.AddComponent<Canvas>().SortingOrder = 10;
        var corner = new GameObject("Corner", top).AddComponent<Image>();
        corner.Transform.SizeDelta = new Vector2(50, 50);
        corner.Transform.AnchoredPosition = new Vector2(400, 800);
        corner.Color = TopColour;
        scene.Step();
        return (scene, button, group);
    }

    private static int DrawnAt(RecordingRenderer drawn, Color colour, out float alpha)
    {
        // Only the first vertex of a batch is looked at, so a picture is found only if it begins a
        // batch. Alpha is set to 1 on both sides because a fade changes it; the drawn alpha is
        // handed out separately, as 0 when nothing matches.
        var i = drawn.Batches.FindIndex(b => b.Vertices.Length > 0 && Near(b.Vertices[0].Color.WithAlpha(1), colour.WithAlpha(1)));
        alpha = i < 0 ? 0 : drawn.Batches[i].Vertices[0].Color.A;
        return i;
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 1e-3f;

    [Theory]
    [InlineData("in place", false, 0)]
    [InlineData("lifted", true, 0)]
    [InlineData("lifted and receiving touches", true, 1)]
    [InlineData("lifted and receiving touches under a group that lets touches through", true, 0)]
    [InlineData("lifted, then the layer removed", false, 0)]
    [InlineData("lifted, then its object hidden and shown again", true, 0)]
    public void A_lifted_control_draws_above_a_later_shade_and_under_higher_canvases_and_takes_touches_only_when_asked(
        string situation, bool aboveShade, int clicks)
    {
        var (scene, button, group) = Build();
        OverrideSorting? layer = null;
        if (situation != "in place")
        {
            layer = button.GameObject.AddComponent<OverrideSorting>();
            // 5 stays below the Top canvas's 10, so the lifted button must still come under that
            // canvas.
            layer.SortingOrder = 5;
            // These flags are read from the wording of the situation, so rewording a case in the
            // table can change what it tests.
            layer.ReceivesTouches = situation.Contains("receiving");
        }
        if (situation.Contains("lets touches through")) group.BlocksRaycasts = false;
        if (situation.Contains("removed"))
        {
            GameObject.Destroy(layer);
            scene.Step();
        }
        if (situation.Contains("hidden"))
        {
            button.GameObject.SetActive(false);
            scene.Step();
            // While its object is hidden the button must not be drawn at all; the layer must then
            // work again once the object is shown.
            Assert.Equal(-1, DrawnAt(scene.Draw(), ButtonColour, out _));
            button.GameObject.SetActive(true);
            scene.Step();
        }
        var count = 0;
        button.OnClick += () => count++;

        var drawn = scene.Draw();
        var at = DrawnAt(drawn, ButtonColour, out var alpha);
        var shadeAt = DrawnAt(drawn, ShadeColour, out _);
        var topAt = DrawnAt(drawn, TopColour, out _);
        scene.Touch.TapOn(button.GameObject);

        // This has to come first: a missing button has index -1, which would pass the check
        // against the top canvas and the cases that expect it below the shade.
        Assert.True(at >= 0, "the button was not drawn");
        Assert.Equal(aboveShade, at > shadeAt);
        Assert.True(at < topAt, "a canvas of a higher order draws over the lifted button");
        Assert.Equal(0.5f, alpha, 3); // the panel's fade still applies where it is drawn
        Assert.Equal(clicks, count);
    }
}
