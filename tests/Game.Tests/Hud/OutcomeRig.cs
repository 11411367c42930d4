using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Hud;
using KitchenSiege.Game.Player;
using Chef = KitchenSiege.Game.Player.Player;

namespace KitchenSiege.Game.Tests.Hud;

/// <summary>Resets the saved life and level as the player's data binder does, under keys of its own.</summary>
internal sealed class FakePlayerDataBinder : IPlayerDataBinder
{
    public const string LifeKey = "TestLife";
    public const string LevelKey = "TestLevel";

    public readonly List<string> Calls = new();
    public float MaxHealth = PlayerTemplates.MaxHealth;

    public void Initialize() => Calls.Add("initialize");

    public void RebindLifeData()
    {
        Calls.Add("life");
        new DataService().Save(LifeKey, new LifeSetup(MaxHealth, MaxHealth));
    }

    public void RebindExperienceData()
    {
        Calls.Add("experience");
        new DataService().Save(LevelKey, new LevelDataSetup(0, 0f));
    }
}

/// <summary>
/// The real level scene at a chosen level with a chosen number of waves. The waves wait far longer than any
/// test runs before the first one, so nothing spawns and nothing ends the level unless the test says so.
/// </summary>
internal sealed class OutcomeRig
{
    public readonly GameFixture Game;
    public readonly FakePlayerDataBinder Binder = new();

    public OutcomeRig(int level = 1, int waves = 3, int savedWave = 0, Action<MainSceneParts>? part = null,
        Action<GameFixture>? before = null, bool binder = true)
    {
        Game = new GameFixture().Saved(DBKeyNames.MapProgress, new MapProgress(level));
        if (savedWave != 0) Game.Saved(WaveDataBinder.DefaultWaveDataKey, new WaveStorageSetup(savedWave));
        var setup = new WavesSetup { StartPrepareTime = 1000f };
        for (int i = 0; i < waves; i++) setup.EnemyWaves.Add(new ListWrapper());
        Game.Runtime.Resources.Register(WaveService.WavesSetupPath(level), setup);
        if (part != null) MainScene.AddPart(Game.Runtime, part);
        before?.Invoke(Game);
        Game.LoadScene(MainScene.Name).Step();
        if (binder && Chef != null) Chef.DataBinder = Binder;
    }

    public Context Context => Context.Instance!;
    public WorldService World => Context.WorldService!;
    public PopUpService Popups => Context.PopupService!;
    public Chef? Chef => Context.PlayerService?.Instance;
    public LooseControlSystem Loose => Game.Find<LooseControlSystem>()!;
    public WinControlSystem Win => Game.Find<WinControlSystem>()!;

    public LooseMenuPopUp? LoseMenu => Popups.GetActivePopup<LooseMenuPopUp>(nameof(LooseMenuPopUp));
    public WinMenuPopUp? WinMenu => Popups.GetActivePopup<WinMenuPopUp>(nameof(WinMenuPopUp));

    public double GameTime => Game.Runtime.Time.GameTime;
    public float TimeScale => Game.Runtime.Time.TimeScale;

    public void KillChef() => Chef!.PlayerLife!.Kill();

    public void BreakGate() => World.Gates!.TakeDamage(1000f);

    public void StepSeconds(float seconds) => Game.Host.StepSeconds(seconds);

    public IEnumerable<TqNotification> Sent(TqNotificationKind kind)
        => TorvaneQuill.Api.Notifications.Where(n => n.Kind == kind);

    public int LogCount(string line) => Game.Log.Entries.Count(e => e.Message == line);

    public string Stored(string key) => Game.Preferences.GetString(key);

    public T Load<T>(string key, T fallback) where T : struct, IData
    {
        Game.Runtime.MakeCurrent();
        return new DataService().Load(key, fallback);
    }

    /// <summary>A finger down and up on the middle of the element, as a player's tap.</summary>
    public void Tap(RectTransform target)
    {
        var pointer = Game.Host.Input();
        pointer.MoveMouse(target.GetScreenRect().Center);
        pointer.MouseDown(0);
        Game.Step();
        pointer.MouseUp(0);
        Game.Step();
    }
}
