/*
 * Checks what an enemy's death leaves behind, namely the burst, the puddle and the coins, and then
 * how a coin travels to the chef's experience. DropLevel loads the main scene with an empty wave
 * and a fixed frame of 0.02 s, and the tests advance it by hand. Dying raises OnDied on demand, so
 * the death observer can be tried with a chosen chance and count. A coin hops, lies collectable,
 * flies to the chef once it touches his pickup zone, adds its point on arrival and returns to the
 * pool. Two tests measure allocation, and the last two check content numbers and curve maths
 * without the level.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Feedback;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Enemies;

/// <summary>The level scene without waves: the chef, the effect service and the pickups, and nothing attacking.</summary>
public sealed class DropLevel
{
    public readonly GameFixture Game = new();

    /// <summary>
    /// The wave setup and the extra part must be registered before LoadScene, because the scene is
    /// built from them. The single Step then runs the first frame, so a test starts with the
    /// level's services in place.
    /// </summary>
    public DropLevel(Action<MainSceneParts>? extraPart = null)
    {
        // Waves that bring nobody, so no enemy walks into the tests.
        var setup = new WavesSetup { StartPrepareTime = 1000f };
        setup.EnemyWaves.Add(new ListWrapper(new EnemyWave()));
        Game.Runtime.Resources.Register(WaveService.WavesSetupPath(1), setup);
        if (extraPart != null) MainScene.AddPart(Game.Runtime, extraPart);
        Game.Host.FrameTime = 0.02f;
        Game.LoadScene(MainScene.Name).Step();
    }

    /// <summary>
    /// Looked up through the context at each read, like Level below. A test that sets PlayerService
    /// to null has to fetch what it needs from either of them first.
    /// </summary>
    public KitchenSiege.Game.Player.Player Chef => Context.Instance!.PlayerService!.Instance!;
    public PlayerLocalLevel Level => Context.Instance!.PlayerService!.PlayerLocalLevel!;
    public Template Coin => Game.Runtime.Resources.Load<Template>(CoinTemplate.ResourcePath)!;
    public ScriptedInputDevice Keys => Game.Host.Input();

    /// <summary>
    /// Searches afresh at each read and leaves out inactive objects, so coins parked in the pool
    /// are not counted.
    /// </summary>
    public List<CoinDrop> Coins => EngineObject.FindObjectsOfType<CoinDrop>();

    /// <summary>A coin hopping from <paramref name="at"/> to a point within <paramref name="radius"/>.</summary>
    public CoinDrop Drop(Vector3 at, float radius = 0f)
    {
        // Pool.Spawn only places the object; coin.Spawn starts the hop. With a radius of 0 the
        // coin lands exactly where it was dropped, which lets tests compare positions without a
        // tolerance.
        var coin = Pool.Spawn(Coin, at, Quaternion.Identity).GetComponent<CoinDrop>()!;
        coin.Spawn(at, radius);
        return coin;
    }

    public EnemyController Enemy(Vector3 at)
    {
        // Taken straight from the pool and not through an EnemySpawner, so no level scaling is
        // applied to its health.
        var template = Game.Runtime.Resources.Load<Template>(EnemySetup.EnemyTemplatePath(EnemyKinds.CarrotName))!;
        return Pool.Spawn(template, at, Quaternion.Identity).GetComponent<EnemyController>()!;
    }
}

/// <summary>A damageable that only dies, with a death observer of the given drop.</summary>
public sealed class Dying : Behaviour, IDamagable
{
    public event Action<float, float>? OnHealthChanged;
    public event Action<IDamagable>? OnDied;
    public DamagableType DamagableType => DamagableType.Entity;
    Transform IDamagable.Transform => Transform;
    public void TakeDamage(float damage)
    {
        // The amount of damage is ignored and no dead state is kept: each call reports 0 of 1 and
        // raises OnDied again, which the test of a second death relies on.
        OnHealthChanged?.Invoke(0f, 1f);
        OnDied?.Invoke(this);
    }

    public static Dying Make(Vector3 at, float chance, int count, Template coin)
    {
        // Kept inactive until the observer is configured, so that whatever runs on activation
        // already finds the count, the chance and the coin template.
        var go = new GameObject("Dying", active: false);
        go.Transform.Position = at;
        var dying = go.AddComponent<Dying>();
        go.AddComponent<EnemyDeathObserver>().Configure(go, new Color(0.2f, 0.6f, 0.2f), count, chance, coin);
        go.SetActive(true);
        return dying;
    }
}

public class DeathDropTests
{
    /// <summary>
    /// Five units from the origin, out of reach of the chef's pickup zone: a coin dropped here is
    /// still lying there after a second.
    /// </summary>
    private static readonly Vector3 Away = new(3f, 0f, 4f);

    [Fact]
    public void A_killed_carrot_bursts_in_its_colour_leaves_a_puddle_on_the_floor_and_drops_a_coin_that_lands_near_it()
    {
        var level = new DropLevel();
        var carrot = level.Enemy(new Vector3(3f, 0f, 4f));
        level.Game.Step();
        // Read after the step, since the enemy may have moved in that frame, and before the hit,
        // so that the traces are compared with the place of death.
        var at = carrot.Transform.Position;

        carrot.TakeDamage(1000f);
        level.Game.Step();

        var explosion = EngineObject.FindObjectOfType<VFXDataContainer>()!;
        // The burst sits 0.03 above the enemy's own position, while the puddle takes only X and Z
        // from it and has a fixed height of 0.03.
        Assert.Equal(at + new Vector3(0f, 0.03f, 0f), explosion.Transform.Position);
        Assert.All(explosion.Particles, p => Assert.Equal(EnemyKinds.Carrot.ParticleColor, p.StartColor));
        var puddle = EngineObject.FindObjectOfType<PuddleController>()!;
        Assert.Equal(new Vector3(at.X, 0.03f, at.Z), puddle.Transform.Position);
        Assert.Equal(0.85f, puddle.ParticleSystem!.StartColor.A);

        var coin = Assert.Single(level.Coins);
        // 0.4 s is 20 frames, longer than the hop, so the coin is at rest when its position is
        // read. It lands at its starting height, 0.3 above the death, and at most 1 unit away
        // horizontally.
        level.Game.Host.StepSeconds(0.4f);
        var landed = coin.Transform.Position;
        Assert.Equal(at.Y + 0.3f, landed.Y, 3);
        Assert.InRange(new Vector2(landed.X - at.X, landed.Z - at.Z).Length(), 0f, 1f);
        Assert.True(coin.IsCollectable);
        Assert.Empty(level.Game.Errors);
    }

    /// <summary>
    /// A chance of 1 gives the full count, a count of 0 gives nothing even then, and a chance of 0
    /// gives nothing although the count is 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 3, 3)]
    [InlineData(1f, 0, 0)]
    [InlineData(0f, 3, 0)]
    public void A_death_drops_its_count_of_coins_when_the_roll_is_within_the_chance(float chance, int count, int expected)
    {
        var level = new DropLevel();
        var dying = Dying.Make(Away, chance, count, level.Coin);

        dying.TakeDamage(1f);

        // No frame is stepped after the hit, so the coins must be spawned inside the OnDied call.
        // For the same reason they are still at their starting point, 0.3 above the death.
        Assert.Equal(expected, level.Coins.Count);
        Assert.All(level.Coins, c => Assert.Equal(Away + new Vector3(0f, 0.3f, 0f), c.Transform.Position));
    }

    [Fact]
    public void The_puddle_lies_on_the_floor_whatever_the_height_of_the_death()
    {
        var level = new DropLevel();
        // Dies at height 2 with no coins: the burst follows it up to 2.03 and the puddle stays at
        // 0.03.
        Dying.Make(new Vector3(1f, 2f, 1f), 0f, 0, level.Coin).TakeDamage(1f);

        Assert.Equal(new Vector3(1f, 0.03f, 1f), EngineObject.FindObjectOfType<PuddleController>()!.Transform.Position);
        Assert.Equal(new Vector3(1f, 2.03f, 1f), EngineObject.FindObjectOfType<VFXDataContainer>()!.Transform.Position);
    }

    /// <summary>
    /// The observer keeps no memory of an earlier death. Guarding against a repeated one is left to
    /// the damageable, as EnemyController does by ignoring hits once dead.
    /// </summary>
    [Fact]
    public void A_second_death_of_the_same_enemy_repeats_every_trace()
    {
        var level = new DropLevel();
        var dying = Dying.Make(Away, 1f, 1, level.Coin);
        dying.TakeDamage(1f);
        dying.TakeDamage(1f);
        Assert.Equal(2, level.Coins.Count);
        Assert.Equal(2, EngineObject.FindObjectsOfType<PuddleController>().Count);
    }

    [Fact]
    public void A_coin_dropped_again_after_warm_up_allocates_nothing_and_lands_each_time()
    {
        var level = new DropLevel();
        // Without the recording sink, log lines kept by the host cannot count towards the measured
        // allocation.
        level.Game.Runtime.Log.RemoveSink(level.Game.Host.LogSink);
        int landed = 0;
        // A local function that is only called directly needs no delegate, so the helper itself
        // adds nothing to the measured bytes.
        void DropAndPark()
        {
            var coin = level.Drop(Away, 1f);
            level.Game.Host.StepSeconds(0.4f);
            if (coin.IsCollectable && MathF.Abs(coin.Transform.Position.Y - Away.Y) < 1e-3f) landed++;
            Pool.Despawn(coin.GameObject);
        }
        // Three rounds outside the measurement let the pool create its coin and first-use costs be
        // paid. The five measured rounds must then run on reused objects alone.
        for (int i = 0; i < 3; i++) DropAndPark();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) DropAndPark();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The 3 warm-up rounds and the 5 measured ones must each have landed. The search below
        // includes inactive objects, so finding one coin shows that all 8 drops reused it.
        Assert.Equal(8, landed);
        Assert.Single(EngineObject.FindObjectsOfType<CoinDrop>(includeInactive: true));
    }

    [Fact]
    public void Collecting_a_coin_after_warm_up_allocates_nothing()
    {
        var level = new DropLevel();
        level.Game.Runtime.Log.RemoveSink(level.Game.Host.LogSink);
        // A target this high keeps a level-up from happening during the measurement, so CurrentExp
        // simply counts the coins.
        level.Level.SetTargetExperience(int.MaxValue);
        void Collect()
        {
            var coin = level.Drop(level.Chef.Transform.Position + new Vector3(0.5f, 0.3f, 0f));
            // One second covers the whole trip: a hop of less than 0.35 s and a flight of 0.5 s.
            // The coin must be back in the pool before the next round asks for one.
            level.Game.Host.StepSeconds(1f);
            Assert.False(Pool.IsSpawned(coin.GameObject));
        }
        for (int i = 0; i < 3; i++) Collect();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Collect();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 3 warm-up coins and 5 measured ones at one point each.
        Assert.Equal(8f, level.Level.CurrentExp);
        // The label changed with every coin all the same.
        Assert.StartsWith("8/", EngineObject.FindObjectOfType<KitchenSiege.Game.Hud.LocalLevelView>()!.ExpText!.TextValue);
    }

    [Fact]
    public void A_coin_cannot_be_collected_during_its_hop_and_flies_in_as_soon_as_it_lands_in_the_zone()
    {
        var level = new DropLevel();
        var coin = level.Drop(level.Chef.Transform.Position + new Vector3(0.5f, 0.3f, 0f));

        // The coin lies within the zone from the start, yet at 0.25 s it is still hopping and must
        // not react. By 0.35 s it has landed and is flying, with no point added, because the point
        // comes at the end of the flight.
        level.Game.Host.StepSeconds(0.25f);
        Assert.False(coin.IsFlying);
        level.Game.Host.StepSeconds(0.1f);
        Assert.True(coin.IsFlying);
        Assert.Equal(0f, level.Level.CurrentExp);
    }

    [Fact]
    public void A_flight_takes_half_a_second_of_game_time_and_ends_on_the_running_chef()
    {
        var level = new DropLevel();
        var chef = level.Chef;
        var coin = level.Drop(chef.Transform.Position + new Vector3(1f, 0.3f, 0f));
        // Waiting for the flag instead of a fixed time starts the clock at the beginning of the
        // flight. The limit of 100 frames keeps a coin that never flies from hanging the test.
        level.Game.Host.StepUntil(() => coin.IsFlying, 100);
        var startAt = chef.Transform.Position;

        level.Keys.Press(Key.Up);
        // 0.44 s is short of the half second, so the coin is still out and worth nothing yet. The
        // next 0.1 s passes the end of the flight at 0.5 s.
        level.Game.Host.StepSeconds(0.44f);
        Assert.True(Pool.IsSpawned(coin.GameObject));
        Assert.Equal(0f, level.Level.CurrentExp);
        level.Game.Host.StepSeconds(0.1f);
        level.Keys.Release(Key.Up);

        Assert.False(Pool.IsSpawned(coin.GameObject));
        Assert.Equal(1f, level.Level.CurrentExp);
        // Makes sure the chef really ran. Had he stood still, the distance check below would pass
        // even for a coin aimed at the place of contact.
        Assert.True(chef.Transform.Position.Z > startAt.Z + 1f);
        // It ended where the zone was then: on the chef, not where he stood at the contact.
        Assert.InRange(Vector3.Distance(coin.Transform.Position, chef.Transform.Position), 0f, 0.3f);
    }

    [Fact]
    public void Three_coins_of_one_drop_add_three_points()
    {
        var level = new DropLevel();
        // A chance of 1 makes the drop certain, and 0.3 from the chef the coins land where his
        // zone can take them.
        var dying = Dying.Make(level.Chef.Transform.Position + new Vector3(0.3f, 0f, 0f), 1f, 3, level.Coin);
        dying.TakeDamage(1f);

        level.Game.Host.StepSeconds(1.5f);

        Assert.Equal(3f, level.Level.CurrentExp);
        Assert.DoesNotContain(level.Coins, c => Pool.IsSpawned(c.GameObject));
    }

    [Fact]
    public void A_second_contact_in_flight_is_ignored_and_the_coin_adds_one_point()
    {
        var level = new DropLevel();
        var coin = level.Drop(level.Chef.Transform.Position + new Vector3(0.5f, 0.3f, 0f));
        level.Game.Host.StepUntil(() => coin.IsFlying, 100);
        level.Game.Host.StepSeconds(0.2f);

        // Called by hand to stand for another contact 0.2 s into the flight. If it started a
        // second flight with its own arrival, the coin would add 2 points.
        coin.JumpTo(level.Chef.Transform);
        level.Game.Host.StepSeconds(1f);

        Assert.Equal(1f, level.Level.CurrentExp);
        Assert.False(Pool.IsSpawned(coin.GameObject));
    }

    // Sent back to the pool before its hop or its flight ends (a level torn down, say): the cut life neither adds a
    // point nor carries into the next one, which lands where it was dropped and waits to be picked up.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_coin_put_back_mid_hop_or_mid_flight_starts_its_next_life_clean(bool inFlight)
    {
        var level = new DropLevel();
        // Keeps level-ups out, so a point wrongly added by the cut life would show in the final
        // check of CurrentExp.
        level.Level.SetTargetExperience(int.MaxValue);
        var coin = level.Drop(Away);
        if (inFlight)
        {
            // Half a second lets the coin land first. The flight is then started by hand, because
            // the zone does not reach this far.
            level.Game.Host.StepSeconds(0.5f);
            coin.JumpTo(level.Chef.Transform);
        }
        // A tenth of a second ends inside the hop, which lasts more than 0.25 s, or inside the 0.5
        // s flight, depending on the case.
        level.Game.Host.StepSeconds(0.1f);
        Pool.Despawn(coin.GameObject);
        // Time runs on while the coin is parked, so that a hop or flight left running would have
        // time to finish and add its point.
        level.Game.Host.StepSeconds(1f);

        var next = level.Drop(Away + new Vector3(1f, 0f, 0f));
        // The checks below mean something only if the pool hands back the same object, the one
        // that could carry old state.
        Assert.Same(coin, next);
        level.Game.Host.StepSeconds(1f);

        Assert.Equal(0f, level.Level.CurrentExp);
        Assert.True(next.IsCollectable);
        Assert.Equal(Away + new Vector3(1f, 0f, 0f), next.Transform.Position);
    }

    [Fact]
    public void A_shape_outside_the_pickup_layer_is_ignored_by_the_zone()
    {
        var level = new DropLevel();
        var coin = level.Drop(level.Chef.Transform.Position + new Vector3(0.5f, 0.3f, 0f));
        // Changed while the coin is still hopping, before the zone could take it. The same drop
        // with its layer left alone is flying within 0.35 s, so one second is ample to see that it
        // is ignored.
        coin.GameObject.Layer = Layers.Default;

        level.Game.Host.StepSeconds(1f);

        Assert.False(coin.IsFlying);
        Assert.Equal(0f, level.Level.CurrentExp);
    }

    [Fact]
    public void A_knife_flies_through_a_lying_coin()
    {
        // The level is built only for the layer rules it puts in place. The second check keeps the
        // ignore rule from also covering the pickup zone, which would make coins impossible to
        // collect.
        _ = new DropLevel();
        Assert.True(Physics.GetIgnoreLayerCollision(PlayerLayers.PlayerProjectile, PlayerLayers.Pickup));
        Assert.False(Physics.GetIgnoreLayerCollision(PlayerLayers.PickupZone, PlayerLayers.Pickup));
    }

    [Fact]
    public void A_coin_arriving_without_a_player_service_warns_and_goes_back_to_the_pool()
    {
        var level = new DropLevel();
        var coin = level.Drop(level.Chef.Transform.Position + new Vector3(0.5f, 0.3f, 0f));
        level.Game.Host.StepUntil(() => coin.IsFlying, 100);
        // Taken away in mid-flight, so the coin finds no service on arrival. The 0.6 s below
        // outlast the 0.5 s flight.
        Context.Instance!.PlayerService = null;

        level.Game.Host.StepSeconds(0.6f);

        Assert.False(Pool.IsSpawned(coin.GameObject));
        Assert.Contains(LogLines.CoinWithoutPlayer, level.Game.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Works with expected values, not with rolls, so the result does not depend on chance. It ties
    /// the wave content, the drop table and the level table together: changing any of them can move
    /// the first level-up out of the second wave.
    /// </summary>
    [Fact]
    public void The_first_level_up_comes_in_the_second_wave_of_level_1()
    {
        var game = new GameFixture();
        var waves = game.Runtime.Resources.Load<WavesSetup>(WaveService.WavesSetupPath(1))!;
        // Expected coins of a wave, summed over its groups: 10 enemies with a chance of 0.5 and a
        // count of 1 would bring 5.
        float Coins(int wave) => waves.EnemyWaves[wave]._enemyList.Sum(g =>
        {
            var drop = EnemiesContent.DropOf(g.enemy?.Kind ?? "");
            return g.enemyCount * drop.Chance * drop.Count;
        });
        // LoadLevelTable takes no runtime as an argument, so the fixture's runtime has to be the
        // current one when it is called.
        game.Runtime.MakeCurrent();
        Assert.True(PlayerInstaller.LoadLevelTable().TryGetExpToLevel(1, out float first));

        Assert.True(Coins(0) < first, $"wave 1 brings {Coins(0)} of {first}");
        Assert.True(Coins(0) + Coins(1) >= first, $"waves 1 and 2 bring {Coins(0) + Coins(1)} of {first}");
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    public void The_curve_is_clamped_to_its_ends(float t, float expectedX)
    {
        // Evenly spaced control points on the X axis make the curve's X equal to t: at 0.5 the
        // terms are 0.125 + 0.25 + 0.125 = 0.5. A value outside 0 to 1 must therefore give exactly
        // the nearer end.
        var p = BezierCurveStyle.GetBezierPoint(Vector3.Zero, new Vector3(1f / 3f, 0f, 0f), new Vector3(2f / 3f, 0f, 0f), Vector3.UnitX, t);
        Assert.Equal(expectedX, p.X, 4);
    }
}
