/*
 * Launches homing and straight shells at test targets in a world without gravity, and checks what
 * they hit, where they head and when they go. Rig builds shells and targets by hand, while other
 * tests take the knife template, directly or through the pool, to cover its trigger, spin and
 * reuse. A shell must be given its components, then its configuration, then Initialize, and it
 * moves as the host is stepped. Hits are read from the target's list, and a shell's end from
 * Exists or, for pooled knives, from the pool.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Player;

public class ShellTests
{
    public enum Kind { Homing, Straight }
    public enum InPath { Nothing, Wall, Gate, Player }

    private sealed class Rig
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the host already exists when the
        /// static physics and layer settings below are made.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public Rig()
        {
            Physics.Gravity = Vector3.Zero;
            PlayerLayers.Setup();
        }

        /// <summary>
        /// Builds the shell in the order it needs: body and collider first, then the shell
        /// component with its speed or start force, and Initialize last. The first argument of
        /// Initialize is the damage, 10, which the targets record per hit. The object is returned
        /// rather than the shell, so a test can still ask whether it exists after it has gone.
        /// </summary>
        public GameObject Launch(Kind kind, Vector3 at, Vector3 direction, IDamagable? target, bool ignoreObstacles,
            DamagableType[]? types, float lifeTime = 3f)
        {
            var go = new GameObject(kind + " shell");
            go.Transform.Position = at;
            go.AddComponent<Rigidbody>().UseGravity = false;
            var shape = go.AddComponent<SphereCollider>();
            shape.Radius = 0.2f;
            Shell shell;
            if (kind == Kind.Homing)
            {
                var homing = go.AddComponent<SelfAimShell>();
                homing.Configure(movementSpeed: 10f, lifeTime: lifeTime);
                shell = homing;
            }
            else
            {
                var straight = go.AddComponent<BaseShell>();
                // Only the straight shell is handed its own collider here; the homing one is
                // configured with speed and lifetime alone.
                straight.Configure(startForce: 10f, lifeTime: lifeTime, collisionControlCollider: shape);
                shell = straight;
            }
            shell.Initialize(10f, direction, target, ignoreObstacles, types);
            return go;
        }

        /// <summary>
        /// The box is 0.5 deep, so a target at z = 3 fills z from 2.75 to 3.25. A shell of radius
        /// 0.2 coming from z = 0 touches it once its centre reaches 2.55.
        /// </summary>
        public TestTarget Damageable(string name, Vector3 at, DamagableType kind, bool player = false)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.5f);
            var t = go.AddComponent<TestTarget>();
            t.Kind = kind;
            // The object then carries both the recording target and the real player component, so
            // code that looks for either one finds it.
            if (player) go.AddComponent<KitchenSiege.Game.Player.Player>();
            return t;
        }

        /// <summary>
        /// Has a collider but nothing damageable, so it can stop a shell but records no hit. That
        /// is why a wall's effect shows in whether the enemy behind it is hit.
        /// </summary>
        public void Wall(Vector3 at)
        {
            var go = new GameObject("Wall");
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        }
    }

    private static readonly DamagableType[] Entities = { DamagableType.Entity };

    // A shell flies along +z at 10 units/s towards an enemy at z = 6, past what stands at z = 3. The weapon's
    // ignore-obstacles flag (second column) makes no difference: an armed shell always passes obstacles.
    [Theory]
    [InlineData(Kind.Homing, true, InPath.Nothing, true, false, "")]
    [InlineData(Kind.Homing, true, InPath.Wall, true, false, "passes the wall")]
    [InlineData(Kind.Homing, false, InPath.Wall, true, false, "passes the wall whatever the weapon says")]
    [InlineData(Kind.Homing, true, InPath.Gate, true, false, "a stray shot leaves the gate alone")]
    [InlineData(Kind.Homing, false, InPath.Gate, true, false, "passes the gate unhurt")]
    [InlineData(Kind.Homing, true, InPath.Player, true, false, "passes the player")]
    [InlineData(Kind.Straight, true, InPath.Wall, true, false, "")]
    [InlineData(Kind.Straight, false, InPath.Wall, true, false, "passes the wall whatever the weapon says")]
    [InlineData(Kind.Straight, false, InPath.Gate, true, false, "the gate is off the weapon's list")]
    [InlineData(Kind.Straight, false, InPath.Player, true, false, "the player is off the weapon's list")]
    public void What_a_shell_hits_on_its_way(Kind kind, bool ignoreObstacles, InPath inPath, bool enemyHit, bool pathHit, string why)
    {
        var rig = new Rig();
        var enemy = rig.Damageable("Enemy", new Vector3(0f, 1f, 6f), DamagableType.Entity);
        // Stays null for an empty path and for a wall, so the check of the path's own hits runs
        // for the gate and the player.
        TestTarget? inWay = null;
        switch (inPath)
        {
            case InPath.Wall: rig.Wall(new Vector3(0f, 1f, 3f)); break;
            case InPath.Gate: inWay = rig.Damageable("Gate", new Vector3(0f, 1f, 3f), DamagableType.Gates); break;
            case InPath.Player: inWay = rig.Damageable("Player", new Vector3(0f, 1f, 3f), DamagableType.Player, player: true); break;
        }
        // No target is passed, even to the homing shell, so it has to reach the enemy by the
        // launch direction.
        var shell = rig.Launch(kind, new Vector3(0f, 1f, 0f), VectorMath.Forward, null, ignoreObstacles, Entities);

        // At 10 units/s this is time for 15 units, while the enemy's front face is 5.75 away, so a
        // shell that isn't stopped arrives with time to spare. It also ends well before the 3 s
        // lifetime, so a vanished shell can't be explained by expiry.
        rig.Host.StepSeconds(1.5f);
        Assert.True(enemyHit == (enemy.Hits.Count > 0), $"{why}: enemy hits {enemy.Hits.Count}");
        if (inWay != null) Assert.True(pathHit == (inWay.Hits.Count > 0), $"{why}: {inWay.name()} hits {inWay.Hits.Count}");
        Assert.False(shell.Exists(), "a shell that met its enemy is gone");
    }

    [Fact]
    public void Knives_fly_through_the_chef_who_throws_them()
    {
        var rig = new Rig();
        var chef = rig.Damageable("Chef", new Vector3(0f, 1f, 3f), DamagableType.Player, player: true);
        chef.GameObject.Layer = PlayerLayers.Player;
        var enemy = rig.Damageable("Enemy", new Vector3(0f, 1f, 6f), DamagableType.Entity);
        var knife = PlayerTemplates.Knife.Instantiate(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        // Armed as the chef's weapon arms it, which does not ask for obstacles to be ignored.
        knife.GetComponent<Shell>()!.Initialize(10f, VectorMath.Right, enemy, false, Entities);
        Assert.True(knife.GetComponent<Shell>()!.ShouldIgnoreObstacles);
        Assert.True(knife.GetComponent<Collider>()!.IsTrigger);
        rig.Host.Step(5);
        // Launched sideways, it turns to the enemy, and its blade points where it flies.
        var heading = knife.GetComponent<SelfAimShell>()!.Heading;
        Assert.True(heading.Z > 0.9f, $"heading {heading}");
        // A dot product above 0.99 keeps the blade within about 8 degrees of the heading.
        Assert.True(Vector3.Dot(knife.Transform.Find("Model")!.Forward, heading) > 0.99f);
        rig.Host.StepSeconds(1.5f);
        Assert.Empty(chef.Hits);
        Assert.Single(enemy.Hits);
        Assert.False(knife.Exists());
    }

    [Theory]
    [InlineData(Kind.Homing, false)]
    [InlineData(Kind.Homing, true)]
    [InlineData(Kind.Straight, false)]
    [InlineData(Kind.Straight, true)]
    public void An_armed_shell_ignores_obstacles_whatever_its_weapon_asks(Kind kind, bool weaponFlag)
    {
        var rig = new Rig();
        var shell = rig.Launch(kind, Vector3.Zero, VectorMath.Forward, null, weaponFlag, Entities);

        // No step runs after the launch, so the flag and the trigger must both be in place as soon
        // as the shell is armed, before physics can meet an obstacle.
        Assert.True(shell.GetComponent<Shell>()!.ShouldIgnoreObstacles);
        Assert.True(shell.GetComponent<Collider>()!.IsTrigger);
    }

    [Fact]
    public void A_straight_shell_without_types_hurts_any_damageable_and_goes()
    {
        var rig = new Rig();
        var player = rig.Damageable("Player", new Vector3(0f, 1f, 3f), DamagableType.Player, player: true);
        // A null list of types means no filter, unlike the Entities list, under which a straight
        // shell passes the player.
        var shell = rig.Launch(Kind.Straight, new Vector3(0f, 1f, 0f), VectorMath.Forward, null, false, null);
        rig.Host.StepSeconds(1f);
        Assert.Equal(new[] { 10f }, player.Hits);
        Assert.False(shell.Exists());
    }

    [Fact]
    public void A_homing_shell_steers_to_one_unit_above_its_target()
    {
        var rig = new Rig();
        // To the side of the launch direction, with its pivot on the floor.
        var enemy = rig.Damageable("Enemy", new Vector3(4f, 0f, 2f), DamagableType.Entity);
        // A small box centred one unit above the pivot, from y = 0.7 to 1.3. Aiming at the pivot
        // would pull the heading down, whereas aiming one unit above it keeps the shell level at y
        // = 1. The expected X is 4 / sqrt(20), about 0.89.
        enemy.GetComponent<BoxCollider>()!.Size = new Vector3(0.6f, 0.6f, 0.6f);
        enemy.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 1f, 0f);
        var shell = rig.Launch(Kind.Homing, new Vector3(0f, 1f, 0f), VectorMath.Forward, enemy, true, Entities);
        rig.Host.Step(2);
        var heading = shell.GetComponent<SelfAimShell>()!.Heading;
        Assert.Equal(Vector3.Normalize(new Vector3(4f, 0f, 2f)).X, heading.X, 2);
        Assert.Equal(0f, heading.Y, 2);
        rig.Host.StepSeconds(1f);
        Assert.Single(enemy.Hits);
        Assert.False(shell.Exists());
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.5f)]
    public void A_homing_shell_whose_target_dies_flies_on_along_its_heading(bool deathBeforeLaunchStep, float secondsBeforeDeath)
    {
        var rig = new Rig();
        var enemy = rig.Damageable("Enemy", new Vector3(6f, 1f, 6f), DamagableType.Entity);
        enemy.DeactivateOnDeath = true;
        var shell = rig.Launch(Kind.Homing, new Vector3(0f, 1f, 0f), VectorMath.Forward, enemy, true, Entities);
        // Half a second covers about 5 of the roughly 8.5 units to the enemy, so the shell is
        // still in flight when the target dies. In the other case it has had a single step.
        if (!deathBeforeLaunchStep) rig.Host.StepSeconds(secondsBeforeDeath);
        rig.Host.Step(1);
        var heading = shell.GetComponent<SelfAimShell>()!.Heading;
        enemy.Die();
        // The death must leave no subscription of the shell behind on the target.
        Assert.Equal(0, enemy.DeathListeners);
        // Taken after the death, so the direction measured below comes from the flight without a
        // target alone.
        var before = shell.Transform.Position;
        rig.Host.StepSeconds(0.5f);
        var moved = Vector3.Normalize(shell.Transform.Position - before);
        Assert.Equal(heading.X, moved.X, 2);
        Assert.Equal(heading.Z, moved.Z, 2);
    }

    /// <summary>An enemy-like target: made by the pool, back to it when it dies.</summary>
    private static readonly Template PooledTarget = new("Pooled target", () =>
    {
        var go = new GameObject("Pooled target");
        // Three units tall, from 1.5 below the pivot to 1.5 above, so it covers the point one unit
        // up that a homing shell aims at.
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 1f);
        // Leaves the object active at death, so that it is the pool that takes it away in Kill.
        go.AddComponent<TestTarget>().DeactivateOnDeath = false;
        return go;
    });

    /// <summary>
    /// Death comes first, so its listeners hear of it while the object is still out of the pool;
    /// only then is it handed back.
    /// </summary>
    private static void Kill(TestTarget target)
    {
        target.Die();
        Pool.Despawn(target.GameObject);
    }

    [Fact]
    public void A_knife_thrown_at_a_pooled_target_with_other_death_listeners_allocates_nothing()
    {
        var rig = new Rig();
        var target = Pool.Spawn<TestTarget>(PooledTarget, new Vector3(0f, 1f, 6f), Quaternion.Identity)!;
        // As an enemy's drops and the chef's weapon do: with listeners there, one more would build a new list.
        target.OnDied += _ => { };
        target.OnDied += _ => { };
        Shell Throw()
        {
            var knife = Pool.Spawn<Shell>(PlayerTemplates.Knife, new Vector3(0f, 1f, 0f), Quaternion.Identity)!;
            knife.Initialize(1f, VectorMath.Forward, target, true, Entities);
            return knife;
        }
        // Fifty knives made and back in the pool first, so the measured throws only take them out again.
        for (int i = 0; i < 50; i++) Throw();
        rig.Host.StepSeconds(4f);
        Assert.Equal(50, Pool.CountInactive(PlayerTemplates.Knife));

        // Nothing is stepped between the measured throws, so all fifty knives are out at once and
        // the pool must hold that many beforehand. The counter covers this thread's allocations,
        // and the two reads enclose the throws and nothing else.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Throw();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Still just the two listeners added above: a hundred throws have left none of their own.
        Assert.Equal(2, target.DeathListeners);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_knife_whose_pooled_target_dies_flies_on_even_when_the_pool_hands_it_out_again(bool outAgain)
    {
        var rig = new Rig();
        var target = Pool.Spawn<TestTarget>(PooledTarget, new Vector3(6f, 1f, 6f), Quaternion.Identity)!;
        var shell = rig.Launch(Kind.Homing, new Vector3(0f, 1f, 0f), VectorMath.Forward, target, true, Entities);
        rig.Host.Step(2);
        var heading = shell.GetComponent<SelfAimShell>()!.Heading;
        Kill(target);
        // The same object, a new enemy far to the other side, before the knife's next frame.
        if (outAgain) Assert.Same(target, Pool.Spawn<TestTarget>(PooledTarget, new Vector3(-8f, 1f, 2f), Quaternion.Identity));
        var before = shell.Transform.Position;
        rig.Host.StepSeconds(0.3f);
        var moved = Vector3.Normalize(shell.Transform.Position - before);
        Assert.Equal(heading.X, moved.X, 2);
        Assert.Equal(heading.Z, moved.Z, 2);
        // The object may be alive again as another enemy, so a check that it is active would not
        // be enough. A knife still following it would swing towards x = -8, while the heading kept
        // from the first target has a positive X.
        Assert.Null(shell.GetComponent<SelfAimShell>()!.Target);
    }

    [Theory]
    [InlineData(Kind.Homing, null)]
    [InlineData(Kind.Homing, "target")]
    [InlineData(Kind.Straight, null)]
    public void Every_shell_expires_after_its_lifetime(Kind kind, string? withTarget)
    {
        var rig = new Rig();
        // A target too far away to be reached within the lifetime.
        var target = withTarget == null ? null : rig.Damageable("Runner", new Vector3(0f, 1f, 50f), DamagableType.Entity);
        // Out of reach at 50 units: 10 units/s for 1 s covers about 10. The checks at 0.9 s and
        // 1.1 s then bracket the expiry, and the string in the data serves only to say that there
        // is a target.
        var shell = rig.Launch(kind, new Vector3(0f, 1f, 0f), VectorMath.Forward, target, true, Entities, lifeTime: 1f);
        rig.Host.StepSeconds(0.9f);
        Assert.True(shell.Exists());
        Assert.True(shell.Transform.Position.Z > 5f, "it flew along the launch direction");
        rig.Host.StepSeconds(0.2f);
        Assert.False(shell.Exists());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.001f)]
    [InlineData(0f)]
    public void The_knife_spins_by_frames_whatever_the_time_scale(float timeScale)
    {
        var rig = new Rig();
        var knife = PlayerTemplates.Knife.Instantiate(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        knife.GetComponent<Shell>()!.Initialize(1f, VectorMath.Right, null, true, Entities);
        var spin = knife.Transform.Find("Model/Spin")!;
        // The first step comes before the start rotation is read, so only the three frames under
        // the tested time scale are measured.
        rig.Host.Step(1);
        var start = spin.LocalRotation;
        Time.TimeScale = timeScale;
        rig.Host.Step(3);
        float degrees = VectorMath.Angle(start, spin.LocalRotation);
        // Three frames at 20 degrees each. The sum stays well below 180 degrees, where the angle
        // between two rotations would stop growing.
        Assert.Equal(60f, degrees, 1);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_weapon_throws_knives_from_the_pool_and_one_knife_serves_throw_after_throw()
    {
        var rig = new CombatRig(ignoreObstacles: true, shell: PlayerTemplates.Knife);
        PlayerLayers.Setup();
        var carrot = rig.Target("Carrot", new Vector3(0f, 1f, 3f));
        // Tall enough for the knife's aim, one unit above the pivot.
        carrot.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 3f, 1f);
        rig.Attacker.EnableAttackSystem();
        Assert.True(rig.StepUntil(() => carrot.Hits.Count >= 4, 600), $"{rig.Count("attack")} attacks, {carrot.Hits.Count} hits");
        // Lets a knife still in the air land, so that the attacks and the hits can be compared one
        // to one at the end.
        rig.Step(30);

        // Each knife is back in the pool before the next throw (0.5 s apart, 0.2 s of flight).
        Assert.Single(EngineObject.FindObjectsOfType<SelfAimShell>(includeInactive: true));
        Assert.Equal(1, Pool.CountInactive(PlayerTemplates.Knife));
        Assert.All(carrot.Hits, h => Assert.Equal(10f, h));
        Assert.Equal(rig.Count("attack"), carrot.Hits.Count);
    }

    [Fact]
    public void A_pooled_knife_starts_clean_after_it_expired()
    {
        var rig = new Rig();
        var far = rig.Damageable("Far", new Vector3(0f, 1f, 80f), DamagableType.Entity);
        var first = Pool.Spawn<SelfAimShell>(PlayerTemplates.Knife, new Vector3(0f, 1f, 0f), Quaternion.Identity)!;
        // The damage of 25 differs from the 5 of the second throw, so a value left over from this
        // flight would show in the recorded hits.
        first.Initialize(25f, VectorMath.Forward, far, true, Entities);
        rig.Host.StepSeconds(first.LifeTime + 0.1f);
        Assert.False(Pool.IsSpawned(first.GameObject));
        Assert.Equal(0, far.DeathListeners);

        var again = Pool.Spawn<SelfAimShell>(PlayerTemplates.Knife, new Vector3(0f, 1f, 0f), Quaternion.Identity)!;
        Assert.Same(first, again);
        // Read before the second Initialize, so these values are what the pool hands out: no
        // damage, no target and no heading from the expired flight.
        Assert.Equal((0f, null, Vector3.Zero), (again.Damage, again.Target, again.Heading));
        Assert.True(again.Enabled);

        var near = rig.Damageable("Near", new Vector3(0f, 1f, 4f), DamagableType.Entity);
        again.Initialize(5f, VectorMath.Forward, near, true, Entities);
        // Its lifetime starts again: it still flies after most of one.
        rig.Host.StepSeconds(0.1f);
        Assert.True(Pool.IsSpawned(again.GameObject));
        rig.Host.StepSeconds(1f);
        Assert.Equal(new[] { 5f }, near.Hits);
        Assert.Empty(far.Hits);
        Assert.False(Pool.IsSpawned(again.GameObject));
    }
}

internal static class TestNames
{
    /// <summary>
    /// Gives the failure messages the object's name, as in "passes the gate unhurt: Gate hits 1".
    /// </summary>
    public static string name(this TestTarget t) => t.GameObject.Name;
}
