/*
 * Tests two health bars: the chef's slider, which pops in and out by scaling, and the enemy's bar,
 * whose main fill jumps while a trailing fill slides after it. PlayerHealthBarTests drives a real
 * PlayerLife, while WorldBarTests reports made-up values through Dummy. Each change is followed by
 * stepping the host, either part of the way to look at a running animation or long enough for it
 * to settle. Both classes also check that repeated hits allocate no memory once the animations
 * have been used.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Feedback;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Feedback;

public class PlayerHealthBarTests
{
    private const float Scaling = 0.25f;

    private readonly HeadlessHost _host = new() { FrameTime = 0.02f };
    private readonly PlayerLife _life;
    private readonly PlayerHealthUIView _view;
    private readonly Slider _slider;

    public PlayerHealthBarTests()
    {
        // The chef stays inactive until life and bar are both in place, so neither is activated
        // half built.
        var chef = new GameObject("Chef", active: false);
        _life = chef.AddComponent<PlayerLife>();
        _life.Configure(100f);
        FeedbackTemplates.AddChefBar(chef);
        // The chef is still inactive here, so the search has to include inactive objects.
        _view = chef.GetComponentInChildren<PlayerHealthUIView>(includeInactive: true)!;
        _slider = _view.HealthSlider!;
        chef.SetActive(true);
    }

    private bool Shown => _slider.GameObject.ActiveSelf;
    private float Size => _slider.Transform.LocalScale.X;

    /// <summary>
    /// Waits 0.35 s, a little longer than the scaling, so that animations have ended before a
    /// check.
    /// </summary>
    private void Settle() => _host.StepSeconds(Scaling + 0.1f);

    [Fact]
    public void At_full_health_the_bar_stays_hidden_and_a_lethal_hit_from_full_shows_nothing()
    {
        _life.Initialize(new LifeSetup(100f, 100f));
        Settle();
        Assert.False(Shown);

        // The hit takes health from full straight to death, so the bar never passes through a
        // state in which it should appear.
        _life.TakeDamage(150f);
        Settle();
        Assert.False(Shown);
    }

    [Fact]
    public void A_saved_health_below_the_maximum_pops_the_bar_in_at_the_saved_share()
    {
        _life.Initialize(new LifeSetup(60f, 100f));
        Settle();
        Assert.True(Shown);
        Assert.Equal(1f, Size, 3);
        Assert.Equal(0.6f, _slider.Value, 3);
    }

    [Fact]
    public void Hits_pop_it_in_and_slide_it_down_and_regeneration_to_the_maximum_hides_it_again()
    {
        _life.Initialize(new LifeSetup(100f, 100f));
        _host.Step();

        _life.TakeDamage(20f);
        // A single frame of 0.02 s catches the pop-in under way: the bar is active but not yet
        // near full size.
        _host.Step();
        Assert.True(Shown);
        Assert.InRange(Size, 0f, 0.9f);
        Settle();
        Assert.Equal(0.8f, _slider.Value, 3);
        _life.TakeDamage(20f);
        Settle();
        Assert.Equal(0.6f, _slider.Value, 3);
        Assert.True(_view.IsSliderActive);

        _life.Regenerate(10f);
        Settle();
        Assert.Equal(0.7f, _slider.Value, 3);
        // From 70 a gain of 50 would give 120; health stops at the maximum of 100, so the share is
        // 1 and the bar hides.
        _life.Regenerate(50f);
        Settle();
        Assert.False(Shown);
        Assert.Equal(1f, _slider.Value, 3);
        Assert.False(_view.IsSliderActive);
    }

    [Fact]
    public void Death_empties_and_shrinks_it_and_a_revive_during_the_shrink_grows_it_back_to_full_size()
    {
        _life.Initialize(new LifeSetup(100f, 100f));
        _life.TakeDamage(30f);
        Settle();

        _life.Kill();
        // No frame has run since the kill, so the slider must be emptied at once rather than slid
        // down.
        Assert.Equal(0f, _slider.Value);
        // Half the scaling time, 0.125 s, leaves the shrink unfinished when the revive arrives.
        _host.StepSeconds(Scaling / 2f);
        _life.Revive();
        _host.StepSeconds(Scaling * 3f);

        Assert.True(Shown);
        Assert.True(_view.IsSliderActive);
        Assert.Equal(1f, Size, 3);
        Assert.Equal(1f, _slider.Value, 3);
    }

    [Fact]
    public void A_revive_during_the_death_shrink_leaves_one_scale_animation_running()
    {
        _life.Initialize(new LifeSetup(100f, 100f));
        _life.TakeDamage(30f);
        Settle();
        _life.Kill();
        _host.StepSeconds(Scaling / 2f);

        // The revive has to replace the running shrink. If both animations stayed alive they would
        // pull the scale in opposite directions, and the count below would be 2.
        _life.Revive();

        // The value slide targets the slider, the scale animations its transform.
        Assert.Equal(1, Tweens.Kill(_slider.Transform));
    }

    /// <summary>
    /// Unlike a return to full health, death does not deactivate the bar: it stays active and is
    /// merely scaled to nothing.
    /// </summary>
    [Fact]
    public void Death_leaves_it_shown_at_zero_size()
    {
        _life.Initialize(new LifeSetup(50f, 100f));
        Settle();
        _life.Kill();
        Settle();
        Assert.True(Shown);
        Assert.Equal(0f, Size, 3);
        Assert.True(_view.IsSliderActive);
    }

    [Fact]
    public void A_hit_on_the_shown_bar_after_warm_up_allocates_nothing()
    {
        // The first hits let the bar create what it keeps for later, such as its animations, so
        // the measured part sees only repeated use.
        _life.Initialize(new LifeSetup(100f, 100f));
        _life.TakeDamage(10f);
        Settle();
        _life.TakeDamage(10f);
        _host.Step();

        // This counter covers the current thread alone, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            _life.TakeDamage(5f);
            // Short and long waits alternate, so hits land both on a running slide and on a
            // settled bar.
            _host.StepSeconds(i % 2 == 0 ? 0.1f : 0.3f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Settle();
        // Two hits of 10 and ten of 5 take 70 from 100, leaving a share of 0.3.
        Assert.Equal(0.3f, _slider.Value, 3);
    }

    [Fact]
    public void A_maximum_of_zero_shows_an_empty_bar()
    {
        _life.Initialize(new LifeSetup(50f, 100f));
        Settle();
        // The view is called directly to give it a maximum of zero without involving PlayerLife;
        // 10 / 0 must not reach the slider as infinity.
        _view.HandleLifeStatsUpdate(10f, 0f);
        Settle();
        Assert.Equal(0f, _slider.Value);
    }
}

/// <summary>A damageable whose health the test sets.</summary>
public sealed class Dummy : Behaviour, IDamagable
{
    public event Action<float, float>? OnHealthChanged;
    public event Action<IDamagable>? OnDied;
    public DamagableType DamagableType => DamagableType.Entity;
    Transform IDamagable.Transform => Transform;
    /// <summary>
    /// Damage is ignored on purpose of control: health changes and death are raised through Report
    /// and Die.
    /// </summary>
    public void TakeDamage(float damage) { }
    public void Report(float health, float max) => OnHealthChanged?.Invoke(health, max);
    public void Die() => OnDied?.Invoke(this);
}

/// <summary>
/// Uses the enemy bar built for the carrot kind, with Dummy in place of a real enemy as the source
/// of health events.
/// </summary>
public class WorldBarTests
{
    private readonly HeadlessHost _host = new() { FrameTime = 0.02f };
    private readonly GameObject _root;
    private readonly Dummy _dummy;
    private readonly BarView _bar;

    public WorldBarTests()
    {
        // The object is activated after the bar is attached, so the observer and the damageable
        // are both present when it wakes.
        _root = new GameObject("Enemy", active: false);
        _dummy = _root.AddComponent<Dummy>();
        FeedbackTemplates.AddEnemyBar(new KitchenSiege.Game.Enemies.EnemyBuild(_root, KitchenSiege.Game.Enemies.EnemyKinds.Carrot));
        _bar = _root.GetComponent<HpBarObserver>()!.BarView!;
        _root.SetActive(true);
    }

    private float Main => _bar.FillImage!.FillAmount;
    private float Trail => _bar.TrailingImage!.FillAmount;

    [Fact]
    public void The_bar_is_hidden_until_the_first_change_then_the_main_fill_jumps_and_the_trail_slides()
    {
        _host.Step(5);
        Assert.False(_bar.GameObject.ActiveSelf);

        _dummy.Report(15f, 20f);
        Assert.True(_bar.GameObject.ActiveSelf);
        // 15 of 20 is 0.75, reached by the main fill without a single frame in between.
        Assert.Equal(0.75f, Main);
        // After 0.2 s the trail is still between 1 and 0.75; after 0.45 s in total it has arrived.
        _host.StepSeconds(0.2f);
        Assert.InRange(Trail, 0.76f, 0.99f);
        _host.StepSeconds(0.25f);
        Assert.Equal(0.75f, Trail, 3);
    }

    [Fact]
    public void A_second_quick_hit_slides_on_from_wherever_the_trail_stands()
    {
        _dummy.Report(15f, 20f);
        _host.StepSeconds(0.1f);
        // Remembers where the trail stands in the middle of its slide; the second hit must
        // continue from this value without a jump.
        float between = Trail;
        var first = _bar.FillingTween!;

        _dummy.Report(5f, 20f);

        // The bar keeps one slide and sends it on: nothing is left pulling the trail back to the first share.
        Assert.Same(first, _bar.FillingTween);
        Assert.Equal(between, Trail);
        Assert.Equal(0.25f, Main);
        float last = Trail;
        // 25 frames of 0.02 s make 0.5 s, long enough for the slide to end, and the trail is
        // compared frame by frame so that even a brief rise fails.
        for (int i = 0; i < 25; i++)
        {
            _host.Step();
            Assert.True(Trail <= last, $"the trail rose from {last} to {Trail}");
            last = Trail;
        }
        Assert.Equal(0.25f, Trail, 3);
    }

    [Fact]
    public void A_hit_on_a_warmed_up_bar_allocates_nothing()
    {
        _dummy.Report(15f, 20f);
        _host.StepSeconds(0.5f);
        _dummy.Report(10f, 20f);
        _host.StepSeconds(0.1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // Health falls from 9 to 0 over the ten reports, so every hit changes the share and
            // the last one empties the bar.
            _dummy.Report(9f - i, 20f);
            _host.StepSeconds(i % 2 == 0 ? 0.1f : 0.5f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0f, Main);
        Assert.Equal(0f, Trail, 3);
    }

    /// <summary>
    /// 30 of 20 is cut to 1 and -5 of 20 to 0. A maximum of 0 or -10 gives 0 without relying on the
    /// division.
    /// </summary>
    [Theory]
    [InlineData(30f, 20f, 1f)]
    [InlineData(-5f, 20f, 0f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(5f, -10f, 0f)]
    public void Health_is_clamped_and_a_maximum_that_is_not_positive_shows_an_empty_bar(float health, float max, float expected)
    {
        _dummy.Report(health, max);
        _host.StepSeconds(0.5f);
        Assert.Equal(expected, Main);
        Assert.Equal(expected, Trail, 3);
    }

    [Fact]
    public void A_reused_bar_is_hidden_again_and_slides_from_where_the_last_life_left_it()
    {
        // The first life ends with the trail at 0, which is the value the next life must start
        // from.
        _dummy.Report(0f, 20f);
        _host.StepSeconds(0.5f);
        // Switching the object off and on stands for its return to the pool and its next use.
        _root.SetActive(false);
        _root.SetActive(true);
        Assert.False(_bar.GameObject.ActiveSelf);

        _dummy.Report(18f, 20f);
        Assert.Equal(0.9f, Main);
        // The new share of 0.9 lies above the trail, so this time the trail slides upwards from 0.
        Assert.Equal(0f, Trail, 3);
        _host.StepSeconds(0.5f);
        Assert.Equal(0.9f, Trail, 3);
    }
}
