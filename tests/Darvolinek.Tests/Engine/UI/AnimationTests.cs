/*
 * Poses a small popup from an animation clip and checks the result, first by sampling at fixed
 * times and then by letting the clock run. Popup builds the object tree and Show builds a clip
 * whose tracks name their targets by path below the object that carries the Animation. Expected
 * values are worked out by hand from the keys in Show, so changing a key means changing the test
 * rows too. The playing tests cover the end of a clip, looping, stopping and the restart on being
 * shown again.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Tests.Engine.UI;

public class AnimationTests
{
    /// <summary>
    /// The Animation sits on Root, so clip paths such as "Panel/Title" start at Root's children and
    /// must match the object names given here.
    /// </summary>
    private sealed class Popup
    {
        public Popup()
        {
            Root = Scene.Add("Popup", new Vector2(600, 600));
            Panel = Scene.Add("Panel", new Vector2(500, 500), parent: Root);
            Group = Panel.AddComponent<CanvasGroup>();
            Title = Scene.Add<Image>("Title", new Vector2(300, 80), parent: Panel);
            Badge = Scene.Add("Badge", new Vector2(50, 50), parent: Panel);
            Animation = Root.AddComponent<Animation>();
        }

        public UiScene Scene { get; } = new();
        public GameObject Root { get; }
        public GameObject Panel { get; }
        public CanvasGroup Group { get; }
        public Image Title { get; }
        public GameObject Badge { get; }
        public Animation Animation { get; }

        /// <summary>
        /// Reads the live components on each call, so a tuple kept from before a step does not
        /// follow later changes.
        /// </summary>
        public (Vector2 Position, float Scale, float Rotation, float GroupAlpha, float TitleAlpha, bool BadgeShown) Pose =>
            (Panel.Transform.AnchoredPosition, Panel.Transform.LocalScale.X, Panel.Transform.LocalRotation, Group.Alpha, Title.Alpha, Badge.ActiveSelf);
    }

    /// <summary>
    /// The tracks end at different times on purpose: the rotation key at 2 sets the clip's length,
    /// while the others hold their last value. A track also holds its first value before its first
    /// key, as group alpha does until 0.2.
    /// </summary>
    private static AnimationClip Show(bool loop = false) => new AnimationClip("show", loop: loop)
        .AddAnchoredPosition("Panel", (0, new Vector2(0, -400)), (1, new Vector2(100, 0)))
        .AddScale("Panel", (0, 1f), (0.5f, 2f), (1, 1f))
        .AddRotation("Panel", (0, 0f), (2, 90f))
        .AddAlpha("Panel", (0.2f, 0f), (0.6f, 1f))
        .AddAlpha("Panel/Title", (0, 1f), (1, 0.5f))
        .AddActive("Panel/Badge", (0, false), (0.5f, true));

    [Theory]
    [InlineData(0f, 0f, -400f, 1f, 0f, 0f, 1f, false)]
    [InlineData(0.25f, 25f, -300f, 1.5f, 11.25f, 0.125f, 0.875f, false)]
    [InlineData(0.5f, 50f, -200f, 2f, 22.5f, 0.75f, 0.75f, true)]
    [InlineData(0.75f, 75f, -100f, 1.5f, 33.75f, 1f, 0.625f, true)]
    [InlineData(1f, 100f, 0f, 1f, 45f, 1f, 0.5f, true)]
    public void A_clip_sampled_at_a_time_poses_each_target_by_its_path_between_its_keys(float time, float x, float y,
        float scale, float rotation, float groupAlpha, float titleAlpha, bool badge)
    {
        // Row 0.25 as an example: y is a quarter of the way from -400 to 0, scale is half way to
        // its key at 0.5, rotation is 45 degrees a second times 0.25, and group alpha is (0.25 -
        // 0.2) / 0.4 = 0.125. The badge does not blend; it switches at its key.
        var popup = new Popup();
        popup.Animation.AddClip(Show());

        popup.Animation.Sample("show", time);

        var pose = popup.Pose;
        Assert.Equal(new Vector2(x, y), pose.Position);
        Assert.Equal(scale, pose.Scale, 4);
        Assert.Equal(rotation, pose.Rotation, 4);
        Assert.Equal(groupAlpha, pose.GroupAlpha, 4); // a fade group takes the alpha before the graphic under it
        Assert.Equal(titleAlpha, pose.TitleAlpha, 4);
        Assert.Equal(badge, pose.BadgeShown);
    }

    [Fact]
    public void Playing_follows_the_clock_to_the_end_of_the_clip_and_stops_there()
    {
        var popup = new Popup();
        popup.Animation.AddClip(Show());
        var finished = new List<string>();
        popup.Animation.Finished += c => finished.Add(c.Name);
        Assert.Equal(2f, popup.Animation["show"]!.Length); // up to the last key of any track

        Assert.True(popup.Animation.Play("show"));
        // Play poses the first frame itself, before the clock moves.
        Assert.Equal(new Vector2(0, -400), popup.Pose.Position);
        popup.Scene.Touch.Wait(0.5f);
        Assert.Equal(50f, popup.Pose.Position.X, 2);
        Assert.True(popup.Animation.IsPlaying);

        // Makes 2.5 s in total, beyond the clip's 2 s, so the pose must rest on the last keys and
        // Finished must have been raised once.
        popup.Scene.Touch.Wait(2f);
        Assert.False(popup.Animation.IsPlaying);
        Assert.Equal(90f, popup.Pose.Rotation, 3);
        Assert.Equal(new[] { "show" }, finished);
        Assert.False(popup.Animation.Play("missing"));
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_stop_keeps_the_pose()
    {
        var popup = new Popup();
        var clip = Show(loop: true);
        // Overrides the 2 s taken from the keys. After 1.2 s the loop is back at 0.2, where x is
        // 20.
        clip.Length = 1;
        popup.Animation.AddClip(clip);

        popup.Animation.Play("show");
        popup.Scene.Touch.Wait(1.2f);
        Assert.Equal(20f, popup.Pose.Position.X, 2);

        popup.Animation.Stop();
        // Without the stop the clip would reach 0.7 here, and x would be 70.
        popup.Scene.Touch.Wait(0.5f);
        Assert.Equal(20f, popup.Pose.Position.X, 2);
    }

    [Fact]
    public void The_default_clip_plays_from_its_start_each_time_the_object_is_shown()
    {
        var popup = new Popup();
        // Nothing calls Play in this test; the clip set as the default starts with the next step.
        popup.Animation.Clip = Show();
        popup.Scene.Step();
        Assert.True(popup.Animation.IsPlaying);
        popup.Scene.Touch.Wait(0.5f);

        popup.Root.SetActive(false);
        popup.Root.SetActive(true);
        popup.Scene.Step();
        // Had the clip resumed instead of restarting, x would be about 50.
        Assert.Equal(new Vector2(0, -400), popup.Pose.Position);
        Assert.True(popup.Animation.IsPlaying);
    }
}
