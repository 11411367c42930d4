using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Constructions;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Tutorial;
using PlayerCharacter = KitchenSiege.Game.Player.Player;

namespace KitchenSiege.Game.Tests.Tutorial;

/// <summary>
/// The level with its card deck and both tutorials, on a fresh store unless the test saves flags or a deck;
/// level 1 plays empty waves. Helpers move the chef, press and place cards, and read the wave events.
/// </summary>
public sealed class TutorialRig
{
    public readonly GameFixture Game = new(cardDeck: true, tutorials: true);
    /// <summary>Wave indices announced by the sequencer, in order.</summary>
    public readonly List<int> Waves = new();

    public HeadlessHost Host => Game.Host;
    public ScriptedInputDevice Pointer => Host.Input();

    /// <summary>Level 1 plays this many waves without enemies: the first after a second, then one every 2 s.</summary>
    public TutorialRig EmptyWaves(int count)
    {
        var setup = new WavesSetup { StartPrepareTime = 1f };
        for (int i = 0; i < count; i++) setup.EnemyWaves.Add(new ListWrapper(new EnemyWave()));
        Game.Runtime.Resources.Register(WaveService.WavesSetupPath(1), setup);
        return this;
    }

    public TutorialRig Flag(TutorType type, int value = 1)
    {
        Game.Preferences.SetInt(TutorFlags.Key(type), value);
        return this;
    }

    public TutorialRig SavedDeck(string text)
    {
        Game.SavedText(CardsDeck.DBKey, text);
        return this;
    }

    public TutorialRig SavedWave(int index)
    {
        Game.Saved(EnemiesContent.WaveDataKey, new WaveStorageSetup(index));
        return this;
    }

    /// <summary>Load the level and let it start; wave events are journaled from the start.</summary>
    public TutorialRig Load()
    {
        Game.LoadScene(MainScene.Name);
        var sequencer = Sequencer;
        if (sequencer != null) sequencer.OnWaveCompute += _ => Waves.Add(sequencer.CurrentWaveIndex);
        // The first frame starts everything; the deck's row is laid out by the end of the second.
        Game.Step(2);
        return this;
    }

    public EnemyWaveSpawner? Sequencer => Context.Instance!.WaveService?.EnemyWaveSpawner;
    public CardsDeck Deck => Game.Find<CardsDeck>()!;
    public BuildingManager Placement => (BuildingManager)Context.Instance!.WorldService!.buildingManager!;
    public PopUpCardChoosing? Choice
        => Context.Instance!.PopupService!.GetActivePopup<PopUpCardChoosing>(PopUpCardChoosing.PopupIdentity);
    public PlayerCharacter Player => Game.Find<PlayerCharacter>()!;
    public HandMoveSetTutor? Hand => Game.Find<HandMoveSetTutor>();
    public JoystickChangePositionChecker? Checker => Game.Find<JoystickChangePositionChecker>();

    public bool Stored(TutorType type) => Game.Preferences.HasKey(TutorFlags.Key(type));

    public int Count(string line) => Game.Lines(LogLevel.Info).Count(l => l == line);

    /// <summary>Put the chef this far along x from where he is.</summary>
    public void MoveChef(float distance) => Player.Transform.Position += new Vector3(distance, 0f, 0f);

    /// <summary>Step until the condition holds, at most this many seconds of game time; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, float seconds)
        => Host.StepUntil(condition, (int)MathF.Ceiling(seconds / Host.FrameTime));

    public static Vector2 ScreenPoint(Component element) => RectTransform.Of(element.GameObject)!.GetScreenRect().Center;

    public void PressOn(Component element)
    {
        Pointer.MoveMouse(ScreenPoint(element));
        Pointer.MouseDown(0);
        Game.Step();
    }

    public void Release()
    {
        Pointer.MouseUp(0);
        Game.Step();
    }

    public void Tap(Component element)
    {
        Pointer.Click(ScreenPoint(element));
        Game.Step(2);
    }

    /// <summary>A free floor spot beside the route, where a trap may stand.</summary>
    public static Vector2 FreeSpot()
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(2f, 0f, 2f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Drag the card onto the floor and hold it there a second of real time; the release places it.</summary>
    public void Place(CardElement card)
    {
        PressOn(card);
        Pointer.MoveMouse(FreeSpot());
        Host.StepSeconds(1f);
        Release();
        Assert.True(Host.StepUntil(() => !Placement.IsBusy, 60), "the placement did not finish");
    }
}
