/*
 * Exercises the effect service through the headless engine: each test builds a `VfxRig`, asks the
 * service for an effect, steps the host's clock, then inspects the scene, the pool or the captured
 * log. Time moves only when a test steps the host, so lifetimes are checked just before and just
 * after they end. The allocation tests first run the same path as a warm-up, then compare the
 * thread's allocated bytes around a repeat. Time scale and current culture are shared state
 * outside the rig, so tests that change them set them back.
 */
using System.Globalization;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Feedback;

namespace KitchenSiege.Game.Tests.Feedback;

/// <summary>A level context with its world service and an effect service over the game's own templates.</summary>
public sealed class VfxRig
{
    /// <summary>
    /// Created by a field initializer, so the host exists before the constructor body makes its
    /// first game object. A frame is 0.05 s: stepping 0.3 s runs about 6 frames, and lifetimes can
    /// only end on such a boundary.
    /// </summary>
    public readonly HeadlessHost Host = new() { FrameTime = 0.05f };
    public readonly WorldService World;
    public readonly VFXService Service;

    /// <summary>
    /// `rows` gets the service's list to fill before the service is activated and initialized;
    /// `showDamageText` is the setting already in force at that point.
    /// </summary>
    public VfxRig(bool showDamageText = true, Action<List<VFX>>? rows = null)
    {
        var context = new GameObject("Context").AddComponent<Context>();
        World = new GameObject("World").AddComponent<WorldService>();
        context.WorldService = World;
        World.UpdateSettingsSetup(new SettingsSetup(showDamageText, true, true, true));

        // Held inactive so that the templates, the offset and the rows are all in place before the
        // component wakes; `Initialize` comes last, when the context already points to both
        // services.
        var go = new GameObject("VFX", active: false);
        Service = go.AddComponent<VFXService>();
        Service.Configure(FeedbackTemplates.EnemyExplosion, FeedbackTemplates.DamageNumber, FeedbackTemplates.Puddle, FeedbackTemplates.Dust);
        Service.DamageTextOffset = FeedbackTemplates.DamageNumberOffset;
        rows?.Invoke(Service.List);
        go.SetActive(true);
        context.VFXService = Service;
        Service.Initialize();
    }

    /// <summary>
    /// Searches the scene at every read and leaves out inactive objects, so numbers parked in the
    /// pool are not counted.
    /// </summary>
    public List<DamageVFX> Numbers => EngineObject.FindObjectsOfType<DamageVFX>();
}

public class VFXServiceTests
{
    /// <summary>
    /// An empty object whose name tells which row it was made from.
    /// </summary>
    private static Template Marker(string name) => new(name, () => new GameObject(name));

