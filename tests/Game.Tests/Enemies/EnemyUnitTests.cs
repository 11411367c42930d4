/*
 * Tests a single enemy's life from spawn to death and reuse, on the world that EnemyRig builds.
 * The state machine tests follow it as it walks to its spot at the gate, switches to attacking and
 * strikes in game time. The controller tests cover damage, the order of its events, listeners and
 * the return from the pool. Spawning and TakeDamage act at once, so many checks come without a
 * step, while walking and hitting need the host to be stepped.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Enemies;

public class EnemyStateMachineTests
{
    [Fact]
    public void An_enemy_walks_the_floor_to_the_gate_and_then_hits_it_at_its_rhythm()
    {
        // A frame of 1/16 s is exact in binary, so 16 frames add up to the attack delay of 1 s
        // with no rounding that could shift a hit by a frame.
        var rig = new EnemyRig(frameTime: 0.0625f, attackDelay: 1f, damage: 2f);
        var enemy = rig.SpawnAt(new Vector3(2f, 0f, 9f));
        var fsm = EnemyRig.Fsm(enemy);
        Assert.Equal(EnemyStateType.MOVE, fsm.CurrentStateType);
        Assert.Equal(EnemyRig.GatePosition, fsm.cachedEnemyEndPosition);

        Assert.True(rig.Host.StepUntil(() => fsm.CurrentStateType == EnemyStateType.ATTACK, 2000));
        Assert.True(Vector3.Distance(enemy.Transform.Position, EnemyRig.GatePosition) <= 1.5f + 1e-3f);
        // Arrival ends the walk completely: the agent is switched off and the animator's walking
        // flag is cleared.
        Assert.False(EnemyRig.Agent(enemy).Enabled);
        Assert.False(EnemyRig.Animator(enemy).GetBool("IsMoving"));

        var hits = new List<int>();
        rig.Gate!.OnHealthChanged += (_, _) => hits.Add(rig.Host.Runtime.Time.FrameCount);
        int arrived = rig.Host.Runtime.Time.FrameCount;
        // 40 frames have room for hits at 1, 17 and 33 frames after arrival; the next would come
        // at 49. Three hits of 2 take the gate from 100 to 94.
        rig.Host.Step(40);

        // The first hit comes in the first attacking frame, then one every 16 frames of 1/16 s.
        Assert.Equal(new[] { arrived + 1, arrived + 17, arrived + 33 }, hits);
        Assert.Equal(94f, rig.Gate.GatesHealthCount);
    }

    [Fact]
    public void An_enemy_made_inside_its_stopping_distance_attacks_in_its_first_frame_and_hits_in_its_second()
    {
        var rig = new EnemyRig();
        // The distance is the root of 0.25 + 0.64, about 0.94, inside the stopping distance of
        // 1.5. The switch to attacking still takes a frame of its own, so the gate loses nothing
        // until the second.
        var enemy = rig.SpawnAt(EnemyRig.GatePosition + new Vector3(0.5f, 0f, 0.8f));
        var fsm = EnemyRig.Fsm(enemy);

        rig.Host.Step();
        Assert.Equal(EnemyStateType.ATTACK, fsm.CurrentStateType);
        Assert.Equal(100f, rig.Gate!.GatesHealthCount);

        rig.Host.Step();
        Assert.Equal(99f, rig.Gate.GatesHealthCount);
    }

    [Fact]
    public void No_hits_land_while_game_time_stands_still()
    {
        var rig = new EnemyRig(frameTime: 0.0625f);
        rig.SpawnAt(EnemyRig.GatePosition + new Vector3(0f, 0f, 1f));
        // The first frame turns the enemy to attacking and the second lands the hit, so the pause
        // begins directly after a hit.
        rig.Host.Step(2);
        Assert.Equal(99f, rig.Gate!.GatesHealthCount);

        rig.Host.Runtime.Time.TimeScale = 0f;
        rig.Host.Step(200);
        Assert.Equal(99f, rig.Gate.GatesHealthCount);

        // Three sixteenths had passed before the stop; the rest of the second is still to come.
        rig.Host.Runtime.Time.TimeScale = 1f;
        // The next hit is due 16 running frames after the last one. Fifteen leave the gate at 99
        // and the sixteenth takes it to 98, so the 200 frozen frames count for nothing.
        rig.Host.Step(15);
        Assert.Equal(99f, rig.Gate.GatesHealthCount);
        rig.Host.Step();
        Assert.Equal(98f, rig.Gate.GatesHealthCount);
    }

    [Fact]
    public void The_walk_animation_value_follows_the_agent_speed_within_its_bound()
    {
        var rig = new EnemyRig(speed: 4f);
        var enemy = rig.SpawnAt(new Vector3(0f, 0f, 10f));
        var animator = EnemyRig.Animator(enemy);
        var values = new List<float>();
        // In the first frame the walking flag is already set while the speed value is still 0, so
        // the blend starts from rest.
        rig.Host.Step();
        Assert.True(animator.GetBool("IsMoving"));
        Assert.Equal(0f, animator.GetFloat("MoveSpeedVelocity"));

        // 60 frames of 0.05 s are 3 s, or at most 12 units at this speed. The gate is 20 away, so
        // the enemy is still walking when the last value is read.
        for (int i = 0; i < 60; i++)
        {
            rig.Host.Step();
            values.Add(animator.GetFloat("MoveSpeedVelocity"));
        }

        Assert.All(values, v => Assert.InRange(v, 0f, 1.2f));
        Assert.Equal(1.2f, values[^1], 4); // 0.5 x 4 units/s, held at the bound
        Assert.Equal(EnemyAnimatorController.WalkState, animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Enemies_walk_around_an_obstacle_to_reach_the_gate()
    {
        var rig = new EnemyRig(speed: 4f);
        // A counter across the kitchen, open only at the right-hand wall.
        var wall = new GameObject("Counter");
        wall.Transform.Position = new Vector3(-1f, 0.5f, 0f);
        // Centred at X -1 and 10 wide, the counter spans X from -6 to 4 and Z from -0.5 to 0.5.
        // The only way past it is beyond X 4.
        wall.AddComponent<NavMeshObstacle>().Size = new Vector3(10f, 1f, 1f);

        var enemy = rig.SpawnAt(new Vector3(-3f, 0f, 8f));
        var fsm = EnemyRig.Fsm(enemy);
        float widest = float.MinValue;
        bool enteredCounter = false;
        // The condition is evaluated as the host steps, so it also serves to sample the path.
        // Checking only the end position would miss an enemy that cut through the counter.
        rig.Host.StepUntil(() =>
        {
            var p = enemy.Transform.Position;
            widest = MathF.Max(widest, p.X);
            if (MathF.Abs(p.Z) < 0.5f && p.X < 4f) enteredCounter = true;
            return fsm.CurrentStateType == EnemyStateType.ATTACK;
        }, 3000);

        Assert.Equal(EnemyStateType.ATTACK, fsm.CurrentStateType);
        Assert.True(widest > 4f, $"the enemy never went round the end of the counter (widest x {widest})");
        Assert.False(enteredCounter);
    }

    [Fact]
    public void A_crowd_spreads_over_a_wide_gate_and_each_attacks_once_within_reach_of_its_own_spot()
    {
        var rig = new EnemyRig(gateWidth: 4f);
        var enemies = new List<GameObject>();
        var arrivals = new Dictionary<GameObject, float>();
        for (int i = 0; i < 11; i++)
        {
            // Starting points run from X -4 to 4 in steps of 0.8, and the 4 frames between spawns
            // stagger the arrivals.
            enemies.Add(rig.SpawnAt(new Vector3(-4f + 0.8f * i, 0f, 9f)));
            rig.Host.Step(4);
        }
        rig.Host.StepUntil(() =>
        {
            // Only the first attacking frame of each enemy is recorded, so the distance is the one
            // at which it made the switch.
            foreach (var e in enemies)
                if (!arrivals.ContainsKey(e) && EnemyRig.Fsm(e).CurrentStateType == EnemyStateType.ATTACK)
                    arrivals[e] = Vector3.Distance(e.Transform.Position, EnemyRig.Fsm(e).cachedEnemyEndPosition);
            return arrivals.Count == enemies.Count;
        }, 3000);

        // Built only for the failure messages, to show where the enemies ended up.
        var stands = string.Join(" ", enemies.Select(e => FormattableString.Invariant($"({e.Transform.Position.X:0.00},{e.Transform.Position.Z:0.00})")));
        Assert.True(arrivals.Count == enemies.Count, $"not all reached the gate: {stands}");
        // Turned to attacking in the frame the own spot came within reach, not before and not far inside it.
        Assert.All(arrivals.Values, d => Assert.InRange(d, 1.5f - 0.3f, 1.5f));
        // Eleven distinct end positions: no two enemies share a spot, although the gate is only 4
        // wide.
        Assert.Equal(11, enemies.Select(e => EnemyRig.Fsm(e).cachedEnemyEndPosition).Distinct().Count());
        for (int a = 0; a < enemies.Count; a++)
        {
            var p = enemies[a].Transform.Position;
            // Half the gate's width of 4 to either side of its middle.
            Assert.InRange(p.X, EnemyRig.GatePosition.X - 2f, EnemyRig.GatePosition.X + 2f);
            for (int b = a + 1; b < enemies.Count; b++)
                Assert.True(Vector3.Distance(p, enemies[b].Transform.Position) >= 0.7f, $"two attackers stand on one another: {stands}");
        }

        float before = rig.Gate!.GatesHealthCount;
        rig.Host.StepSeconds(1f);
        // By now all 11 are attacking with a delay of 1 s and a damage of 1. Over one second each
        // strikes once, whatever its place in the rhythm, which takes 11 off.
        Assert.Equal(before - 11f, rig.Gate.GatesHealthCount);
    }

    [Fact]
    public void A_spot_at_the_gate_freed_by_a_death_goes_to_the_next_enemy()
    {
        var rig = new EnemyRig(gateWidth: 4f);
        var first = rig.SpawnAt(new Vector3(0f, 0f, 9f));
        var second = rig.SpawnAt(new Vector3(1f, 0f, 9f));
        var firstSpot = EnemyRig.Fsm(first).cachedEnemyEndPosition;
        Assert.NotEqual(firstSpot, EnemyRig.Fsm(second).cachedEnemyEndPosition);
        // Both spots stand in the door's front row, on either side of its middle.
        Assert.Equal(EnemyRig.GatePosition.Z, firstSpot.Z);
        Assert.Equal(-EnemyRig.Fsm(second).cachedEnemyEndPosition.X, firstSpot.X);

        // No step follows, so the spot has to be released in the death itself, and the next spawn
        // must be given it straight away.
        EnemyRig.Unit(first).TakeDamage(1000f);
        var third = rig.SpawnAt(new Vector3(-1f, 0f, 9f));
        Assert.Equal(firstSpot, EnemyRig.Fsm(third).cachedEnemyEndPosition);
    }

    [Fact]
    public void A_card_drag_freezes_walking_enemies_in_place_and_the_release_sends_them_on_to_the_gate()
    {
        var rig = new EnemyRig();
        var enemy = rig.SpawnAt(new Vector3(0f, 0f, 9f));
        var fsm = EnemyRig.Fsm(enemy);
        rig.Host.Step(20);

        rig.World.OnActivatingConstruction(true);
        // Taken right after the call with no step between, so the enemy may not drift even a
        // single frame. It stays in MOVE, because the drag pauses the walk without ending it.
        var held = enemy.Transform.Position;
        rig.Host.Step(30);
        Assert.Equal(held, enemy.Transform.Position);
        Assert.Equal(EnemyStateType.MOVE, fsm.CurrentStateType);

        rig.World.OnActivatingConstruction(false);
        // The destination is back as soon as the release call returns, before a frame has run.
        Assert.Equal(EnemyRig.GatePosition, EnemyRig.Agent(enemy).Destination);
        rig.Host.Step(5);
        Assert.True(enemy.Transform.Position.Z < held.Z);
        Assert.True(rig.Host.StepUntil(() => fsm.CurrentStateType == EnemyStateType.ATTACK, 2000));
    }

    [Fact]
    public void A_factory_without_a_gate_warns_once_and_leaves_its_enemies_standing()
    {
        var rig = new EnemyRig(withGate: false);
        var first = rig.SpawnAt(new Vector3(0f, 0f, 5f));
        var second = rig.SpawnAt(new Vector3(1f, 0f, 5f));
        rig.Host.Step(30);

        Assert.Equal(new Vector3(0f, 0f, 5f), first.Transform.Position);
        Assert.Equal(EnemyStateType.NONE, EnemyRig.Fsm(second).CurrentStateType);
        // Two enemies were made but only one warning may appear, so the factory has to remember
        // that it has already warned.
        Assert.Single(rig.Host.LogSink.Messages(LogLevel.Warning), m => m.Contains("No gate"));
        Assert.DoesNotContain(rig.Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}

public class EnemyControllerTests
{
    /// <summary>
    /// Writes both events into one list, so that a test can check their order relative to each
    /// other as well as their content. It hears only what happens after it is attached.
    /// </summary>
    private static List<string> Watch(EnemyController unit)
    {
        var journal = new List<string>();
        unit.OnDied += d => journal.Add(d == unit ? "died" : "died(other)");
        unit.OnHealthChanged += (h, m) => journal.Add(FormattableString.Invariant($"health {h}/{m}"));
        return journal;
    }

    /// <summary>
    /// The maximum is 20 x 1.5 = 30. A hit of 5 leaves 25, and one of 42 leaves -12, because the
    /// remainder is not clamped at zero. OnDied comes before OnHealthChanged, so a death listener
    /// runs before the final health is reported.
    /// </summary>
    [Theory]
    [InlineData(5f, new[] { "health 25/30" })]
    [InlineData(30f, new[] { "died", "health 0/30" })]
    [InlineData(42f, new[] { "died", "health -12/30" })]
    public void A_hit_reports_the_remainder_with_the_scaled_maximum_and_a_lethal_one_dies_first(float damage, string[] expected)
    {
        var rig = new EnemyRig(maxHealth: 20f);
        rig.Spawner.HealthIncreaseValue = 0.5f;
        var enemy = rig.SpawnAt(new Vector3(0f, 0f, 5f));
        var unit = EnemyRig.Unit(enemy);
        var journal = Watch(unit);

        unit.TakeDamage(damage);

        Assert.Equal(expected, journal);
        // A single expected entry means the enemy survived and stays active; a lethal hit
        // deactivates it within the call.
        Assert.Equal(expected.Length == 1, enemy.ActiveInHierarchy);
    }

    [Fact]
    public void Hits_on_a_dead_enemy_do_nothing_until_it_is_spawned_again()
    {
        var rig = new EnemyRig(maxHealth: 20f);
        var enemy = rig.SpawnAt(new Vector3(0f, 0f, 5f));
        var unit = EnemyRig.Unit(enemy);
        var journal = Watch(unit);
        // A weapon that still holds it strikes again while the death is announced, before it is parked.
        unit.OnDied += _ => unit.TakeDamage(3f);

        unit.TakeDamage(25f);
        unit.TakeDamage(25f);
        rig.Host.Step();
        unit.TakeDamage(5f);

        // A single death is journalled with 20 - 25 = -5. The nested hit of 3, the second 25 and
        // the late 5 leave no trace.
        Assert.Equal(new[] { "died", "health -5/20" }, journal);
        // One parked object shows that the enemy went back to the pool once and not again for the
        // later hits.
        Assert.Equal(1, Pool.CountInactive(rig.Kind.EnemyTemplate!));
    }

    // Heard as a delegate would be: in order, once per subscription, and by the listeners of the moment of death.
    [Fact]
    public void Death_listeners_hear_it_as_a_delegate_s_would()
    {
        var rig = new EnemyRig(maxHealth: 20f);
        var unit = EnemyRig.Unit(rig.SpawnAt(new Vector3(0f, 0f, 5f)));
        var heard = new List<string>();
        Action<IDamagable> a = _ => heard.Add("a");
        Action<IDamagable> late = _ => heard.Add("late");
        Action<IDamagable> c = _ => heard.Add("c");
        // Assigned null first because the lambda below refers to b itself, which C# allows only
        // once the variable has a value.
        Action<IDamagable> b = null!;
        b = d =>
        {
            heard.Add("b");
            d.OnDied -= b;
            d.OnDied -= c;
            d.OnDied += late;
        };
        unit.OnDied += a;
        unit.OnDied += a;
        unit.OnDied += b;
        unit.OnDied += c;
        // Removes one of the two subscriptions of a and leaves the other. Removing null on the
        // next line must do nothing.
        unit.OnDied -= a;
        unit.OnDied -= null;

        unit.TakeDamage(25f);
        // b removed itself and c and added late while the death was being announced, yet c is
        // still called and late is not. The changes count from the next death.
        Assert.Equal(new[] { "a", "b", "c" }, heard);

        heard.Clear();
        // This revival goes past the spawner, so the health has to be set by hand. The pool then
        // hands out the parked unit with its listeners still attached, which is why a is heard
        // again.
        unit.SetupHealth(20f);
        Pool.Spawn(rig.Kind.EnemyTemplate!, Vector3.Zero, Quaternion.Identity);
        unit.TakeDamage(25f);
        Assert.Equal(new[] { "a", "late" }, heard);
    }

    [Fact]
    public void A_weapon_starting_and_stopping_to_listen_for_a_death_allocates_nothing()
    {
        var rig = new EnemyRig(maxHealth: 20f);
        var unit = EnemyRig.Unit(rig.SpawnAt(new Vector3(0f, 0f, 5f)));
        Action<IDamagable> other = _ => { };
        Action<IDamagable> weapon = _ => { };
        unit.OnDied += other;
        // Eight extra subscriptions grow the listener storage beyond what the measured loop needs.
        // With other still listening, a plain multicast delegate would create a new object for
        // each += and fail the test.
        for (int i = 0; i < 8; i++) unit.OnDied += weapon;
        for (int i = 0; i < 8; i++) unit.OnDied -= weapon;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            unit.OnDied += weapon;
            unit.OnDied -= weapon;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_pooled_enemy_comes_back_with_fresh_scaled_health_walking_again()
    {
        var rig = new EnemyRig(maxHealth: 20f);
        rig.Spawner.HealthIncreaseValue = 0.5f;
        var enemy = rig.SpawnAt(new Vector3(0f, 0f, 5f));
        rig.Host.Step(10);
        var unit = EnemyRig.Unit(enemy);
        unit.TakeDamage(100f);

        // Leaving the walk on death: the agent is off and the state machine holds no state.
        Assert.False(enemy.ActiveInHierarchy);
        Assert.False(EnemyRig.Agent(enemy).Enabled);
        Assert.Equal(EnemyStateType.NONE, EnemyRig.Fsm(enemy).CurrentStateType);

        var again = rig.SpawnAt(new Vector3(1f, 0f, 8f));
        Assert.Same(enemy, again);
        // Back at 20 x 1.5 = 30: the scaling starts from the base health, not from the earlier
        // scaled value, which would give 45.
        Assert.Equal(30f, unit.Health);
        Assert.Equal(30f, unit.ReportedMaxHealth);
        Assert.Equal(EnemyStateType.MOVE, EnemyRig.Fsm(again).CurrentStateType);
        Assert.True(EnemyRig.Agent(again).Enabled);

        // Attached only now, so the journal holds the second life alone: 30 - 10 leaves 20 and no
        // death is reported.
        var journal = Watch(unit);
        unit.TakeDamage(10f);
        Assert.Equal(new[] { "health 20/30" }, journal);
    }

    /// <summary>
    /// A recording effect service: it notes the damage numbers asked for and ignores the other
    /// effects, so the test needs no effect assets.
    /// </summary>
    private sealed class DamageNumbers : IVFXService
    {
        public readonly List<string> Shown = new();
        public void Initialize() { }
        public void SpawnDamageVFX(float damage, Vector3 position) => Shown.Add(FormattableString.Invariant($"{damage} at z {position.Z}"));
        public GameObject? SpawnVFX(VFXType vfxType, Vector3 position, Transform? parent) => null;
        public void SpawnVFXEnemyExplosion(Vector3 position, Color color) { }
        public void SpawnPuddle(Vector3 position, Color color) { }
        public void SpawnDustVFX(Vector3 position, Quaternion rotation) { }
    }

    [Fact]
    public void An_enemy_hit_in_the_frame_it_was_made_shows_its_damage_numbers_and_dies_cleanly()
    {
        var rig = new EnemyRig(maxHealth: 20f);
        var numbers = new DamageNumbers();
        // Has to be in the context before the first hit, when the enemy takes its services.
        rig.Context.VFXService = numbers;
        var enemy = rig.SpawnAt(new Vector3(0f, 0f, 5f));
        var unit = EnemyRig.Unit(enemy);

        // Before its first Start: the services are taken at the first hit.
        unit.TakeDamage(5f);
        unit.TakeDamage(50f);
        rig.Host.Step(3);

        // The full damage is shown, not the health it removed: the second hit reads 50 although
        // only 15 was left. Both numbers appear at the enemy's position.
        Assert.Equal(new[] { "5 at z 5", "50 at z 5" }, numbers.Shown);
        Assert.False(enemy.ActiveInHierarchy);
        Assert.DoesNotContain(rig.Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_enemy_is_a_damageable_entity_tagged_for_the_weapons()
    {
        var rig = new EnemyRig();
        var enemy = rig.SpawnAt(new Vector3(0f, 0f, 5f));
        var damagable = enemy.GetComponent<IDamagable>()!;

        Assert.Equal(DamagableType.Entity, damagable.DamagableType);
        // Weapons can find it by tag and collider as well as by its IDamagable component, so a
        // template that loses any of these fails here.
        Assert.Equal("Enemy", enemy.Tag);
        Assert.NotNull(enemy.GetComponent<Collider>());
    }
}
