using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Debug;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Hud;
using KitchenSiege.Game.Tests.Hud;

namespace KitchenSiege.Game.Tests.Debug;

/// <summary>
/// The real level scene with the debug tools (unless told otherwise), its card deck without the timed first
/// choice, a sound recorder and a fake player data binder. The level's waves wait far longer than any test runs,
/// so only what the test brings in walks the kitchen. Every spawn is noted with its game time.
/// </summary>
internal sealed class DebugRig
{
    public readonly GameFixture Game;
    public readonly FakePlayerDataBinder Binder = new();
    public readonly List<(float Time, string Kind)> Spawned = new();
    public SoundRecorder Sounds { get; private set; } = null!;

    public DebugRig(bool debugTools = true, int level = 1, int waves = 3, int savedWave = 0, int seed = 12345,
        Action<GameFixture>? before = null)
    {
        Game = new GameFixture(seed: seed, cardDeck: true, debugTools: debugTools)
            .Saved(DBKeyNames.MapProgress, new MapProgress(level));
        if (savedWave != 0) Game.Saved(WaveDataBinder.DefaultWaveDataKey, new WaveStorageSetup(savedWave));
        var setup = new WavesSetup { StartPrepareTime = 1000f };
        for (int i = 0; i < waves; i++) setup.EnemyWaves.Add(new ListWrapper());
        Game.Runtime.Resources.Register(WaveService.WavesSetupPath(level), setup);
        MainScene.AddPart(Game.Runtime, parts =>
        {
            Sounds = new GameObject("SoundRecorder").AddComponent<SoundRecorder>();
            parts.Context.AudioService = Sounds;
        });
        before?.Invoke(Game);
        Game.LoadScene(MainScene.Name).Step();
        Settle();
    }

    /// <summary>After a level scene has started: the fake binder, no timed card choice, spawns noted.</summary>
    public void Settle()
    {
        if (Context.Instance?.PlayerService?.Instance is { } chef) chef.DataBinder = Binder;
        Game.Find<CardsDeck>()?.StopShowChooseCardsDialog();
        var spawner = Game.Find<EnemySpawner>();
        if (spawner != null) spawner.OnSpawned += go => Spawned.Add((Time.GameTime, go.Name));
    }

    public Context Context => Context.Instance!;
    public WorldService World => Context.WorldService!;
    public PopUpService Popups => Context.PopupService!;
    public CardsDeck Deck => Game.Find<CardsDeck>()!;
    public DebugController? Controller => Game.Find<DebugController>();
    public ScriptedInputDevice Keys => Game.Host.Input();

    public DebugPopUp? Popup => Popups.GetActivePopup<DebugPopUp>(DebugPopUp.PopupIdentity);
    public PopUpCardChoosing? Choice => Popups.GetActivePopup<PopUpCardChoosing>(PopUpCardChoosing.PopupIdentity);
    public LooseMenuPopUp? LoseMenu => Popups.GetActivePopup<LooseMenuPopUp>(LooseControlSystem.PopupIdentity);
    public WinMenuPopUp? WinMenu => Popups.GetActivePopup<WinMenuPopUp>(WinControlSystem.PopupIdentity);

    public IReadOnlyList<CardType> DeckTypes => Deck.CardElements.Select(c => c.GetCardType()).ToList();

    /// <summary>Tap the keys together; they are seen at the next frame, which is run.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var key in keys) Keys.Tap(key);
        Game.Step();
    }

    /// <summary>Open the debug popup with Space and let it start.</summary>
    public DebugPopUp OpenPopup()
    {
        Press(Key.Space);
        Game.Step();
        return Assert.IsType<DebugPopUp>(Popup);
    }

    public T Load<T>(string key, T fallback) where T : struct, IData
    {
        Game.Runtime.MakeCurrent();
        return new DataService().Load(key, fallback);
    }

    public IEnumerable<string> Infos => Game.Lines(LogLevel.Info);
    public IEnumerable<string> Warnings => Game.Lines(LogLevel.Warning);
}