    [Fact]
    public void A_type_without_a_row_is_logged_by_name_and_makes_nothing()
    {
        var rig = new VfxRig(rows: l => l.Add(new VFX { vfxType = VFXType.lvlUp, vfxObj = Marker("LevelUp") }));

        Assert.Null(rig.Service.SpawnVFX(VFXType.puddleGreen, Vector3.Zero, null));
        // 99 is no declared member of the enum, so its text is the number itself; that is why the
        // second expected line holds "99".
        Assert.Null(rig.Service.SpawnVFX((VFXType)99, Vector3.Zero, null));

        Assert.Equal(new[]
        {
            LogLines.VfxNotFoundStart + "puddleGreen" + LogLines.VfxNotFoundEnd,
            LogLines.VfxNotFoundStart + "99" + LogLines.VfxNotFoundEnd,
        }, rig.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_repeated_type_keeps_its_first_row_and_the_rows_after_it_still_count()
    {
        var rig = new VfxRig(rows: l =>
        {
            // Both rows claim the same type under different names, so the spawned object's name
            // shows which one won. The third row checks that the duplicate does not end the
            // reading of the list.
            l.Add(new VFX { vfxType = VFXType.lvlUp, vfxObj = Marker("First") });
            l.Add(new VFX { vfxType = VFXType.lvlUp, vfxObj = Marker("Second") });
            l.Add(new VFX { vfxType = VFXType.revieveDamage, vfxObj = Marker("Revive") });
        });
        var parent = new GameObject("Card").Transform;

        var first = rig.Service.SpawnVFX(VFXType.lvlUp, new Vector3(1f, 2f, 3f), parent)!;
        var revive = rig.Service.SpawnVFX(VFXType.revieveDamage, Vector3.Zero, null);

        Assert.Equal("First", first.Name);
        Assert.Same(parent, first.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Transform.Position);
        Assert.Equal("Revive", revive?.Name);
        // Exactly one error is expected: the duplicate is reported, while neither spawn adds a
        // line of its own.
        Assert.Equal(new[] { LogLines.VfxTypeRepeated + "lvlUp" }, rig.Host.LogSink.Messages(LogLevel.Error));
    }

    public enum Switch { None, On, Off }

    /// <summary>
    /// `None` leaves the setting the rig started with; `On` and `Off` replace it after the service
    /// was initialized. The last two cases therefore fail if the service keeps the value it saw at
    /// start: saved false, then On, must still give 1 number.
    /// </summary>
    [Theory]
    [InlineData(true, Switch.None, 1)]
    [InlineData(false, Switch.None, 0)]
    [InlineData(false, Switch.On, 1)]
    [InlineData(true, Switch.Off, 0)]
    public void Damage_numbers_come_from_the_pool_only_while_the_setting_is_on(bool saved, Switch change, int expected)
    {
        var rig = new VfxRig(saved);
        if (change != Switch.None) rig.World.UpdateSettingsSetup(new SettingsSetup(change == Switch.On, true, true, true));

        rig.Service.SpawnDamageVFX(12f, Vector3.Zero);

        Assert.Equal(expected, rig.Numbers.Count);
        // Passes trivially when no number is expected; otherwise it shows that the number came
        // from the pool and was not simply constructed.
        Assert.All(rig.Numbers, n => Assert.True(Pool.IsSpawned(n.GameObject)));
    }

    /// <summary>
    /// Seven significant digits round 1234567.8 to 1234568, leaving no decimals, while 10 gets no
    /// trailing ".0". The last case swaps only the separator, to show that the text follows the
    /// current culture.
    /// </summary>
    [Theory]
    [InlineData(12.5f, ".", "12.5")]
    [InlineData(10f, ".", "10")]
    [InlineData(1234567.8f, ".", "1234568")]
    [InlineData(12.5f, ",", "12,5")]
    public void A_damage_number_shows_seven_significant_digits_in_the_current_culture(float damage, string separator, string expected)
    {
        var rig = new VfxRig();
        var before = CultureInfo.CurrentCulture;
        // The culture outlives the rig, so it is put back even if the spawn throws; otherwise
        // later tests on this thread would format with this separator.
        try
        {
            var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            culture.NumberFormat.NumberDecimalSeparator = separator;
            CultureInfo.CurrentCulture = culture;
            rig.Service.SpawnDamageVFX(damage, Vector3.Zero);
        }
        finally { CultureInfo.CurrentCulture = before; }

        Assert.Equal(expected, Assert.Single(rig.Numbers).Text);
    }

    [Fact]
    public void A_number_rises_and_shrinks_over_its_time_then_a_reused_one_starts_at_full_size_again()
    {
        var rig = new VfxRig();
        rig.Service.SpawnDamageVFX(5f, new Vector3(2f, 0f, 0f));
        var number = Assert.Single(rig.Numbers);
        var start = number.Transform.Position;
        // Spawned at height 0, the number starts at 1.8: the configured offset raises it and
        // leaves x at 2.
        Assert.Equal(new Vector3(2f, 1.8f, 0f), start);

        // About 6 frames in, the scale must be strictly between full and nothing, which rules out
        // both a shrink that never started and one that jumped to its end. The next 0.35 s brings
        // the total to 0.65 s, past the lifetime.
        rig.Host.StepSeconds(0.3f);
        Assert.InRange(number.Transform.LocalScale.X, 0.05f, 0.95f);
        rig.Host.StepSeconds(0.35f);
        Assert.False(Pool.IsSpawned(number.GameObject));
        // The lifetime and the move end together: it leaves from (nearly) one unit higher.
        Assert.InRange(number.Transform.Position.Y, start.Y + 0.98f, start.Y + 1f);

        rig.Service.SpawnDamageVFX(5f, Vector3.Zero);
        // The same instance comes back, so the scale it had shrunk to must be reset on spawn;
        // without that the second number would start almost invisible.
        Assert.Same(number, Assert.Single(rig.Numbers));
        Assert.Equal(Vector3.One, number.Transform.LocalScale);
    }

    [Fact]
    public void A_number_returned_early_leaves_no_tween_or_routine_behind()
    {
        var rig = new VfxRig();
        rig.Service.SpawnDamageVFX(5f, Vector3.Zero);
        var number = Assert.Single(rig.Numbers);
        // Two frames get the tween going, so the early return below has something to cancel.
        rig.Host.Step(2);
        Assert.True(Tweens.IsTweening(number.Transform));

        Pool.Despawn(number.GameObject);
        // Parked, nothing moves or shrinks it any more.
        Assert.False(Tweens.IsTweening(number.Transform));
        // Position and scale are captured together and compared after 0.7 s, longer than a whole
        // life, so a leftover tween would have had time to show.
        var parked = (number.Transform.Position, number.Transform.LocalScale);
        rig.Host.StepSeconds(0.7f);
        Assert.Equal(parked, (number.Transform.Position, number.Transform.LocalScale));

        // Spawned again, the old lifetime must not cut the new life short.
        rig.Service.SpawnDamageVFX(5f, Vector3.Zero);
        // The second life is checked on both sides of its end: still out after 0.5 s, back in the
        // pool after 0.7 s.
        rig.Host.StepSeconds(0.5f);
        Assert.True(Pool.IsSpawned(number.GameObject));
        rig.Host.StepSeconds(0.2f);
        Assert.False(Pool.IsSpawned(number.GameObject));
    }

    [Fact]
    public void A_paused_game_almost_freezes_a_number()
    {
        var rig = new VfxRig();
        rig.Service.SpawnDamageVFX(5f, Vector3.Zero);
        var number = Assert.Single(rig.Numbers);
        Time.TimeScale = 0.01f;
        // At scale 0.01 these 2 s advance game time by only 0.02 s, a small part of the number's
        // life. The 0.7 s at normal scale then finishes it, so the pause delays the end but does
        // not cancel it.
        rig.Host.StepSeconds(2f);
        Assert.True(Pool.IsSpawned(number.GameObject));
        Time.TimeScale = 1f;
        rig.Host.StepSeconds(0.7f);
        Assert.False(Pool.IsSpawned(number.GameObject));
    }

    [Fact]
    public void An_explosion_takes_the_enemy_colour_and_a_puddle_is_drawn_at_alpha_085_and_removed_after_3_s()
    {
        var rig = new VfxRig();
        var carrot = new Color(1f, 0.55f, 0.1f, 1f);

        rig.Service.SpawnVFXEnemyExplosion(new Vector3(0f, 0.03f, 0f), carrot);
        rig.Service.SpawnPuddle(new Vector3(1f, 0.03f, 1f), carrot);
        rig.Host.Step();

        var explosion = EngineObject.FindObjectOfType<VFXDataContainer>()!;
        Assert.NotEmpty(explosion.Particles);
        Assert.All(explosion.Particles, p => Assert.Equal(carrot, p.StartColor));
        Assert.All(explosion.Particles, p => Assert.True(p.ParticleCount > 0));
        var puddle = EngineObject.FindObjectOfType<PuddleController>()!;
        // Red, green and blue come from the enemy, but the alpha of 1 passed in is replaced by
        // 0.85.
        Assert.Equal(new Color(1f, 0.55f, 0.1f, 0.85f), puddle.ParticleSystem!.StartColor);
        Assert.Equal(0.03f, puddle.Transform.Position.Y);

        // With the single step above this makes 2.95 s, just short of the puddle's 3 s; the
        // further 0.2 s below carries it to 3.15 s.
        rig.Host.StepSeconds(2.9f);
        Assert.True(Pool.IsSpawned(puddle.GameObject));
        Assert.True(puddle.GameObject.ActiveInHierarchy);
        // The burst has played out and gone back to the pool: nothing of it is left in the scene.
        Assert.False(Pool.IsSpawned(explosion.GameObject));
        Assert.False(explosion.GameObject.ActiveInHierarchy);
        Assert.Null(EngineObject.FindObjectOfType<VFXDataContainer>());
        rig.Host.StepSeconds(0.2f);
        Assert.False(Pool.IsSpawned(puddle.GameObject));
        Assert.False(puddle.GameObject.ActiveInHierarchy);
        Assert.Null(EngineObject.FindObjectOfType<PuddleController>());
        // One parked instance per template: both objects went back to their pools and were not
        // destroyed.
        Assert.Equal(1, Pool.CountInactive(FeedbackTemplates.EnemyExplosion));
        Assert.Equal(1, Pool.CountInactive(FeedbackTemplates.Puddle));
    }

    // The next death takes the same two objects out again, in its own colour, for a whole new life.
    [Fact]
    public void The_next_death_reuses_the_explosion_and_the_puddle_for_a_full_life_in_its_colour()
    {
        var rig = new VfxRig();
        // White differs from the colour used for the second death, so a colour left over from the
        // first life would be caught.
        rig.Service.SpawnVFXEnemyExplosion(Vector3.Zero, Color.White);
        rig.Service.SpawnPuddle(Vector3.Zero, Color.White);
        rig.Host.Step();
        var explosion = EngineObject.FindObjectOfType<VFXDataContainer>()!;
        var puddle = EngineObject.FindObjectOfType<PuddleController>()!;
        // Long enough for both effects to return to the pool, so the second pair of spawns can
        // take them out again.
        rig.Host.StepSeconds(3.1f);

        var tomato = new Color(0.9f, 0.2f, 0.15f, 1f);
        rig.Service.SpawnVFXEnemyExplosion(new Vector3(2f, 0.03f, 0f), tomato);
        rig.Service.SpawnPuddle(new Vector3(2f, 0.03f, 0f), tomato);
        rig.Host.Step();

        Assert.Same(explosion, EngineObject.FindObjectOfType<VFXDataContainer>());
        Assert.Same(puddle, EngineObject.FindObjectOfType<PuddleController>());
        Assert.Equal(new Vector3(2f, 0.03f, 0f), explosion.Transform.Position);
        Assert.All(explosion.Particles, p => Assert.Equal(tomato, p.StartColor));
        Assert.All(explosion.Particles, p => Assert.True(p.ParticleCount > 0));
        Assert.Equal(new Color(0.9f, 0.2f, 0.15f, 0.85f), puddle.ParticleSystem!.StartColor);
        // Exactly one particle: more would mean that the puddle's earlier drawing had survived the
        // reuse.
        Assert.Equal(1, puddle.ParticleSystem.ParticleCount);
        // Again 2.95 s and then 3.15 s after the spawn, so the second life is neither shortened
        // nor lengthened by the first.
        rig.Host.StepSeconds(2.9f);
        Assert.True(Pool.IsSpawned(puddle.GameObject));
        rig.Host.StepSeconds(0.2f);
        Assert.False(Pool.IsSpawned(puddle.GameObject));
    }

    [Fact]
    public void An_explosion_without_listed_particles_keeps_its_template_colours()
    {
        var rig = new VfxRig();
        // The object has a particle system, but its container is given no particles to recolour.
        // Red is asked for and white must remain, so colour is applied only through the
        // container's list.
        var bare = new Template("Bare", () =>
        {
            var go = new GameObject("Bare");
            go.AddComponent<ParticleSystem>().StartColor = Color.White;
            go.AddComponent<VFXDataContainer>();
            return go;
        });
        // Replaces the explosion template on a service that is already initialized; the other
        // three are null because this test spawns none of them.
        rig.Service.Configure(bare, null, null, null);

        rig.Service.SpawnVFXEnemyExplosion(Vector3.Zero, new Color(1f, 0f, 0f));

        Assert.Equal(Color.White, EngineObject.FindObjectOfType<ParticleSystem>()!.StartColor);
    }

    [Fact]
    public void The_chosen_card_sparkle_plays_under_the_card_through_a_paused_game_and_removes_itself()
    {
        var rig = new VfxRig(rows: l => l.Add(new VFX { vfxType = VFXType.selectedCard, vfxObj = FeedbackTemplates.SelectedCard }));
        var canvas = UiFactory.CreateCanvas("Popup");
        var card = UiFactory.CreateImage(canvas.Transform, "CardImage", Color.White);
        // Game time stands still from here on, so the sparkle can only play and end if it runs on
        // unscaled time.
        Time.TimeScale = 0f;

        var sparkle = rig.Service.SpawnVFX(VFXType.selectedCard, card.Transform.Position, card.Transform)!;
        rig.Host.Step();

        Assert.Same(card.Transform, sparkle.Transform.Parent);
        Assert.True(sparkle.GetComponentInChildren<UiParticleEmitter>()!.IsPlaying);
        Assert.NotNull(sparkle.GetComponentInChildren<Image>());
        // 25 frames are 1.25 s of real time. The sparkle must then be gone altogether, destroyed
        // and not parked in a pool.
        rig.Host.Step(25);
        Assert.False(sparkle.Exists());
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_pooled_effect_returns_itself_after_its_lifetime_and_logs_it()
    {
        var rig = new VfxRig();
        var template = new Template("Spark", () =>
        {
            var go = new GameObject("Spark");
            go.AddComponent<VFXController>().LifeTime = 0.5f;
            return go;
        });
        var spark = Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        // 0.45 s is one frame short of the 0.5 s lifetime, and 0.1 s more passes it.
        rig.Host.StepSeconds(0.45f);
        Assert.True(Pool.IsSpawned(spark));
        rig.Host.StepSeconds(0.1f);
        Assert.False(Pool.IsSpawned(spark));
        // Looks for this exact line once among the info messages; other info lines may be present.
        Assert.Single(rig.Host.LogSink.Messages(LogLevel.Info), string.Format(CultureInfo.InvariantCulture, LogLines.VfxDespawned, spark));
    }

    [Fact]
    public void Showing_a_whole_damage_number_again_allocates_nothing()
    {
        var rig = new VfxRig();
        rig.Service.SpawnDamageVFX(12f, Vector3.Zero);
        var number = Assert.Single(rig.Numbers);
        // Shows 7 once before measuring, so that first-call costs and the change of text from 12
        // stay out of the count.
        number.Initialize(7f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) number.Initialize(7f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("7", number.Text);
    }

    [Fact]
    public void A_damage_number_shown_and_played_out_after_warm_up_allocates_nothing()
    {
        var rig = new VfxRig();
        // The capturing sink stores messages, which would itself allocate and spoil the
        // measurement.
        rig.Host.Runtime.Log.RemoveSink(rig.Host.LogSink);
        // Two numbers at a time: one shown while the one before is still on its way.
        void Show(int i)
        {
            rig.Service.SpawnDamageVFX(12f, new Vector3(i, 0f, 0f));
            // Even calls wait 0.3 s, so their number is still rising when the next one spawns; odd
            // calls wait 0.7 s, which outlasts both. Calls must therefore come in pairs starting
            // at an even `i`.
            rig.Host.StepSeconds(i % 2 == 0 ? 0.3f : 0.7f);
        }
        // Two pairs: the first creates both instances, the second already reuses them.
        for (int i = 0; i < 4; i++) Show(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Show(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Fourteen spawns in all were served by two instances, and as the last call was odd, none
        // is still showing.
        Assert.Equal(2, EngineObject.FindObjectsOfType<DamageVFX>(includeInactive: true).Count);
        Assert.Empty(rig.Numbers);
    }

    [Fact]
    public void A_death_s_explosion_and_puddle_after_warm_up_allocate_nothing()
    {
        var rig = new VfxRig();
        var carrot = new Color(1f, 0.55f, 0.1f, 1f);
        rig.Host.Runtime.Log.RemoveSink(rig.Host.LogSink);
        // The first round builds the two objects, the second takes the reuse path that is measured
        // below. Each round lasts 3.1 s, so both are back in the pool before the next begins.
        for (int i = 0; i < 2; i++)
        {
            rig.Service.SpawnVFXEnemyExplosion(Vector3.Zero, carrot);
            rig.Service.SpawnPuddle(Vector3.Zero, carrot);
            rig.Host.StepSeconds(3.1f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            rig.Service.SpawnVFXEnemyExplosion(new Vector3(i, 0.03f, 0f), carrot);
            rig.Service.SpawnPuddle(new Vector3(i, 0.03f, 0f), carrot);
            rig.Host.StepSeconds(3.1f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, Pool.CountInactive(FeedbackTemplates.EnemyExplosion));
        Assert.Equal(1, Pool.CountInactive(FeedbackTemplates.Puddle));
    }

    // A big or broken hit dealt again is not formatted again, but a change of number or culture is.
    [Fact]
    public void A_number_that_is_not_small_and_whole_shown_again_allocates_nothing_and_follows_the_culture()
    {
        var rig = new VfxRig();
        rig.Service.SpawnDamageVFX(12f, Vector3.Zero);
        var number = Assert.Single(rig.Numbers);
        number.Initialize(2500.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) number.Initialize(2500.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Formats the expected text in the machine's own culture, so the check does not depend on
        // where the test runs.
        Assert.Equal(2500.5f.ToString("G7", CultureInfo.CurrentCulture), number.Text);
        number.Initialize(3000.25f);
        Assert.Equal(3000.25f.ToString("G7", CultureInfo.CurrentCulture), number.Text);
        var before2 = CultureInfo.CurrentCulture;
        try
        {
            var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            culture.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = culture;
            // Same number as the call before, only the culture differs: a text remembered by
            // number alone would still show the old separator.
            number.Initialize(3000.25f);
            Assert.Equal("3000,25", number.Text);
        }
        finally { CultureInfo.CurrentCulture = before2; }
    }

    [Fact]
    public void A_pooled_effect_despawned_with_nobody_reading_the_log_allocates_nothing()
    {
        var rig = new VfxRig();
        var template = new Template("Spark", () =>
        {
            var go = new GameObject("Spark");
            go.AddComponent<VFXController>().LifeTime = 0.5f;
            return go;
        });
        // Creates the instance and runs one despawn beforehand, so the measured call is not the
        // first of its kind.
        Pool.Despawn(Pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        rig.Host.Runtime.Log.RemoveSink(rig.Host.LogSink);
        // Spawned before the count starts, so only the despawn is measured.
        var spark = Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Pool.Despawn(spark);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(Pool.IsSpawned(spark));
    }
}
