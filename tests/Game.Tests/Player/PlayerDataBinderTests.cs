using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Player;

public class PlayerDataBinderTests
{
    private const string Life = PlayerDataBinder.DefaultHealthDataKey;
    private const string Level = PlayerDataBinder.DefaultLevelDataKey;

    private readonly GameFixture _game = new();

    public PlayerDataBinderTests()
    {
        // Two waves that bring nobody, the first one second in.
        var setup = new WavesSetup { StartPrepareTime = 1f, PrepareTimeBetweenWaves = 1000f };
        setup.EnemyWaves.Add(new ListWrapper(new EnemyWave()));
        setup.EnemyWaves.Add(new ListWrapper(new EnemyWave()));
        _game.Runtime.Resources.Register(WaveService.WavesSetupPath(1), setup);
    }

    private PlayerLife ChefLife => Context.Instance!.PlayerService!.Instance!.PlayerLife!;
    private PlayerLocalLevel ChefLevel => Context.Instance!.PlayerService!.PlayerLocalLevel!;

    // Regeneration would change the health between the load and the save; these tests look at the records alone.
    private void EnterLevel()
    {
        _game.LoadScene(MainScene.Name);
        Context.Instance!.PlayerService!.Instance!.PlayerRegeneration!.Enabled = false;
        _game.Step();
    }

    private void WaitForWaveStart()
    {
        int saves = _game.Lines(LogLevel.Info).Count(l => l == LogLines.SaveAll);
        Assert.True(_game.Host.StepUntil(() => _game.Lines(LogLevel.Info).Count(l => l == LogLines.SaveAll) > saves, 500));
    }

    [Fact]
    public void A_first_attempt_starts_at_the_template_health_and_level_0()
    {
        EnterLevel();
        Assert.Equal((100f, 100f), (ChefLife.Health, ChefLife.MaxHealth));
        Assert.Equal((0, 0f), (ChefLevel.CurrentLevel, ChefLevel.CurrentExp));
        Assert.Same(Context.Instance!.PlayerService!.Instance!.GetComponent<PlayerDataBinder>(), Context.Instance.PlayerService.Instance.DataBinder);
    }

    [Fact]
    public void A_wave_start_saves_both_records_and_later_damage_is_not_saved()
    {
        _game.SavedText(Life, "{\"Health\":90.0,\"MaxHealth\":100.0}").SavedText(Level, "{\"CurrentLevel\":2,\"CurrentExp\":1.0}");
        EnterLevel();
        Assert.Equal((90f, 100f), (ChefLife.Health, ChefLife.MaxHealth));
        Assert.Equal((2, 1f), (ChefLevel.CurrentLevel, ChefLevel.CurrentExp));

        WaitForWaveStart();
        Assert.Equal("{\"Health\":90.0,\"MaxHealth\":100.0}", _game.Preferences.GetString(Life));
        Assert.Equal("{\"CurrentLevel\":2,\"CurrentExp\":1.0}", _game.Preferences.GetString(Level));

        ChefLife.TakeDamage(30f);
        ChefLevel.AddExp(3f);
        // Leaving by the home button keeps the records: the next entry resumes at the last wave start.
        EnterLevel();
        Assert.Equal(90f, ChefLife.Health);
        Assert.Equal((2, 1f), (ChefLevel.CurrentLevel, ChefLevel.CurrentExp));
    }

    [Fact]
    public void The_saved_maximum_replaces_the_templates()
    {
        _game.SavedText(Life, "{\"Health\":110.0,\"MaxHealth\":120.0}");
        EnterLevel();
        Assert.Equal((110f, 120f), (ChefLife.Health, ChefLife.MaxHealth));
    }

    [Theory]
    [InlineData("{\"Health\":0.0,\"MaxHealth\":100.0}", 100f, 100f)]
    [InlineData("{\"Health\":-5.0,\"MaxHealth\":100.0}", 100f, 100f)]
    [InlineData("{\"Health\":150.0,\"MaxHealth\":100.0}", 100f, 100f)]
    [InlineData("{\"Health\":50.0,\"MaxHealth\":0.0}", 50f, 100f)]
    [InlineData("{\"Health\":50.0,\"MaxHealth\":-10.0}", 50f, 100f)]
    [InlineData("{\"Health\":500.0,\"MaxHealth\":0.0}", 100f, 100f)]
    public void A_broken_life_record_never_brings_back_a_dead_or_overfull_chef(string record, float health, float max)
    {
        _game.SavedText(Life, record).SavedText(Level, "{\"CurrentLevel\":-2,\"CurrentExp\":-1.0}");
        EnterLevel();
        Assert.Equal((health, max), (ChefLife.Health, ChefLife.MaxHealth));
        Assert.False(ChefLife.IsDead);
        Assert.Equal((0, 0f), (ChefLevel.CurrentLevel, ChefLevel.CurrentExp));
    }

    [Fact]
    public void A_wave_starting_while_the_chef_lies_dead_keeps_the_last_life_record()
    {
        _game.SavedText(Life, "{\"Health\":70.0,\"MaxHealth\":100.0}");
        EnterLevel();
        ChefLife.Kill();
        ChefLevel.AddExp(2f);

        WaitForWaveStart();

        Assert.Equal("{\"Health\":70.0,\"MaxHealth\":100.0}", _game.Preferences.GetString(Life));
        Assert.Equal("{\"CurrentLevel\":0,\"CurrentExp\":2.0}", _game.Preferences.GetString(Level));
        EnterLevel();
        Assert.Equal(70f, ChefLife.Health);
    }

    [Fact]
    public void The_resets_of_the_end_popups_write_full_health_and_level_0()
    {
        _game.SavedText(Life, "{\"Health\":40.0,\"MaxHealth\":120.0}").SavedText(Level, "{\"CurrentLevel\":3,\"CurrentExp\":2.0}");
        EnterLevel();
        var binder = Context.Instance!.PlayerService!.Instance!.DataBinder!;

        binder.RebindLifeData();
        binder.RebindExperienceData();

        Assert.Equal("{\"Health\":120.0,\"MaxHealth\":120.0}", _game.Preferences.GetString(Life));
        Assert.Equal("{\"CurrentLevel\":0,\"CurrentExp\":0.0}", _game.Preferences.GetString(Level));
    }
}
