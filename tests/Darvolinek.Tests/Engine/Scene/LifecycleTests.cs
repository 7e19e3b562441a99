/*
 * Drives a World by hand, one Step call per frame, and checks which component callbacks run, in
 * what order and in which frame. Probe components write tagged entries into a List<string> that
 * the test owns, so entries from several objects land in one ordered journal. The small components
 * further down act inside a callback: one runs a delegate, one throws and one counts physics
 * steps. A test builds the scene, steps it, compares the journal and clears it before the next
 * phase.
 */
using Darvolinek.Engine;

namespace Darvolinek.Tests.Engine.Scene;

public class LifecycleTests
{
    private const float Frame = 1 / 30f;

    /// <summary>Writes each callback it receives into a shared journal.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Probes given the same list interleave their entries in it, which is what lets a test
        /// compare order across objects. Without an initializer a probe gets a list of its own.
        /// </summary>
        public List<string> Journal { get; init; } = new();
        public string Tag { get; init; } = "p";
        private void Note(string what) => Journal.Add($"{Tag}.{what}");
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        protected override void FixedUpdate() => Note("FixedUpdate");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
        protected override void OnApplicationFocus(bool f) => Note($"Focus({f})");
        protected override void OnApplicationPause(bool p) => Note($"Pause({p})");
        protected override void OnApplicationQuit() => Note("Quit");
    }

    [Fact]
    public void Callbacks_follow_the_documented_order_over_a_life()
    {
        var world = new World();
        var journal = new List<string>();
        var obj = new GameObject(world, "a");
        obj.AddComponent(new Probe { Journal = journal });
        // No Step has run yet, so waking and enabling must happen inside AddComponent itself.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);

        journal.Clear();
        world.Time.FixedDeltaTime = Frame; // exactly one physics step a frame
        world.Step(Frame);
        Assert.Equal(new[] { "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, journal);

        journal.Clear();
        obj.SetActive(false);
        world.Step(Frame);
        obj.SetActive(true);
        world.Step(Frame);
        // Neither Awake nor Start appears again: both belong to the first life only. The frame
        // stepped while the object was hidden adds nothing, so one set of updates stands here for
        // two steps.
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, journal);

        journal.Clear();
        world.SendApplicationFocus(false);
        world.SendApplicationPause(true);
        world.SendApplicationQuit();
        GameObject.Destroy(obj);
        Assert.Equal(new[] { "p.Focus(False)", "p.Pause(True)", "p.Quit" }, journal); // destruction waits for the frame's end
        world.Step(Frame);
        // Destroy came before this Step, yet the object still gets its full frame of updates.
        // OnDisable and OnDestroy follow LateUpdate, and only then is the object gone from the
        // world's roots.
        Assert.Equal(new[] { "p.Focus(False)", "p.Pause(True)", "p.Quit", "p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, journal);
        Assert.True(obj.IsDestroyed);
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void A_component_on_an_inactive_object_sleeps_until_the_object_is_shown()
    {
        var world = new World();
        var journal = new List<string>();
        var parent = new GameObject(world, "parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent);
        // The child itself was never switched off. Its parent's state alone must hold back even
        // Awake, which AddComponent would otherwise run at once.
        child.AddComponent(new Probe { Journal = journal });
        world.Step(Frame);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
        // Showing the parent woke the child without a frame, but Start still needs a Step. Only
        // its presence is checked, as the physics rate is not set here.
        world.Step(Frame);
        Assert.Contains("p.Start", journal);
    }

    [Fact]
    public void Additions_and_destruction_during_a_frame_take_effect_between_frames()
    {
        var world = new World();
        var journal = new List<string>();
        var host = new GameObject(world, "host");
        var victim = new GameObject(world, "victim");
        // The victim is added before the spawner, so its Start is already in the journal when the
        // spawner's Start makes the newcomer.
        victim.AddComponent(new Probe { Journal = journal, Tag = "victim" });
        host.AddComponent(new Spawner(() =>
        {
            // Made mid-frame: wakes at once but first updates next frame.
            new GameObject(world, "late").AddComponent(new Probe { Journal = journal, Tag = "late" });
            // This runs in the Start phase, ahead of the frame's updates, so victim.Update and
            // victim.LateUpdate in the expected list prove that the destruction is deferred.
            GameObject.Destroy(victim);
        }));
        // Two frames add up to about 0.07 s, well short of a 1 s physics step, so no FixedUpdate
        // entry can appear.
        world.Time.FixedDeltaTime = 1f; // keep physics steps out of the journal
        world.Step(Frame);
        // The victim lives to the end of the frame it was destroyed in; the newcomer wakes at once but is not
        // part of the frame that made it.
        Assert.Equal(new[] { "victim.Awake", "victim.OnEnable", "victim.Start", "late.Awake", "late.OnEnable",
            "victim.Update", "victim.LateUpdate", "victim.OnDisable", "victim.OnDestroy" }, journal);
        journal.Clear();
        world.Step(Frame);
        Assert.Equal(new[] { "late.Start", "late.Update", "late.LateUpdate" }, journal);
    }

    private sealed class Spawner : Component
    {
        private readonly Action _act;
        public Spawner(Action act) => _act = act;
        protected override void Start() => _act();
    }

    [Fact]
    public void An_exception_in_one_callback_does_not_stop_the_frame()
    {
        var world = new World();
        var journal = new List<string>();
        // The throwing object is made first and throws in the same phase that the probe is checked
        // for. An exception escaping Step would also fail the test.
        new GameObject(world, "bad").AddComponent(new Thrower());
        new GameObject(world, "good").AddComponent(new Probe { Journal = journal });
        world.Step(Frame);
        Assert.Contains("p.Update", journal);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Physics_steps_run_at_their_own_rate()
    {
        var world = new World();
        var counter = new GameObject(world, "c").AddComponent(new FixedCounter());
        for (var i = 0; i < 30; i++) world.Step(Frame); // one second at 30 fps
        // A frame of 1/30 s holds one and two-thirds physics steps, so the remainder must carry
        // over: dropping it would give 30 steps, rounding it up 60.
        Assert.Equal(50, counter.Steps); // 0.02 s a step
        // At zero scale a frame adds no game time, so the count must stay where it was.
        world.Time.TimeScale = 0;
        world.Step(Frame);
        Assert.Equal(50, counter.Steps);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }
}
