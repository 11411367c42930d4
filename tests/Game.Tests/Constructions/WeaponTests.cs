/*
 * Puts each kind of weapon into WeaponRig's small world and checks when it strikes, whom it hurts
 * and what its projectiles do. Enemies usually start out of reach, a few frames settle the scene,
 * and then an enemy is moved into the contact zone and time is stepped. Results are read from the
 * dummies' hit lists, the weapons' own counters and the recorded effects. Time limits leave room
 * for a few frames of 10 ms, as contacts and timers are noticed only on a frame.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Constructions;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Constructions;

public sealed class WeaponTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one starts with its own host, clock
    /// and empty world.
    /// </summary>
    private readonly WeaponRig _rig = new();

    /// <summary>
    /// Looks in the children too, as a weapon part need not sit on the construction's root object.
    /// </summary>
    private static T Weapon<T>(Construction c) where T : class => c.GetComponentInChildren<T>()!;

    [Fact]
    public void A_spikes_trap_hits_0_3_s_after_the_contact_then_every_0_6_s_while_an_enemy_stays()
    {
        var trap = _rig.Place(ConstructionTemplates.TrapPath, Vector3.Zero);
        var enemy = _rig.Enemy(new Vector3(4f, 0f, 0f));
        _rig.Step(3);

        enemy.Transform.Position = Vector3.Zero;
        float entered = _rig.Now;
        // Strikes fall at about 0.3, 0.9, 1.5 and 2.1 s; the fifth would come at 2.7 s, so 2.2 s
        // holds exactly four.
        _rig.Seconds(2.2f);

        Assert.Equal(4, enemy.Hits.Count);
        Assert.InRange(enemy.Hits[0].time - entered, 0.28f, 0.34f);
        for (int i = 1; i < enemy.Hits.Count; i++)
            Assert.InRange(enemy.Hits[i].time - enemy.Hits[i - 1].time, 0.58f, 0.63f);
        Assert.All(enemy.Hits, h => Assert.Equal(ConstructionTemplates.TrapDamage, h.damage));
        // Every strike entered the attack state and started the thrust once more.
        Assert.Equal(4, Weapon<WeaponFSM>(trap).AttackEntries);
        Assert.IsType<WeaponAttackState>(Weapon<WeaponFSM>(trap).CurrentState);
    }

    [Fact]
    public void An_enemy_that_leaves_the_trap_before_the_strike_is_not_hit_but_one_arriving_later_is()
    {
        _rig.Place(ConstructionTemplates.TrapPath, Vector3.Zero);
        var passer = _rig.Enemy(new Vector3(4f, 0f, 0f));
        var stayer = _rig.Enemy(new Vector3(-4f, 0f, 0f));
        _rig.Step(3);

        passer.Transform.Position = Vector3.Zero;
        // The strike comes 0.3 s after the contact, so the passer sets it off and is gone well
        // before it lands.
        _rig.Seconds(0.1f);
        passer.Transform.Position = new Vector3(4f, 0f, 0f);
        // In the box, but it never touched the contact zone while the routine could start.
        stayer.Transform.Position = new Vector3(0.1f, 0f, 0f);
        // The clock now stands 0.4 s after the first contact. That is past the strike at 0.3 s and
        // before a second one at 0.9 s, so the stayer has one hit.
        _rig.Seconds(0.3f);

        Assert.Empty(passer.Hits);
        Assert.Single(stayer.Hits);
    }

    [Theory]
    [InlineData(ConstructionTemplates.TrapPath)]
    [InlineData(ConstructionTemplates.BladesPath)]
    public void A_carrot_walking_over_a_flat_weapon_at_its_pace_does_not_get_across(string template)
    {
        _rig.Place(template, Vector3.Zero);
        var carrot = _rig.Enemy(new Vector3(-3f, 0f, 0f));
        _rig.Step(3);

        float speed = KitchenSiege.Game.Enemies.EnemyKinds.Carrot.MoveSpeed;
        while (carrot.Transform.Position.X < 3f)
        {
            // The walk is moved by hand, one frame's distance at a time; 0.01 must stay equal to
            // the rig's frame time or the pace is wrong.
            carrot.Transform.Position += new Vector3(speed * 0.01f, 0f, 0f);
            _rig.Step();
        }

        // A dummy does not die, so it walks all the way from x = -3 to 3. The damage gathered on
        // the way has to reach a carrot's full health, which would have stopped a real one.
        Assert.True(carrot.Total >= KitchenSiege.Game.Enemies.EnemyKinds.Carrot.MaxHealth, $"{carrot.Hits.Count} hits, {carrot.Total} damage");
    }

    [Fact]
    public void Each_hammer_side_swings_its_own_mallet_and_hurts_only_its_own_box()
    {
        var hammer = _rig.Place(ConstructionTemplates.HammerPath, Vector3.Zero);
        var animation = Weapon<ConstructionHammerAnim>(hammer);
        var left = _rig.Enemy(new Vector3(-1f, 0f, 5f));
        var right = _rig.Enemy(new Vector3(1f, 0f, 5f));
        _rig.Step(3);
        // The resting rotations are read before any contact, to have something to compare the
        // swing with.
        var secondRest = animation.Hammer2!.Transform.LocalRotation;
        var firstRest = animation.Hammer1!.Transform.LocalRotation;

        right.Transform.Position = new Vector3(1f, 0f, 0f);
        _rig.Step(3);
        // The left enemy comes three frames after the right one, so both swings overlap. A side
        // that hit the other's box or shared its timer would show as a wrong number of hits.
        left.Transform.Position = new Vector3(-1f, 0f, 0f);
        _rig.Seconds(0.1f);
        // The side with the left flag (x = -1) swings the second mallet; the other side the first.
        Assert.NotEqual(secondRest, animation.Hammer2.Transform.LocalRotation);
        Assert.NotEqual(firstRest, animation.Hammer1.Transform.LocalRotation);
        _rig.Seconds(0.3f);

        Assert.Equal(new[] { (float)ConstructionTemplates.HammerDamage }, left.Hits.Select(h => h.damage));
        Assert.Single(right.Hits);
        var dust = _rig.Feedback.Calls.Where(c => c.call == "Dust").Select(c => c.position.X).ToList();
        Assert.Equal(2, dust.Count);
        Assert.Contains(animation.RightDustPoint!.Position.X, dust);
        // Going by position, RightDustPoint lies on the negative x side, where the left enemy
        // stands and Hammer2 swings.
        Assert.True(animation.RightDustPoint.Position.X < 0f);

        // Standing on after the strike is no new contact: nothing until they come back.
        _rig.Seconds(2f);
        Assert.Single(left.Hits);
        // The hammer strikes without passing through the state machine's attack state, so the
        // trap's way of counting strikes does not work for it.
        Assert.Equal(0, Weapon<WeaponFSM>(hammer).AttackEntries);
        left.Transform.Position = new Vector3(-1f, 0f, 5f);
        // Three frames out of reach end the contact, so that coming back counts as a new one.
        _rig.Step(3);
        left.Transform.Position = new Vector3(-1f, 0f, 0f);
        _rig.Seconds(0.5f);
        Assert.Equal(2, left.Hits.Count);
    }

    [Fact]
    public void A_crossbow_keeps_its_nearest_target_until_it_is_switched_off()
    {
        var crossbow = _rig.Place(ConstructionTemplates.CrossbowPath, Vector3.Zero);
        var shooter = Weapon<ConstructionCrossbowInteractor>(crossbow);
        var near = _rig.Enemy(new Vector3(0f, 0f, 3f), "Near");
        var far = _rig.Enemy(new Vector3(0f, 0f, 5f), "Far");
        _rig.Seconds(0.3f);
        Assert.Same(near.Transform, shooter.Target);

        // At 15 the target is much farther off than the other enemy at 5, and it is still kept:
        // distance decides only when a target is chosen.
        near.Transform.Position = new Vector3(0f, 0f, 15f);
        _rig.Seconds(0.5f);
        Assert.Same(near.Transform, shooter.Target);

        near.GameObject.SetActive(false);
        _rig.Seconds(0.3f);
        Assert.Same(far.Transform, shooter.Target);
    }

    [Fact]
    public void A_crossbow_plays_its_attack_every_second_with_a_target_and_its_bolts_hurt_on_contact()
    {
        var crossbow = _rig.Place(ConstructionTemplates.CrossbowPath, Vector3.Zero);
        var shooter = Weapon<ConstructionCrossbowInteractor>(crossbow);
        _rig.Seconds(2f);
        Assert.Equal(0, shooter.AttacksStarted);

        var enemy = _rig.Enemy(new Vector3(0f, 0f, 3f));
        // One attack a second gives three or four starts in 3.05 s, depending on when the first
        // one falls. Hits may lag behind by a bolt still in flight, so two are enough.
        _rig.Seconds(3.05f);

        Assert.InRange(shooter.AttacksStarted, 3, 4);
        Assert.InRange(enemy.Hits.Count, 2, 4);
        Assert.All(enemy.Hits, h => Assert.Equal(ConstructionTemplates.CrossbowDamage, h.damage));
    }

    [Fact]
    public void A_bolt_whose_enemy_is_switched_off_flies_to_its_last_position_and_goes_without_damage()
    {
        // The crossbow is here only to lend its bolt template. Left unplaced and far away, it
        // fires nothing of its own that could blur the result.
        var shooter = Weapon<ConstructionCrossbowInteractor>(_rig.Place(ConstructionTemplates.CrossbowPath, new Vector3(0f, 0f, -20f), placed: false));
        var enemy = _rig.Enemy(new Vector3(0f, 0f, 4f));
        var shot = shooter.Bullet!.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<BulletController>()!;
        shot.ShootByTarget(25, enemy.Transform, 99f);
        // One frame lets the bolt follow the living enemy before it is switched off, so that there
        // is a last position to fly to.
        _rig.Step();
        enemy.GameObject.SetActive(false);

        _rig.Until(() => !shot.GameObject.IsAlive, 5f);

        Assert.False(shot.GameObject.IsAlive);
        Assert.Empty(enemy.Hits);
        // The bolt started at z = 0 and the enemy stood at 4, so it went the whole way instead of
        // vanishing at the moment its target did.
        Assert.InRange(shot.Transform.Position.Z, 3.85f, 4.05f);
    }

    public static TheoryData<string> Projectiles => new() { "bolt", "toast" };

    [Theory]
    [MemberData(nameof(Projectiles))]
    public void A_projectile_is_spent_on_the_first_enemy_it_touches(string kind)
    {
        var path = kind == "bolt" ? ConstructionTemplates.CrossbowPath : ConstructionTemplates.ToasterPath;
        var construction = _rig.Place(path, new Vector3(0f, 0f, -20f), placed: false);
        var template = kind == "bolt" ? Weapon<ConstructionCrossbowInteractor>(construction).Bullet! : Weapon<ConstructionTosterInteractor>(construction).Bullet!;
        var a = _rig.Enemy(new Vector3(0f, 0f, 3f), "A");
        // B stands 0.05 beside A, so the projectile reaches both at nearly the same moment. Which
        // one is hit is left open; only the sum must be 1.
        var b = _rig.Enemy(new Vector3(0.05f, 0f, 3f), "B");
        var aim = new GameObject("Aim").Transform;
        // The aim lies at z = 6, behind the enemies at 3, so a toast has to meet them before it
        // can land.
        aim.Position = new Vector3(0f, 0.5f, 6f);
        var shot = template.Instantiate(new Vector3(0f, 0.5f, 0f), Quaternion.Identity).GetComponent<BulletController>()!;
        if (kind == "bolt") shot.ShootByTarget(25, a.Transform, 5f);
        else shot.ShootForward(25, aim, 0.5f);

        _rig.Seconds(1.5f);

        Assert.Equal(1, a.Hits.Count + b.Hits.Count);
        Assert.False(shot.GameObject.IsAlive);
    }

    [Fact]
    public void A_toaster_fires_one_toast_per_contact_that_lands_at_its_aim_point_after_its_flight()
    {
        var toaster = _rig.Place(ConstructionTemplates.ToasterPath, Vector3.Zero);
        var shooter = Weapon<ConstructionTosterInteractor>(toaster);
        var enemy = _rig.Enemy(new Vector3(5f, 0f, 2f));
        _rig.Step(3);

        enemy.Transform.Position = new Vector3(0.4f, 0f, 2.5f);
        // The enemy stays in the zone for the whole 1.5 s and still draws a single toast, since
        // only a new contact fires.
        _rig.Seconds(1.5f);
        Assert.Equal(1, shooter.Shots);
        Assert.Single(enemy.Hits);

        // Out of the toast's way: the next contact's toast lands at the aim point and is gone there.
        enemy.Transform.Position = new Vector3(5f, 0f, 2f);
        _rig.Step(3);
        enemy.Transform.Position = new Vector3(0.55f, 0f, 1.5f);
        // Two frames of contact are enough to fire. The enemy then steps aside at once, so the
        // toast ends its flight in the air and not on a body.
        _rig.Step(2);
        enemy.Transform.Position = new Vector3(5f, 0f, 2f);
        _rig.Step();
        var toast = EngineObject.FindObjectsOfType<BulletController>().Single();
        float fired = _rig.Now;
        _rig.Until(() => !toast.GameObject.IsAlive, 2f);
        // The clock is read up to three frames after the launch, so a flight of half a second may
        // measure a little short.
        Assert.InRange(_rig.Now - fired, 0.45f, 0.53f);
        Assert.Equal(shooter.TransformTarget!.Position, toast.Transform.Position);
        Assert.Equal(2, shooter.Shots);
    }

    [Fact]
    public void A_mixer_ball_lands_where_the_enemy_stood_after_distance_over_speed_and_splashes_around()
    {
        var mixer = _rig.Place(ConstructionTemplates.MixerPath, Vector3.Zero);
        var thrower = Weapon<ConstructionMixerInteractor>(mixer);
        // With a radius of 3 the enemy at 2.5 from the target is splashed and the one at 3.6 is
        // not.
        thrower.SplashDamageRadius = 3f;
        var launch = thrower.TransformStartBullet!.Position;
        var enemy = _rig.Enemy(launch + new Vector3(0f, 0f, 4f) with { Y = 0f });
        var close = _rig.Enemy(enemy.Transform.Position + new Vector3(2.5f, 0f, 0f), "Close");
        var farOff = _rig.Enemy(enemy.Transform.Position + new Vector3(0f, 0f, 3.6f), "FarOff");
        var target = enemy.Transform.Position;

        _rig.Until(() => thrower.Throws > 0, 2f);
        float thrown = _rig.Now;
        var ball = EngineObject.FindObjectsOfType<BulletController>().Single();
        float flight = Vector3.Distance(launch, target) / ConstructionTemplates.MixerBallSpeed;
        // The enemy moves on 2 units during the flight but stays within the splash. A ball that
        // followed it would land 1.6 from the far one and hit that too.
        enemy.Transform.Position += new Vector3(0f, 0f, 2f);
        _rig.Until(() => !ball.GameObject.IsAlive, 2f);

        Assert.InRange(_rig.Now - thrown, flight - 0.02f, flight + 0.03f);
        Assert.Single(enemy.Hits);
        Assert.Single(close.Hits);
        Assert.Empty(farOff.Hits);
        var splash = Assert.Single(_rig.Feedback.Calls, c => c.call == "VFX mixerSplash");
        // The splash effect is asked for 1 unit above the landing point.
        Assert.True(Vector3.Distance(target + new Vector3(0f, 1f, 0f), splash.position) < 0.05f);
    }

    [Fact]
    public void A_ghost_weapon_does_nothing_until_its_construction_is_placed()
    {
        var toaster = _rig.Place(ConstructionTemplates.ToasterPath, Vector3.Zero, placed: false);
        var crossbow = _rig.Place(ConstructionTemplates.CrossbowPath, new Vector3(4f, 0f, 0f), placed: false);
        var enemy = _rig.Enemy(new Vector3(0.3f, 0f, 2f));
        // Placed weapons would both have acted in these 2 s: the enemy stands in front of the
        // toaster and within the crossbow's reach.
        _rig.Seconds(2f);

        Assert.Equal(0, Weapon<ConstructionTosterInteractor>(toaster).Shots);
        Assert.Null(Weapon<ConstructionCrossbowInteractor>(crossbow).Target);
        Assert.Empty(EngineObject.FindObjectsOfType<BulletController>());
        Assert.Empty(enemy.Hits);

        // Only the crossbow is placed now. It takes the enemy that was there all along, so no new
        // arrival is needed to wake it.
        crossbow.SetOnPlace();
        _rig.Seconds(1.5f);
        Assert.Same(enemy.Transform, Weapon<ConstructionCrossbowInteractor>(crossbow).Target);
    }

    /// <summary>
    /// Each perk adds the total so far, not just its own bonus. One perk of 0.5 gives 1.5 x 7 =
    /// 10.5, so 10. A second makes the total 1 and adds that to 1.5, giving 2.5 x 7 = 17.5, so 17.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 7)]
    [InlineData(new[] { 0.5f }, 10)]
    [InlineData(new[] { 0.5f, 0.5f }, 17)]
    public void Damage_is_the_coefficient_times_the_base_rounded_down_and_perks_add_their_total(float[] perks, int damage)
    {
        var construction = new GameObject("Seven").AddComponent<Construction>();
        construction.ConstructionData = new ConstructionData { constructionType = ConstructionType.Construction_3_Crossbow, damage = 7, maxLevel = 3 };
        construction.SetOnPlace();
        var other = new GameObject("Other").AddComponent<Construction>();
        other.ConstructionData = new ConstructionData { constructionType = ConstructionType.Construction_6_Mixer, damage = 7, maxLevel = 3 };
        other.SetOnPlace();

        foreach (var bonus in perks) _rig.World.RoundEffects.AppendConstructionEffect(ConstructionType.Construction_3_Crossbow, PerkType.Damage, bonus);
        // A reload perk for the same type must leave the damage as it is.
        _rig.World.RoundEffects.AppendConstructionEffect(ConstructionType.Construction_3_Crossbow, PerkType.Reload, 0.5f);

        Assert.Equal(damage, construction.GetDamage());
        // The mixer has the same base of 7 and gets none of the crossbow's perks.
        Assert.Equal(7, other.GetDamage());
        // One placed after the perks starts at 1 and never receives them.
        var late = new GameObject("Late").AddComponent<Construction>();
        late.ConstructionData = new ConstructionData { constructionType = ConstructionType.Construction_3_Crossbow, damage = 7, maxLevel = 3 };
        late.SetOnPlace();
        Assert.Equal(7, late.GetDamage());
    }

    [Fact]
    public void A_state_machine_without_its_parts_says_so_and_stays_idle()
    {
        // The object has neither a construction nor an interactor. The machine must report both,
        // in this order, and rest in its idle state instead of throwing.
        var fsm = new GameObject("Bare").AddComponent<WeaponFSM>();
        _rig.Step();

        Assert.Equal(new[] { LogLines.SetConstruction, LogLines.SetInteractor }, _rig.Host.LogSink.Messages(LogLevel.Error));
        Assert.IsType<WeaponIdleState>(fsm.CurrentState);
    }
}
