using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Hud;
using KitchenSiege.Game.Tutorial;

namespace KitchenSiege.Game.Tests;

/// <summary>
/// A headless engine with the game installed: make one, seed the store if the test needs saved state, then load
/// a scene and step. The publisher SDK starts as the test asks; by default it is already running, as it is
/// once the menu has been shown. The level's card deck is left unset unless the test asks for it: its card choice
/// would otherwise pause every level 2 s in (and at every level-up), which tests of other things do not expect.
/// Likewise both tutorials start as done unless asked for: they would hold every first level's waves.
/// </summary>
public sealed class GameFixture
{
    public GameFixture(TqStartMode sdk = TqStartMode.AlreadyReady, int seed = 12345, bool cardDeck = false,
        bool tutorials = false, bool debugTools = false)
    {
        Host = new HeadlessHost(seed);
        GameInstaller.Install(Host.Runtime, debugTools: debugTools);
        TorvaneQuill.Api.Reset(sdk);
        if (!tutorials)
        {
            Preferences.SetInt(TutorFlags.Key(TutorType.movement), 1);
            Preferences.SetInt(TutorFlags.Key(TutorType.settingConstructions), 1);
        }
        if (!cardDeck) MainScene.AddPart(Host.Runtime, static parts =>
        {
            if (parts.Context.UIService is UIController ui) ui.CardsDeck = null;
        });
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public CapturingLogSink Log => Host.LogSink;
    public MemoryPreferences Preferences => Host.Preferences;

    /// <summary>Store a record's JSON text under a key, as an earlier run would have.</summary>
    public GameFixture Saved<T>(string key, T record) where T : struct, IData
    {
        Runtime.MakeCurrent();
        new DataService().Save(key, record);
        return this;
    }

    /// <summary>Store a raw text under a key.</summary>
    public GameFixture SavedText(string key, string text)
    {
        Preferences.SetString(key, text);
        return this;
    }

    /// <summary>Build the scene now; it wakes while it is built and starts on the next step.</summary>
    public GameFixture LoadScene(string name)
    {
        Host.LoadScene(name);
        return this;
    }

    public GameFixture Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    public IEnumerable<string> Lines(LogLevel level) => Log.Messages(level);

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    /// <summary>The first live component of the kind in the scene.</summary>
    public T? Find<T>() where T : class => EngineObject.FindObjectOfType<T>();
}
