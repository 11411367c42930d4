/*
 * Runs ParticleSystem objects in a HeadlessHost and checks particle counts, colours, motion and
 * playback state after a known number of frames. Make builds and configures a system, and the test
 * then advances time by hand with Step or StepSeconds. The constructor sets the frame time to 0.05
 * s, and the expected counts rest on that. xUnit creates the class anew for each test case, so one
 * case's host is not reused by the next. EffectSpawner serves the case where an effect is created
 * in the middle of a frame, from another object's Update.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Rendering;

/// <summary>Creates an effect from its Update, as the effect service does, and tints it right away.</summary>
public sealed class EffectSpawner : Behaviour
{
    public Color Tint;
    public ParticleSystem? Spawned;

    protected override void Update()
    {
        // One effect per spawner: later frames must not add a second system or tint the first
        // again.
        if (Spawned != null) return;
        var go = new GameObject("Explosion");
        Spawned = go.AddComponent<ParticleSystem>();
        Spawned.Bursts.Add(new ParticleBurst(0f, 12));
        // Set after AddComponent and after the burst is added, so the tint only reaches the burst
        // if emission waits until this Update has returned.
        Spawned.StartColor = Tint;
    }
}

public class ParticleSystemTests
{
    private readonly HeadlessHost _host = new();

    public ParticleSystemTests() => _host.FrameTime = 0.05f;

    /// <summary>
    /// Setup runs after AddComponent but before any step, so the values are in place for the first
    /// emission. With active false the system waits for SetActive(true).
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem>? setup = null, bool active = true)
    {
        var go = new GameObject("Effect", active);
        var ps = go.AddComponent<ParticleSystem>();
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void A_colour_set_right_after_creation_tints_the_first_burst()
    {
        var spawner = new GameObject("Service").AddComponent<EffectSpawner>();
        spawner.Tint = new Color(0.9f, 0.4f, 0.1f);
        _host.Step();
        var ps = spawner.Spawned!;
        Assert.True(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);
        foreach (var p in ps.Particles) Assert.Equal(spawner.Tint, p.StartColor);
    }

    [Fact]
    public void A_changed_start_colour_reaches_new_particles_only()
    {
        var ps = Make(p => { p.RateOverTime = 20f; p.Loop = true; p.StartLifetime = 10f; });
        _host.Step(2);
        // At 20 per second, 0.1 s gives about two particles. They live 10 s, so none dies before
        // the count below and the white ones must still number exactly this many.
        int old = ps.ParticleCount;
        ps.StartColor = Color.Red;
        _host.Step(2);
        var colours = ps.Particles.ToArray().Select(p => p.StartColor).ToList();
        Assert.Equal(old, colours.Count(c => c == Color.White));
        Assert.Contains(Color.Red, colours);
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(40f, 0.5f, 20)]
    public void A_rate_emits_that_many_particles_per_second(float rate, float seconds, int expected)
    {
        // Duration and lifetime both outlast the run, so emission never pauses and no particle
        // dies: the live count is the total emitted, for example 40 per second × 0.5 s = 20.
        var ps = Make(p => { p.RateOverTime = rate; p.Duration = 5f; p.StartLifetime = 10f; });
        _host.StepSeconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_times_and_again_on_every_loop()
    {
        var ps = Make(p =>
        {
            p.Loop = true;
            p.Duration = 0.5f;
            p.StartLifetime = 10f;
            // Added before the burst at time 0, so the list is not in time order.
            p.Bursts.Add(new ParticleBurst(0.2f, 3));
            p.Bursts.Add(new ParticleBurst(0f, 5));
        });
        _host.Step();
        Assert.Equal(5, ps.ParticleCount);
        _host.Step(3); // 0.2 s
        Assert.Equal(8, ps.ParticleCount);
        _host.Step(7); // 0.55 s: the second cycle has begun
        // 5 + 3 from the first cycle and 5 from the second, which began at 0.5 s. The second
        // cycle's burst of 3 is not due until 0.7 s.
        Assert.Equal(13, ps.ParticleCount);
    }

    /// <summary>
    /// Columns: the stop action, whether the object still exists afterwards, and whether it is
    /// still active.
    /// </summary>
    public static TheoryData<ParticleStopAction, bool, bool> StopActions => new()
    {
        { ParticleStopAction.None, true, true },
        { ParticleStopAction.Disable, true, false },
        { ParticleStopAction.Destroy, false, false },
        // Not from the pool, so there is nowhere to put it back.
        { ParticleStopAction.Despawn, false, false },
    };

    [Theory]
    [MemberData(nameof(StopActions))]
    public void When_the_last_particle_dies_the_stop_action_runs(ParticleStopAction action, bool alive, bool active)
    {
        var ps = Make(p =>
        {
            p.Duration = 0.1f;
            p.StartLifetime = 0.3f;
            p.Bursts.Add(new ParticleBurst(0f, 4));
            p.StopAction = action;
        });
        // 0.15 s: the 0.1 s duration is over but the particles live 0.3 s, so the system still
        // counts as playing and the stop action must not have run.
        _host.Step(3);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.GameObject.ActiveSelf);
        // 0.4 s in all, past the death of the last particle.
        _host.Step(5);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(alive, ps.GameObject.Exists());
        // Joined with Exists so that a destroyed object counts as inactive whatever its own flag
        // says.
        Assert.Equal(active, ps.GameObject.ActiveSelf && ps.GameObject.Exists());
    }

    [Fact]
    public void A_pooled_system_that_despawns_goes_back_to_the_pool_and_plays_again_on_its_next_spawn()
    {
        var template = new Template("Burst", () =>
        {
            var ps = new GameObject("Burst").AddComponent<ParticleSystem>();
            ps.Duration = 0.1f;
            ps.StartLifetime = 0.3f;
            ps.Bursts.Add(new ParticleBurst(0f, 4));
            ps.StopAction = ParticleStopAction.Despawn;
            return ps.GameObject;
        });
        var go = Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // 0.4 s outlasts the 0.3 s lifetime, so the system has despawned itself by now.
        _host.Step(8);
        Assert.False(Pool.IsSpawned(go));
        Assert.True(go.IsAlive);
        Assert.False(go.ActiveSelf);

        // Getting the same object back matters: a newly built one would also show four particles
        // and prove nothing about replaying.
        Assert.Same(go, Pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        _host.Step();
        Assert.Equal(4, go.GetComponent<ParticleSystem>()!.ParticleCount);
    }

    [Fact]
    public void Gravity_bends_particles_down_and_speed_starts_them_along_the_shape()
    {
        var ps = Make(p =>
        {
            p.Shape = ParticleShape.Point;
            p.StartSpeed = 4f;
            p.GravityModifier = 1f;
            p.StartLifetime = 5f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        _host.Step();
        // The frame that emits a particle applies no gravity to it yet, so the full start speed
        // along +Y is still there.
        Assert.Equal(4f, ps.Particles[0].Velocity.Y, 3);
        _host.StepSeconds(1f);
        var p = ps.Particles[0];
        Assert.Equal(4f - 9.81f, p.Velocity.Y, 1);
        // The bound is 4.2 - 4.9 + 0.5 = -0.2, where 1.05 s allows for the first frame. Without
        // gravity the particle would be about 4 up.
        Assert.True(p.Position.Y < 4f * 1.05f - 4.9f + 0.5f);
    }

    [Fact]
    public void World_space_particles_stay_put_and_local_ones_move_with_the_object()
    {
        ParticleSystem Burst(ParticleSpace space) => Make(p =>
        {
            p.SimulationSpace = space;
            // Zero speed and zero radius put the particle exactly at the object's origin, so any
            // offset seen later comes from moving the object.
            p.StartSpeed = 0f;
            p.StartLifetime = 5f;
            p.ShapeRadius = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        var world = Burst(ParticleSpace.World);
        var local = Burst(ParticleSpace.Local);
        // The particles must be born before the move; otherwise the world-space one would start at
        // x = 5 as well.
        _host.Step();
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(0f, world.WorldPosition(world.Particles[0]).X, 4);
        Assert.Equal(5f, local.WorldPosition(local.Particles[0]).X, 4);
    }

    [Fact]
    public void Size_and_alpha_change_over_a_particle_s_life()
    {
        var ps = Make(p =>
        {
            p.StartLifetime = 1f;
            p.StartSize = 0.4f;
            p.EndSizeMultiplier = 0f;
            p.EndAlphaMultiplier = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        _host.Step();
        _host.StepSeconds(0.5f);
        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.Progress, 2);
        // Halfway from 0.4 to 0 is 0.2; alpha falls from 1 to 0.5 in the same way.
        Assert.Equal(0.2f, ps.SizeOf(p), 2);
        Assert.Equal(0.5f, ps.ColorOf(p).A, 2);
    }

    [Fact]
    public void The_particle_cap_holds()
    {
        var ps = Make(p => { p.MaxParticles = 10; p.Bursts.Add(new ParticleBurst(0f, 50)); });
        _host.Step();
        Assert.Equal(10, ps.ParticleCount);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 10)]
    public void At_time_scale_zero_only_an_unscaled_system_emits(bool unscaled, int expected)
    {
        var ps = Make(p => { p.RateOverTime = 10f; p.StartLifetime = 10f; p.Duration = 5f; p.UseUnscaledTime = unscaled; });
        _host.Runtime.Time.TimeScale = 0f;
        // Frames still advance at time scale zero, which lets the unscaled system emit 10 per
        // second × 1 s = 10.
        _host.StepSeconds(1f);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_system_plays_when_it_goes_live_and_again_when_re_enabled()
    {
        var ps = Make(p => { p.Bursts.Add(new ParticleBurst(0f, 3)); p.StartLifetime = 0.1f; p.Duration = 0.1f; }, active: false);
        _host.Step();
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(true);
        _host.Step();
        Assert.Equal(3, ps.ParticleCount);
        // 0.3 s since activation, well past the 0.1 s duration and lifetime, so the first playback
        // has ended.
        _host.Step(5);
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        _host.Step();
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_clear_removes_particles()
    {
        var ps = Make(p => { p.Loop = true; p.RateOverTime = 20f; p.StartLifetime = 0.2f; });
        _host.Step(4);
        ps.Stop();
        int left = ps.ParticleCount;
        Assert.True(left > 0);
        // Stop without clear leaves living particles to finish, and the system counts as playing
        // until they are gone.
        Assert.True(ps.IsPlaying);
        // 0.25 s exceeds the 0.2 s lifetime, so even the youngest particle has died.
        _host.Step(5);
        Assert.True(ps.IsStopped);
        ps.Play();
        _host.Step(2);
        ps.Stop(clear: true);
        // Checked without a step: clearing takes effect at once.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        float[] Run()
        {
            // A fresh host per run gives both runs the same starting state. The sphere shape and
            // the speed range make the positions depend on random draws.
            var host = new HeadlessHost();
            var ps = Make(p => { p.Shape = ParticleShape.Sphere; p.StartSpeed = new MinMax(1f, 3f); p.Bursts.Add(new ParticleBurst(0f, 8)); });
            host.Step(3);
            // Folds X and Y into one number per particle, in emission order; Z is not compared.
            return ps.Particles.ToArray().Select(p => p.Position.X + p.Position.Y * 10f).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_burst_after_an_earlier_effect_was_destroyed_reuses_its_particle_buffer()
    {
        static ParticleSystem Burst() => Make(p => p.Bursts.Add(new ParticleBurst(0f, 30)));
        var first = Burst();
        _host.Step();
        EngineObject.Destroy(first.GameObject);
        // The step lets the destruction finish, so the buffer can be handed on before the next
        // system is made.
        _host.Step();
        var second = Burst();
        _host.Step(2);
        EngineObject.Destroy(second.GameObject);
        _host.Step();

        // Created before the measurement starts, so only the step that fires the burst is counted,
        // not the building of the object.
        var third = Burst();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the burst fired inside the measured step; a low figure would mean nothing
        // otherwise.
        Assert.Equal(30, third.ParticleCount);
        // A fresh buffer for 30 particles alone would be more than this.
        Assert.True(allocated < 16 * System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>(), $"{allocated} B");
    }
}
