/*
 * Checks how the engine's clock shares out time between Update, FixedUpdate and the Time values
 * when the scale changes, when a frame runs long and when the scale is invalid. Each test builds a
 * HeadlessHost before any GameObject and steps it by hand, so the test decides how many frames
 * pass.
 */
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Core;

public class TimeTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates, FixedUpdates;
        public float ScaledSum, UnscaledSum, FixedDelta;
        protected override void Update() { Updates++; ScaledSum += Time.DeltaTime; UnscaledSum += Time.UnscaledDeltaTime; }
        protected override void FixedUpdate() { FixedUpdates++; FixedDelta = Time.DeltaTime; }
    }

    // Ten seconds at 60 frames a second. Updates and unscaled time never stop; game time and fixed steps follow the scale.
    [Theory]
    [InlineData(1f, 500)]
    [InlineData(0.5f, 250)]
    [InlineData(0.001f, 0)]
    [InlineData(0f, 0)]
    public void The_time_scale_drives_game_time_and_fixed_steps_but_not_updates(float scale, int fixedSteps)
    {
        var host = new HeadlessHost();
        var c = new GameObject("c").AddComponent<Counter>();
        Time.TimeScale = scale;
        host.Step(600);
        Assert.Equal(600, c.Updates);
        Assert.Equal(600, Time.FrameCount);
        // Ten seconds hold 500 steps of 0.02 s, and float rounding may leave the last one
        // unfinished. At scale 0.001 only 10 ms of game time pass, less than one step, so the
        // count is 0.
        Assert.InRange(c.FixedUpdates, fixedSteps - 1, fixedSteps);
        Assert.Equal(10f * scale, Time.GameTime, 3);
        Assert.Equal(10f * scale, c.ScaledSum, 3);
        Assert.Equal(10f, c.UnscaledSum, 3);
        Assert.Equal(10f, Time.UnscaledTime, 3);
        if (fixedSteps > 0) Assert.Equal(0.02f, c.FixedDelta);
    }

    [Fact]
    public void A_long_frame_runs_a_capped_number_of_fixed_steps_and_does_not_snowball()
    {
        var host = new HeadlessHost();
        var c = new GameObject("c").AddComponent<Counter>();
        host.Runtime.Step(2f);
        Assert.Equal(host.Runtime.Time.MaxFixedStepsPerFrame, c.FixedUpdates);
        c.FixedUpdates = 0;
        host.Step(3); // 50 ms
        // The 2 s frame is worth 100 steps; if the time beyond the cap stayed owed, these 50 ms
        // would run more than the two steps that fit.
        Assert.Equal(2, c.FixedUpdates);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_time_scale_stops_time_instead_of_running_it_backwards(float scale)
    {
        var host = new HeadlessHost();
        Time.TimeScale = scale;
        host.Step(10);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, Time.GameTime);
    }
}
