/*
 * Pins down when and at whom the player's attacker strikes, using a CombatRig with a melee or a
 * ranged weapon. An attack starts on contact with a target in the zone, its hit lands half a clip
 * later, and the next start waits for the reload. Targets can die, leave or be destroyed in
 * between, so the tests step to a chosen moment, change the scene and look at the following hit or
 * shell. They also count death subscriptions, to show that targets are let go, and check which
 * objects block the line of fire.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Player;

public class PlayerAttackerTests
{
    /// <summary>
    /// Range stays at 6 because the positions in these tests are chosen for it; only timing and
    /// damage vary.
    /// </summary>
    private static AttackModel Model(float clip, float speed, float cooldown, float damage = 10f) => new()
    {
        Damage = damage,
        Range = 6f,
        Cooldown = cooldown,
        AnimationSpeed = speed,
        AttackClip = new AnimationClip("Throw", clip),
    };

    /// <summary>
    /// The clip plays for its length divided by the speed; the hit comes at half of that, and the
    /// reload is the playing time plus the cooldown. In the second case 0.6 / 1.2 = 0.5 s, so the
    /// hit comes after 0.25 s and the reload takes 0.5 + 0.15 = 0.65 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f, 0.5f, 1.5f)]
    [InlineData(0.6f, 1.2f, 0.15f, 0.25f, 0.65f)]
    [InlineData(2f, 4f, 0f, 0.25f, 0.5f)]
    public void The_hit_lands_half_way_through_the_clip_and_the_reload_counts_from_the_start(float clip, float speed, float cooldown,
        float hitDelay, float reload)
    {
        var rig = new CombatRig(Model(clip, speed, cooldown), melee: true);
        var target = rig.Target("Carrot", new Vector3(0f, 1f, 3f));
        var hitTimes = new List<float>();
        // The damage is applied at the moment of the hit, so the health event gives its exact game
        // time.
        target.OnHealthChanged += (_, _) => hitTimes.Add(Time.GameTime);
        rig.Attacker.EnableAttackSystem();

        Assert.True(rig.StepUntil(() => rig.Count("attack") == 2, 600));
        var starts = rig.Events.Where(e => e.what == "attack").Select(e => e.at).ToArray();
        Assert.Equal(hitDelay, hitTimes[0] - starts[0], 3);
        // The next attack starts at the first zone contact after the reload: within a frame and a physics step.
        float gap = starts[1] - starts[0];
        // Never earlier than the reload, and later by at most one frame (1/60 s) plus one physics
        // step (0.02 s), with a millisecond for rounding.
        Assert.InRange(gap, reload - 1e-3f, reload + 1f / 60f + 0.02f + 1e-3f);
        Assert.Equal(new[] { 10f }, target.Hits.Take(1));
    }

    // The cycle runs on game time: slowed to a crawl at 0.001 and stopped at 0.
    [Theory]
    [InlineData(1f, 14, 16)]
    [InlineData(0.001f, 14_000, 16_000)]
    [InlineData(0f, 100_000, -1)]
    public void Attack_timing_follows_the_time_scale(float timeScale, int framesWithoutHit, int framesWithHit)
    {
        var rig = new CombatRig(Model(0.5f, 1f, 1f), melee: true); // hit 0.25 s after the start
        var target = rig.Target("Carrot", new Vector3(0f, 1f, 3f));
        rig.Attacker.EnableAttackSystem();
        Assert.True(rig.StepUntil(() => rig.Count("attack") == 1, 100));

        // Slowed only after the attack has started, so the scale acts on a hit delay that is
        // already running.
        Time.TimeScale = timeScale;
        // At 60 frames a second the 0.25 s are 15 frames, so 14 must be too few and 16 enough. At
        // a scale of 0.001 the same holds a thousand times later, at 14,000 and 16,000.
        rig.Step(framesWithoutHit);
        Assert.Empty(target.Hits);
        Assert.True(rig.Attacker.IsAttacking);
        // A negative count marks the stopped clock, where no number of frames brings the hit. Time
        // is set going again, and the waiting attack must then land within the usual 16 frames.
        if (framesWithHit < 0)
        {
            Time.TimeScale = 1f;
            rig.Step(16);
        }
        else rig.Step(framesWithHit - framesWithoutHit);
        // The cooldown of 1 s keeps a second attack from adding another hit in these few frames.
        Assert.Single(target.Hits);
        Assert.False(rig.Attacker.IsAttacking);
    }

    [Fact]
    public void Nothing_starts_while_the_attack_is_off_but_the_weapon_still_learns_its_targets()
    {
        var rig = new CombatRig();
        rig.Target("Carrot", new Vector3(0f, 1f, 3f));
        rig.Step(30);
        Assert.Equal(0, rig.Count("attack"));
        // Contacts in the zone are passed on to the weapon even while attacks are disabled, so a
        // target is ready the moment they are enabled.
        Assert.True(rig.Attacker.IsHaveTargets);
        Assert.Equal("Carrot", rig.Attacker.FirstTarget!.GameObject.Name);
    }

    [Fact]
    public void Switching_off_mid_attack_interrupts_but_the_hit_still_lands()
    {
        var rig = new CombatRig(melee: true);
        var target = rig.Target("Carrot", new Vector3(0f, 1f, 3f));
        rig.Attacker.EnableAttackSystem();
        Assert.True(rig.StepUntil(() => rig.Attacker.IsAttacking, 100));
        rig.Attacker.DisableAttackSystem();
        Assert.Equal(1, rig.Count("interrupted"));
        // The hit was due 0.5 s after the start. A full second shows that switching off does not
        // cancel it, and also that no new attack begins.
        rig.Step(60);
        Assert.Single(target.Hits);
        Assert.Equal(1, rig.Count("attack"));
        // Switching off again with no attack running must not raise a second interruption.
        rig.Attacker.DisableAttackSystem();
        Assert.Equal(1, rig.Count("interrupted"));
    }

    [Fact]
    public void The_closest_target_is_attacked_whichever_contact_fired_and_ties_go_to_the_first_arrival()
    {
        var rig = new CombatRig();
        // The farthest target is made first, so arrival order alone would choose wrongly. Left and
        // Right are both 2 away to the side, and Left wins because it was added before Right.
        rig.Target("Far", new Vector3(0f, 1f, 5f));
        rig.Target("Left", new Vector3(-2f, 1f, 0f));
        rig.Target("Right", new Vector3(2f, 1f, 0f));
        rig.Attacker.EnableAttackSystem();
        rig.StepUntil(() => RecordingShell.Fired.Count == 1, 200);
        Assert.Equal("Left", ((TestTarget)RecordingShell.Fired[0].Target!).GameObject.Name);
    }

    [Fact]
    public void Kinds_outside_either_list_are_never_targeted()
    {
        // The attacker takes Entity and Gates; the weapon only Entity.
        var rig = new CombatRig(attackerTypes: new[] { DamagableType.Entity, DamagableType.Gates });
        rig.Target("Gate", new Vector3(0f, 1f, 2f), DamagableType.Gates);
        rig.Target("Player", new Vector3(1f, 1f, 1f), DamagableType.Player);
        rig.Attacker.EnableAttackSystem();
        rig.Step(120);
        Assert.Equal(0, rig.Count("attack"));
        Assert.False(rig.Attacker.IsHaveTargets);
    }

    /// <summary>
    /// What happens to the near target between the start of the attack and its hit. AfterReentering
    /// also lets it leave the zone and return beforehand.
    /// </summary>
    public enum Death { None, OnlyTarget, WithAnotherLeft, AfterReentering }

    [Theory]
    [InlineData(Death.None, "Near")]
    [InlineData(Death.OnlyTarget, null)]
    [InlineData(Death.WithAnotherLeft, "Far")]
    // The weapon re-listed the target after the attacker started listening: the dying target must not come back.
    [InlineData(Death.AfterReentering, "Far")]
    public void A_target_dying_during_the_hit_delay_hands_the_shot_to_the_next(Death death, string? shotAt)
    {
        var rig = new CombatRig();
        var near = rig.Target("Near", new Vector3(0f, 1f, 2f));
        // Without a second target the shot has nobody to pass to.
        TestTarget? far = death == Death.OnlyTarget ? null : rig.Target("Far", new Vector3(0f, 1f, 4f));
        if (death == Death.AfterReentering)
        {
            rig.Attacker.EnableAttackSystem();
            // One full attack first, so that the attacker has already subscribed to the near
            // target's death before the weapon drops it and lists it again.
            rig.StepUntil(() => RecordingShell.Fired.Count == 1, 200);
            rig.Attacker.DisableAttackSystem();
            // Out of the zone and back: the weapon lets it go and lists it again.
            near.Transform.Position = new Vector3(0f, 1f, 20f);
            rig.Step(3);
            near.Transform.Position = new Vector3(0f, 1f, 2f);
            rig.Step(3);
            // The warm-up shot is dropped, so that the single shell checked below is the one from
            // the attack under test. The 60 idle frames, with those before them, let the 1.5 s
            // reload run out.
            RecordingShell.Fired.Clear();
            rig.Step(60);
        }
        rig.Attacker.EnableAttackSystem();
        Assert.True(rig.StepUntil(() => rig.Attacker.IsAttacking, 200));
        // Confirms that the attack was aimed at Near before anything happens to it; otherwise the
        // hand-over would prove nothing.
        Assert.Equal("Near", rig.Attacker.LastActiveTarget is TestTarget t ? t.GameObject.Name : null);
        // Called inside the hit delay of 0.5 s: no frame passes between the start of the attack
        // and this death.
        if (death != Death.None) near.Die();
        rig.StepUntil(() => RecordingShell.Fired.Count == 1, 100);

        var shot = RecordingShell.Fired.Single();
        // When the only target died the shell is still fired, but with no target, which the null
        // stands for.
        Assert.Equal(shotAt, shot.Target is TestTarget st ? st.GameObject.Name : null);
        // Weapon and attacker must both have unsubscribed, or a dead target returned to a pool
        // would keep notifying them.
        if (death != Death.None) Assert.Equal(0, near.DeathListeners);
        if (far != null && death != Death.None) Assert.Equal(2, far.DeathListeners); // the weapon and the attacker, once each
    }

    [Fact]
    public void Repeated_attacks_on_one_target_hold_one_death_subscription()
    {
        // A clip of 0.2 s with a cooldown of 0.05 s gives an attack about every 0.25 s, so several
        // fit into a short run.
        var rig = new CombatRig(Model(0.2f, 1f, 0.05f));
        var target = rig.Target("Carrot", new Vector3(0f, 1f, 3f));
        rig.Attacker.EnableAttackSystem();
        Assert.True(rig.StepUntil(() => RecordingShell.Fired.Count >= 4, 600));
        // One from the weapon and one from the attacker; subscribing again on each attack would
        // have raised the number with every shot.
        Assert.Equal(2, target.DeathListeners);
    }

    [Fact]
    public void A_melee_weapon_strikes_the_damageable_in_reach()
    {
        var rig = new CombatRig(melee: true);
        var first = rig.Target("First", new Vector3(0f, 1f, 4f));
        // First must be in the zone before Second exists, because the melee weapon keeps the
        // target that came first.
        rig.Step(3);
        var second = rig.Target("Second", new Vector3(0f, 1f, 1f));
        rig.Attacker.EnableAttackSystem();
        Assert.True(rig.StepUntil(() => first.Hits.Count == 2, 400));
        // Second stands nearer, at 1 against 4, yet is spared until First is gone; a melee weapon
        // does not switch to the closest as the ranged one does.
        Assert.Empty(second.Hits);
        first.Die();
        Assert.True(rig.StepUntil(() => second.Hits.Count == 1, 400));
    }

    // The practice dummy leaves the kitchen, destroyed without dying, as soon as an enemy turns up.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_target_destroyed_in_the_zone_is_let_go_and_the_next_one_is_attacked(bool melee)
    {
        var rig = new CombatRig(melee: melee);
        var dummy = PlayerTemplates.Dummy.Instantiate(new Vector3(0f, 0f, 2f), Quaternion.Identity);
        rig.Step(3);
        Assert.True(rig.Attacker.IsHaveTargets);
        // Having the enemy tag in the scene makes the dummy leave. It is destroyed without raising
        // OnDied, so the attacker cannot rely on the death event to drop it.
        new GameObject("Scout") { Tag = PlayerLife.EnemyTag };
        Assert.True(rig.StepUntil(() => !dummy.Exists(), 120));
        rig.Step(3);
        Assert.False(rig.Attacker.IsHaveTargets, "a destroyed target is no target");

        var carrot = rig.Target("Carrot", new Vector3(0f, 1f, 4f));
        // Attacks are enabled only now, so the first hit or shell must belong to the new target.
        rig.Attacker.EnableAttackSystem();
        if (melee) Assert.True(rig.StepUntil(() => carrot.Hits.Count == 1, 200), "the melee weapon takes the next damageable");
        else
        {
            Assert.True(rig.StepUntil(() => RecordingShell.Fired.Count == 1, 200));
            Assert.Same(carrot, RecordingShell.Fired[0].Target);
        }
    }

    /// <summary>
    /// What stands between the throw point and the target. The layer, the distance and the order of
    /// creation vary between the cases.
    /// </summary>
    public enum Scene { Clear, ObstacleBefore, ObstacleBehind, ScenerBefore, OtherDamageableBeforeObstacle, ObstacleBeforeMadeLater, OutOfRayRange, IgnoringObstacles }

    [Theory]
    [InlineData(Scene.Clear, true)]
    [InlineData(Scene.ObstacleBefore, false)]
    [InlineData(Scene.ObstacleBehind, true)]
    [InlineData(Scene.ScenerBefore, true)]
    [InlineData(Scene.OtherDamageableBeforeObstacle, true)]
    // Hits are walked nearest first, not in the order the shapes were made.
    [InlineData(Scene.ObstacleBeforeMadeLater, false)]
    // In the zone, but farther from the throw point than the ray reaches.
    [InlineData(Scene.OutOfRayRange, false)]
    [InlineData(Scene.IgnoringObstacles, true)]
    public void The_line_of_fire_decides_whether_an_attack_starts(Scene scene, bool attacks)
    {
        var rig = new CombatRig(ignoreObstacles: scene == Scene.IgnoringObstacles);
        // Wide and high enough, centred at the height of the throw point, that the ray to a target
        // straight ahead cannot pass beside it.
        var wall = new Vector3(4f, 2f, 0.2f);
        switch (scene)
        {
            case Scene.Clear:
                rig.Target("Carrot", new Vector3(0f, 1f, 4f));
                break;
            case Scene.ObstacleBefore:
            case Scene.IgnoringObstacles:
                rig.Box("Counter", new Vector3(0f, 1f, 2f), wall);
                rig.Target("Carrot", new Vector3(0f, 1f, 4f));
                break;
            case Scene.ObstacleBeforeMadeLater:
                rig.Target("Carrot", new Vector3(0f, 1f, 4f));
                rig.Box("Counter", new Vector3(0f, 1f, 2f), wall);
                break;
            case Scene.ObstacleBehind:
                rig.Box("Counter", new Vector3(0f, 1f, 5f), wall);
                rig.Target("Carrot", new Vector3(0f, 1f, 3f));
                break;
            case Scene.ScenerBefore:
                rig.Box("Plant", new Vector3(0f, 1f, 2f), wall, obstacle: false);
                rig.Target("Carrot", new Vector3(0f, 1f, 4f));
                break;
            // The gate is scaled down to 0.3 and placed at 1.5, so its box ends before the counter
            // begins at 2.4 and the ray meets the gate first.
            case Scene.OtherDamageableBeforeObstacle:
                // A gate the weapon does not target still proves the line is open.
                rig.Target("Gate", new Vector3(0f, 1f, 1.5f), DamagableType.Gates).Transform.LocalScale = new Vector3(0.3f);
                rig.Box("Counter", new Vector3(0f, 1f, 2.5f), wall);
                rig.Target("Carrot", new Vector3(0f, 1f, 4f));
                break;
            // The near corner of the small box is about 5.9 from the feet, inside the zone's 6,
            // but about 6.7 from the throw point at height 1. The target is therefore known, yet
            // the ray ends short of it.
            case Scene.OutOfRayRange:
                // The zone (radius 6 around the feet) reaches it; the ray from the raised throw point (6 long) does not.
                rig.Target("Carrot", new Vector3(0f, -4.5f, 4f)).Transform.LocalScale = new Vector3(0.2f);
                break;
        }
        rig.Attacker.EnableAttackSystem();
        rig.Step(60);
        // The target is in the zone in each case, so a missing attack can only come from the line
        // of fire and not from a target that was never noticed.
        Assert.True(rig.Attacker.IsHaveTargets);
        Assert.Equal(attacks, rig.Count("attack") > 0);
    }
}
