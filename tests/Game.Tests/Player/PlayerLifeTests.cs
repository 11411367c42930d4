using System.Globalization;
using KitchenSiege.Engine;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Player;

public class PlayerLifeTests
{
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public readonly PlayerLife Life;
        public readonly PlayerRegeneration Regeneration;
        public readonly List<string> Events = new();

        public Rig(bool withRegeneration = true)
        {
            var go = new GameObject("Player");
            Life = go.AddComponent<PlayerLife>();
            Life.Configure(100f);
            Regeneration = null!;
            if (withRegeneration)
            {
                Regeneration = go.AddComponent<PlayerRegeneration>();
                Regeneration.Configure(value: 10f, tick: 1f, offsetAfterDamage: 2f);
            }
            Life.OnHealthChanged += (h, m) => Events.Add(Inv($"changed {h}/{m}"));
            Life.OnDamaged += () => Events.Add(Inv($"damaged at {Life.Health}"));
            Life.OnDied += d => Events.Add(Inv($"died {((PlayerLife)d).Health}"));
            Life.OnRevive += () => Events.Add(Inv($"revived {Life.Health}"));
            Life.OnHealthFull += () => Events.Add(Inv($"full at {Life.Health}"));
            Life.OnInitialize += () => Events.Add(Inv($"initialized {Life.Health}/{Life.MaxHealth}"));
        }

        public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(new float[] { 30f }, 70f, false, "damaged at 100|changed 70/100")]
    [InlineData(new float[] { 100f }, 0f, true, "died 0")]
    [InlineData(new float[] { 60f, 40f }, 0f, true, "damaged at 100|changed 40/100|died 0")]
    [InlineData(new float[] { 150f, 10f }, 0f, true, "died 0")]
    [InlineData(new float[] { 99.5f }, 0.5f, false, "damaged at 100|changed 0.5/100")]
    public void Damage_lowers_health_and_kills_at_zero(float[] hits, float health, bool dead, string events)
    {
        var rig = new Rig(withRegeneration: false);
        foreach (var h in hits) rig.Life.TakeDamage(h);
        Assert.Equal(health, rig.Life.Health);
        Assert.Equal(dead, rig.Life.IsDead);
        Assert.Equal(events, string.Join("|", rig.Events));
    }

    [Fact]
    public void Revive_restores_full_health_without_a_health_event()
    {
        var rig = new Rig(withRegeneration: false);
        rig.Life.Kill();
        rig.Life.Revive();
        Assert.False(rig.Life.IsDead);
        Assert.Equal("died 0|revived 100", string.Join("|", rig.Events));
        rig.Life.TakeDamage(10f);
        Assert.Equal(90f, rig.Life.Health);
    }

    [Fact]
    public void The_saved_record_replaces_health_and_maximum()
    {
        var rig = new Rig(withRegeneration: false);
        rig.Life.Initialize(new LifeSetup(30f, 120f));
        Assert.True(rig.Life.IsInitialized);
        Assert.Equal((30f, 120f), (rig.Life.Health, rig.Life.MaxHealth));
        Assert.Equal("initialized 30/120", string.Join("|", rig.Events));
    }

    // A script of actions, run on the stepped clock: "s50" restores a saved health of 50 (of 100), "h20" hits for 20,
    // "r" revives, "w1.5" waits that many seconds, "=80" expects the health, "f1" expects that many full-health
    // events, "c4" that many health-changed events. Regeneration: 10 per step, a step a second, 2 s pause after a loss.
    [Theory]
    [InlineData("steps begin after the pause", "s100 w0.1 h20 w1.9 =80 w0.2 =90 w1 =100")]
    [InlineData("a step landing on the maximum is not full; the next one stops", "s100 w0.1 h20 w2.1 =90 w1 =100 f0 c3 w1 =100 f1 c4 w5 c4")]
    [InlineData("saved health below maximum steps at once", "s50 w0.02 =60 w1 =70")]
    [InlineData("a life initialized after the start still regenerates", "w0.5 s50 =60 w1 =70")]
    [InlineData("a new loss restarts the pause", "s100 w0.1 h20 w1.5 h10 =70 w1.9 =70 w0.2 =80")]
    [InlineData("a small hit during the steps keeps them going", "s100 w0.1 h30 w2.1 =80 w0.5 h5 =75 w0.5 =85")]
    [InlineData("a bigger hit during the steps restarts the pause", "s100 w0.1 h30 w2.1 =80 h15 =65 w1 =65 w1.5 =75")]
    [InlineData("after filling, a hit within the last step starts nothing", "s100 w0.1 h15 w3.1 =100 f1 h4 =96 w10 =96 h2 =94 w2.1 =100")]
    [InlineData("revive mid-steps: the loop ends at its next step", "s100 w0.1 h30 w2.1 =80 r =100 c2 w1 =100 f1 c3 w3 c3")]
    [InlineData("death does not stop a pause", "s100 w0.1 h30 w1 h70 =0 w1.1 =10")]
    [InlineData("without a restored record the life never regenerates", "w0.1 h30 w5 =70")]
    public void Regeneration_follows_the_script(string name, string script)
    {
        var rig = new Rig();
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            float v = token.Length > 1 ? float.Parse(token.AsSpan(1), CultureInfo.InvariantCulture) : 0f;
            switch (token[0])
            {
                case 's': rig.Life.Initialize(new LifeSetup(v, 100f)); break;
                case 'h': rig.Life.TakeDamage(v); break;
                case 'r': rig.Life.Revive(); break;
                case 'w': rig.Host.StepSeconds(v); break;
                case '=': Assert.True(v == rig.Life.Health, $"{name}: at '{token}' health is {rig.Life.Health}; events {string.Join("|", rig.Events)}"); break;
                case 'f': Assert.True((int)v == rig.Count("full"), $"{name}: at '{token}' {rig.Count("full")} full events"); break;
                case 'c': Assert.True((int)v == rig.Count("changed"), $"{name}: at '{token}' {rig.Count("changed")} changed events; {string.Join("|", rig.Events)}"); break;
                default: throw new ArgumentException(token);
            }
        }
    }
}
