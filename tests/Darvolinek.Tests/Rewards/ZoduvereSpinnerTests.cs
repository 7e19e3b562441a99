using Darvolinek.Engine;
using Darvolinek.Game.Rewards.Zoduvere;

namespace Darvolinek.Tests.Rewards;

/// <summary>The prize wheel's physics stepped by hand with fixed frame times.</summary>
public class ZoduvereSpinnerTests
{
    private static SpinnerTovan Wheel(float angle = 0)
    {
        var world = new World();
        var wheel = new GameObject(world, "Wheel").AddComponent<SpinnerTovan>();
        wheel.Angle = angle;
        return wheel;
    }

    // Distance of two angles on the circle.
    private static float Apart(float a, float b)
    {
        var d = Math.Abs(a - b) % 360f;
        return Math.Min(d, 360f - d);
    }

    /// <summary>Spins up, waits a little at full speed, stops towards the target and runs until it rests;
    /// returns the stop callback count and the frames braking took.</summary>
    private static (int Stops, int BrakeFrames) SpinTo(SpinnerTovan wheel, float target, float fps)
    {
        var dt = 1f / fps;
        var stops = 0;
        var topSpeed = false;
        wheel.Initialization(() => topSpeed = true, () => stops++);
        for (var i = 0; i < fps * 10 && !topSpeed; i++) wheel.Step(dt);
        Assert.True(topSpeed, "the wheel never reached full speed");
        for (var i = 0; i < 7; i++) wheel.Step(dt); // some frames at full speed, landing anywhere
        wheel.StopRotaionAt(target);
        var frames = 0;
        while (wheel.State != SpinnerTovan.STOPPED && frames < fps * 60) { wheel.Step(dt); frames++; }
        for (var i = 0; i < 5; i++) wheel.Step(dt); // a stopped wheel stays put and calls nobody again
        return (stops, frames);
    }

    [Fact]
    public void Rests_within_a_degree_of_every_target_at_every_frame_rate()
    {
        float[] rates = { 10, 24, 30, 45, 60, 90, 120 };
        var failures = new List<string>();
        foreach (var fps in rates)
        {
            var wheel = Wheel(); // one wheel per rate: every spin starts where the last one rested
            for (var target = 0f; target < 360f; target += 13.7f)
            {
                var (stops, _) = SpinTo(wheel, target, fps);
                if (stops != 1) failures.Add($"{fps} fps, target {target}: {stops} stop calls");
                if (Apart(wheel.Angle, target) > 1f) failures.Add($"{fps} fps, target {target}: rests at {wheel.Angle}");
            }
        }
        Assert.Empty(failures);
    }

    [Theory]
    // Current angle, target, expected braking distance: the fractional way plus four turns.
    [InlineData(100, 40, 1500)]
    [InlineData(40, 100, 1380)]
    [InlineData(0, 0, 1440)]
    [InlineData(359, 0, 1799)]
    public void Brakes_over_the_way_to_the_target_plus_four_turns(float from, float target, float distance)
    {
        var wheel = Wheel(from);
        wheel.Initialization(null, null);
        wheel.StopRotaionAt(target);
        Assert.Equal(distance, wheel._distanceValue, 2);
        Assert.Equal(720f * 720f / (2 * distance), wheel._breakValue, 2);
        Assert.Equal(SpinnerTovan.BRAKING, wheel.State);
    }

    [Fact]
    public void Braking_takes_the_time_constant_deceleration_needs()
    {
        // From 720°/s over 1500° at 172.8°/s² the wheel needs 720 / 172.8 ≈ 4.17 s.
        var wheel = Wheel(100);
        wheel.Initialization(null, null);
        wheel.StopRotaionAt(40);
        var frames = 0;
        while (wheel.State != SpinnerTovan.STOPPED) { wheel.Step(1 / 30f); frames++; }
        Assert.InRange(frames / 30f, 4.1f, 4.2f);
        Assert.Equal(40f, wheel.Angle, 3);
    }

    [Fact]
    public void The_whirr_rises_with_the_spin_up_holds_and_sinks_while_braking()
    {
        var wheel = Wheel();
        wheel.Initialization(null, null);
        Assert.Equal(0.5f, wheel.Pitch);
        var pitches = new List<float>();
        while (wheel.State == SpinnerTovan.SPINNING_UP) { wheel.Step(1 / 30f); pitches.Add(wheel.Pitch); }
        Assert.Equal(pitches.OrderBy(p => p), pitches); // never falls while speeding up
        wheel.Step(1 / 30f);
        Assert.Equal(2f, wheel.Pitch);
        wheel.StopRotaionAt(200);
        var last = 2f;
        while (wheel.State == SpinnerTovan.BRAKING)
        {
            wheel.Step(1 / 30f);
            Assert.True(wheel.Pitch <= last && wheel.Pitch >= 0.3f, $"pitch {wheel.Pitch} after {last}");
            last = wheel.Pitch;
        }
        Assert.True(last < 1f, $"the whirr ends at pitch {last}");
    }
}
