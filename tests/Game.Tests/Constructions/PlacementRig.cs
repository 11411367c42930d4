using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Constructions;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Tests.Core;

namespace KitchenSiege.Game.Tests.Constructions;

/// <summary>A card widget as the deck would hand it to the placement controller.</summary>
internal sealed class FakeCard : ICardElement
{
    public FakeCard(CardType type) => Type = type;
    public CardType Type { get; }
}

/// <summary>The catalogue as a deck that records which cards it was asked to remove.</summary>
internal sealed class RecordingDeck : ICardsDeck
{
    public RecordingDeck(DeckSetup? deckSetup) => DeckSetup = deckSetup;
    public DeckSetup? DeckSetup { get; }
    public readonly List<ICardElement?> Deleted = new();
    public void DeleteCard(ICardElement? cardElement) => Deleted.Add(cardElement);
}

/// <summary>
/// The real level scene without waves, with sounds and effects journaled and the deck recording removals. The
/// pointer is moved over floor points through the level camera, so drags go through the real pointer ray.
/// </summary>
internal sealed class PlacementRig
{
    public readonly GameFixture Game = new();
    public readonly Journal Journal;
    public RecordingDeck Deck = null!;

    /// <param name="realFeedback">Keep the level's own sound and effect services instead of the journaling stand-in.</param>
    public PlacementRig(string? mapData = null, bool waves = false, bool realFeedback = false)
    {
        Journal = Journal.On(Game.Runtime);
        if (!waves) Game.Runtime.Resources.Register(WaveService.WavesSetupPath(1), null!);
        if (mapData != null) Game.SavedText(DBKeyNames.MapData, mapData);
        MainScene.AddPart(Game.Runtime, parts =>
        {
            if (!realFeedback)
            {
                var fake = new GameObject("Feedback").AddComponent<RecordingService>();
                fake.Journal = Journal;
                parts.Context.AudioService = fake;
                parts.Context.VFXService = fake;
            }
            Deck = new RecordingDeck(Game.Runtime.Resources.Load<DeckSetup>(DeckSetup.ResourcePath));
            parts.WorldService.cardsDeck = Deck;
        });
        Game.LoadScene(MainScene.Name).Step(2);
    }

    public ScriptedInputDevice Input => Game.Host.Input();
    public BuildingManager Manager => (BuildingManager)Context.Instance!.WorldService!.buildingManager!;
    public MapController Map => Context.Instance!.WorldService!.mapController;
    public GameObject? Ghost => Manager.PendingObject;

    /// <summary>Journaled sound and effect calls.</summary>
    public List<string> Feedback => Journal.Entries.Where(e => e.StartsWith("Audio.PlaySFX", StringComparison.Ordinal) || e.StartsWith("VFX.SpawnVFX", StringComparison.Ordinal)).ToList();

    /// <summary>Put the pointer over a floor point.</summary>
    public void Point(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        Input.MoveMouse(new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// A floor point that snaps to the cell (a cell centre of the level's grid): below the offset coordinates
    /// snap toward it, so a point just past a centre on that side belongs to the cell beside it.
    /// </summary>
    public static Vector3 Into(Vector3 cell)
        => new(Into(cell.X, ConstructionsContent.CellOffset.X), 0f, Into(cell.Z, ConstructionsContent.CellOffset.Z));

    private static float Into(float c, float offset) => c - offset >= 0f ? c + 0.2f : c - 0.5f;

    /// <summary>Press the card with the pointer over <paramref name="at"/> as given (not moved into a cell).</summary>
    public bool Press(CardType card, Vector3 at)
    {
        Point(at);
        Game.Step();
        bool taken = Manager.SelectObject(card);
        Game.Step(3);
        return taken;
    }

    public void Hover(Vector3 at)
    {
        Point(at);
        Game.Step(3);
    }

    public FakeCard Release(CardType card)
    {
        var element = new FakeCard(card);
        Manager.DownObjectOnPlane(element);
        Game.Host.StepSeconds(0.25f);
        return element;
    }

    /// <summary>Press, drag over the cell and release.</summary>
    public FakeCard Drop(CardType card, Vector3 cell)
    {
        Press(card, Into(cell));
        Hover(Into(cell));
        return Release(card);
    }

    public List<Construction> Placed => Map.Constructions.OfType<Construction>().ToList();

    public static string SavedMap(params (ConstructionType type, int level, float x, float z)[] records)
        => "{\"constructionData\":[" + string.Join(",", records.Select(r => FormattableString.Invariant(
            $"{{\"constructionType\":{(int)r.type},\"level\":{r.level},\"xPos\":{r.x},\"yPos\":0,\"zPos\":{r.z}}}"))) + "]}";
}
