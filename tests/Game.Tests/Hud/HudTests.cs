/*
 * Plays the level scene through HudRig and reads the HUD back: wave label, spawn bar, door
 * counter, experience labels, bar positions and menu button. The wave tests step the game until
 * the spawner has reached a given count, then step past the slide time before they read the bar,
 * because its value lags behind the spawns. The two label tests need no scene and build a bare
 * view instead. Shared lookups go through the static Context, so a test has to load its rig before
 * using them.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Hud;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Tests.Hud;

public sealed class HudTests
{
    /// <summary>
    /// Resolved through the static Context on each use, so it follows the scene loaded last and has
    /// nothing to return until a rig is loaded.
    /// </summary>
    private static EnemyWaveSpawner Sequencer => Context.Instance!.WaveService!.EnemyWaveSpawner!;
    private static Slider SpawnBar(HudRig rig) => rig.Find<Slider>("SpawnBar");
    private static Text WaveLabel(HudRig rig) => rig.Find<ProgressView>("WaveCounter").WaveCounter!;

    [Fact]
    public void A_wave_start_counts_the_wave_and_empties_the_bar_which_then_fills_with_the_spawns()
    {
        var rig = new HudRig().Waves(4, 12).Load();
        // Kept to prove that the wave start writes the label: had the text already read "Wave 1/4"
        // after loading, the check on it would prove nothing.
        string before = WaveLabel(rig).TextValue;

        Assert.True(rig.Game.Host.StepUntil(() => Sequencer.SpawnedEnemies == 1, 200));
        Assert.Equal("Wave 1/4", WaveLabel(rig).TextValue);
        Assert.NotEqual("Wave 1/4", before);

        Assert.True(rig.Game.Host.StepUntil(() => Sequencer.SpawnedEnemies == 3, 400));
        // The bar slides to its new value, so it is read only after the slide time and a small
        // margin: 3 spawns of 12 give 0.25.
        rig.Game.Host.StepSeconds(HudContent.SlidingTime + 0.05f);
        Assert.Equal(0.25f, SpawnBar(rig).Value, 4);

        // Once the wave is out and beaten, the next one starts the counter over and slides the bar back to empty.
        Assert.True(rig.Game.Host.StepUntil(() => Sequencer.SpawnedEnemies == 12, 2000));
        foreach (var enemy in EngineObject.FindObjectsOfType<KitchenSiege.Game.Tests.Enemies.DummyEnemy>()) enemy.Kill();
        // The index counts from zero, so index 1 is the wave the label calls 2.
        Assert.True(rig.Game.Host.StepUntil(() => Sequencer.CurrentWaveIndex == 1, 2000));
        rig.Game.Host.StepSeconds(HudContent.SlidingTime + 0.05f);
        Assert.Equal("Wave 2/4", WaveLabel(rig).TextValue);
        // The second wave may have sent out its first enemy during the wait, so one spawn's share,
        // 1/12 or about 0.083, is still accepted.
        Assert.InRange(SpawnBar(rig).Value, 0f, 1f / 12f + 1e-4f);
    }

    [Fact]
    public void The_display_starts_the_door_counter_in_its_top_bar_and_each_hit_counts_it_down()
    {
        var rig = new HudRig().Waves(1, 1).Load();
        var counter = rig.Find<VisitorsCounter>("VisitorsCounter");
        Assert.Single(EngineObject.FindObjectsOfType<VisitorsCounter>());
        Assert.NotNull(counter.Transform.Parent?.Parent); // under the top bar, not on a canvas of its own

        Context.Instance!.WorldService!.Gates!.TakeDamage(1f);
        Assert.Equal("19", counter.CounterText!.TextValue);
    }

    [Fact]
    public void A_spawn_during_a_bar_move_cuts_it_off_where_it_stands_and_slides_on_from_there()
    {
        // Two enemies 0.1 s apart: the second spawn comes while the first move is under way.
        var rig = new HudRig().Waves(1, 2, spacing: 0.1f).Load();
        var bar = SpawnBar(rig);
        Assert.True(rig.Game.Host.StepUntil(() => Sequencer.SpawnedEnemies == 1, 200));
        // One value per frame, so the course of the bar can be checked as well as its end.
        var values = new List<float>();
        while (Sequencer.SpawnedEnemies < 2)
        {
            rig.Game.Step();
            values.Add(bar.Value);
        }
        // The last value belongs to the frame in which the second enemy appeared, so the one
        // before it shows where the first move stood when it was cut off.
        float atCut = values[^2];
        // With two enemies the first move heads for 0.5; a value strictly inside that way proves
        // the move was still running.
        Assert.InRange(atCut, 0.01f, 0.49f);
        for (int i = 0; i < 30; i++)
        {
            rig.Game.Step();
            values.Add(bar.Value);
        }

        // A slide that started over from empty would show up as a drop between two frames; the
        // tolerance only absorbs float rounding.
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1] - 1e-5f, $"the bar went back at frame {i}");
        Assert.Equal(1f, values[^1], 4);
    }

    [Fact]
    public void A_spawn_outside_a_counted_wave_leaves_the_bar_where_it_is()
    {
        var rig = new HudRig().Waves(1, 3).Load();
        // Before the first wave (the preparation second) nothing has told the bar how many to expect.
        Sequencer.EnemySpawner!.Spawn(HudRig.DummyKind);
        rig.Game.Step(30);

        Assert.Equal(0f, SpawnBar(rig).Value);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public void The_bar_moves_on_game_time_and_all_but_stands_still_while_the_game_is_paused()
    {
        var rig = new HudRig().Waves(1, 3).Load();
        var bar = rig.Find<WaveInnerProgressView>("WaveCounter");
        bar.HandleWaveUpdate(4);
        // Lets the move caused by the wave update finish first, so the later readings come from
        // the spawn alone.
        rig.Game.Host.StepSeconds(HudContent.SlidingTime + 0.05f);
        rig.Pause.SetPause(0f);

        bar.HandleEnemySpawn(new GameObject("Spawned"));
        rig.Game.Host.StepSeconds(1f);
        // A small range instead of exact zero, because this pause slows game time down rather than
        // stopping it.
        Assert.InRange(SpawnBar(rig).Value, 0f, 0.02f);

        rig.Pause.SetPlay();
        rig.Game.Host.StepSeconds(HudContent.SlidingTime + 0.05f);
        // One spawn of the four announced above gives 0.25, reached only once game time runs at
        // full speed again.
        Assert.Equal(0.25f, SpawnBar(rig).Value, 4);
    }

    [Theory]
    [InlineData(3f, 10f, "3/10")]
    [InlineData(2.5f, 10f, "2.5/10")]
    [InlineData(0f, 15f, "0/15")]
    [InlineData(7f, 20f, "7/20")]
    public void Experience_reads_current_over_target_in_plain_decimals(float current, float target, string shown)
    {
        var game = new GameFixture();
        // No scene is loaded here, so the runtime is made current by hand before game objects are
        // created.
        game.Runtime.MakeCurrent();
        var view = ViewWithLabels();

        view.SetExp(current, target);

        Assert.Equal(shown, view.ExpText!.TextValue);
    }

    [Fact]
    public void The_labels_show_the_restored_level_at_once_and_follow_every_change_until_disposed()
    {
        var game = new GameFixture();
        game.Runtime.MakeCurrent();
        // Each entry names a level and the experience needed to reach it: from level 3 the target
        // is 20, from level 4 it is 15.
        var model = new PlayerLocalLevel(new LocalLevelSetup([new LocalLevelData(4, 20f), new LocalLevelData(5, 15f)]));
        model.Initialize(new LevelDataSetup(3, 7f));
        var view = ViewWithLabels();

        var viewModel = new LocalLevelViewModel(view, model);
        Assert.Equal(("3", "7/20"), (view.LevelText!.TextValue, view.ExpText!.TextValue));

        // 7 + 13 is exactly 20, which is enough to rise to level 4 and leaves nothing over, hence
        // "0/15".
        model.AddExp(13f);
        Assert.Equal(("4", "0/15"), (view.LevelText.TextValue, view.ExpText.TextValue));

        viewModel.Dispose();
        // The model still gains 2 points, so an unchanged label shows that the disposed view model
        // no longer listens.
        model.AddExp(2f);
        Assert.Equal("0/15", view.ExpText.TextValue);
    }

    [Fact]
    public void In_the_level_the_labels_start_from_the_model_and_the_panels_are_on()
    {
        var rig = new HudRig().Load();
        var view = rig.UI.LocalLevelView!;

        Assert.Equal(("0", "0/5"), (view.LevelText!.TextValue, view.ExpText!.TextValue));
        Assert.True(rig.UI.CounterMoney!.ActiveSelf);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public void The_debug_panel_moves_hide_the_bars_and_put_them_back_at_once()
    {
        var rig = new HudRig().Load();
        var top = rig.UI.TopBar!;

        rig.UI.HideUI();
        // No frame is stepped between the call and the check, so a gradual move would fail here.
        Assert.Equal(UIController.HiddenTopBarY, top.LocalPosition.Y, 3);

        rig.UI.ReturnDebugBackMenu();
        Assert.Equal(-186.8076f, top.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_menu_button_loads_the_menu()
    {
        var rig = new HudRig().Load();

        rig.Tap(rig.Find<MainMenuSwitcher>("MainMenuButton"));

        Assert.Equal(MainMenuScene.Name, rig.Game.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Builds just the view and the two labels the tests read; both start blank, so any text found
    /// later was put there by the view.
    /// </summary>
    private static LocalLevelView ViewWithLabels()
    {
        var go = new GameObject("LocalLevel");
        var view = go.AddComponent<LocalLevelView>();
        view.LevelText = UiFactory.CreateText(go.Transform, "Level", "");
        view.ExpText = UiFactory.CreateText(go.Transform, "Exp", "");
        return view;
    }
}
