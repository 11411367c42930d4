using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Hud;
using KitchenSiege.Game.Tests.Enemies;

namespace KitchenSiege.Game.Tests.Hud;

/// <summary>Records the sounds asked for, with the sound switch as the world held it at that moment.</summary>
public sealed class SoundRecorder : Behaviour, IAudioService
{
    public readonly List<string> Played = new();

    public void Initialize() { }

    public void PlaySFX(SoundType type, SoundData soundData)
    {
        bool on = Context.Instance?.WorldService?.SettingsSetup.PlaySounds ?? true;
        Played.Add(type + (on ? "" : " (muted)"));
    }

    public int Count(SoundType type) => Played.Count(p => p.StartsWith(type.ToString(), StringComparison.Ordinal));
}

/// <summary>
/// The real level scene with a sound recorder, optionally with level 1's waves replaced by plain dummies; helpers
/// to press interface elements with the scripted pointer and to read the store's writes.
/// </summary>
public sealed class HudRig
{
    public readonly GameFixture Game;
    public SoundRecorder Sounds { get; private set; } = null!;
    public readonly List<string> Writes = new();

    public HudRig(bool cardDeck = false)
    {
        Game = new GameFixture(cardDeck: cardDeck);
        MainScene.AddPart(Game.Runtime, parts =>
        {
            Sounds = new GameObject("SoundRecorder").AddComponent<SoundRecorder>();
            parts.Context.AudioService = Sounds;
        });
    }

    public static EnemySetup DummyKind { get; } = new("Dummy", new Template("Dummy", () =>
    {
        var go = new GameObject("Dummy");
        go.AddComponent<DummyEnemy>();
        return go;
    }));

    /// <summary>Level 1 plays <paramref name="waves"/> waves of <paramref name="enemies"/> dummies, one a second, after 1 s.</summary>
    public HudRig Waves(int waves, int enemies, float spacing = 1f)
    {
        var setup = new WavesSetup { StartPrepareTime = 1f, PrepareTimeBetweenWaves = 0f };
        for (int i = 0; i < waves; i++) setup.EnemyWaves.Add(new ListWrapper(new EnemyWave(DummyKind, enemies, 0f, spacing)));
        Game.Runtime.Resources.Register(WaveService.WavesSetupPath(1), setup);
        return this;
    }

    public HudRig Load()
    {
        Game.LoadScene(MainScene.Name).Step();
        Game.Runtime.Preferences = new WriteLog(Game.Runtime.Preferences, Writes);
        return this;
    }

    public UIController UI => (UIController)Context.Instance!.UIService!;
    public PauseService Pause => Context.Instance!.PauseService!;
    public PopUpService Popups => Context.Instance!.PopupService!;
    public ScriptedInputDevice Pointer => Game.Host.Input();

    /// <summary>Press and release the pointer over the element's centre, then let two frames pass.</summary>
    public void Tap(Component element)
    {
        var rect = RectTransform.Of(element.GameObject)!;
        Pointer.Click(rect.GetScreenRect().Center);
        Game.Step(2);
    }

    public T Find<T>(string name) where T : Component
        => EngineObject.FindObjectsOfType<T>(includeInactive: true).First(c => c.GameObject.Name == name);

    /// <summary>Passes reads and writes through, noting each written key.</summary>
    private sealed class WriteLog : IPreferencesStore
    {
        private readonly IPreferencesStore _inner;
        private readonly List<string> _writes;

        public WriteLog(IPreferencesStore inner, List<string> writes)
        {
            _inner = inner;
            _writes = writes;
        }

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) { _writes.Add(key); _inner.SetString(key, value); }
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { _writes.Add(key); _inner.SetInt(key, value); }
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public void Flush() => _inner.Flush();
    }
}
