using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;

namespace KitchenSiege.Game.Core;

// What the core calls on the services of subsystems that are not built yet. Each of those services will
// implement its interface and its scene part will set the context's property; the core skips what is not set.

/// <summary>Short sound effects by type; silent while the sound switch is off.</summary>
public interface IAudioService
{
    void Initialize();

    /// <summary>Play the effect of <paramref name="type"/> once, or nothing; callers pass the default data.</summary>
    void PlaySFX(SoundType type, SoundData soundData);
}

/// <summary>The level's visual effects by type, damage numbers, enemy explosions, puddles and dust.</summary>
public interface IVFXService
{
    void Initialize();

    /// <summary>An instance of the effect of <paramref name="vfxType"/>, or none when the table lacks it.</summary>
    GameObject? SpawnVFX(VFXType vfxType, Vector3 position, Transform? parent);

    void SpawnDamageVFX(float damage, Vector3 position);

    void SpawnVFXEnemyExplosion(Vector3 position, Color color);

    void SpawnPuddle(Vector3 position, Color color);

    void SpawnDustVFX(Vector3 position, Quaternion rotation);
}

/// <summary>The sound effects gameplay asks for; the values are the saved table's keys.</summary>
public enum SoundType
{
    None = 0,
    btnClick = 21,
    cardChoosing = 22,
    cardDismiss = 23,
    cardSetOnPlace = 25,
    deckAppearing = 41,
    popUpOpen = 211,
}

/// <summary>Where a sound would play; every caller passes the default and playback ignores it.</summary>
public struct SoundData
{
    public bool IsRefOnParent;
    public bool IsOnParentPosition;
    public Transform? Parent;
    public float MinDistance;
    public float MaxDistance;
}

/// <summary>The visual effects of the type table.</summary>
public enum VFXType
{
    enemyExplosion = 5,
    lvlUp = 10,
    mixerSplash = 30,
    puddleOrange = 40,
    puddleGreen = 41,
    puddleYellow = 42,
    puddleVrown = 43,
    revieveDamage = 50,
    selectedCard = 55,
}

/// <summary>The wave counter view the progress service holds.</summary>
public interface IProgressView
{
    void Initialize();
}

/// <summary>The heads-up display root, initialized when the level context starts.</summary>
public interface IUIService
{
    void Initialize();
}

/// <summary>The level's money and energy counters.</summary>
public interface IInventoryService
{
    void Inintialize();

    /// <summary>Write the counters to the store now.</summary>
    void Save();
}

public interface IInventoryDataBinder
{
    void Initialize();
}

/// <summary>The placement controller as the world, the map and the card widget use it.</summary>
public interface IBuildingManager
{
    void Initialize();

    /// <summary>
    /// Re-create a saved construction at its position and level; it adds itself to the map. False, with a
    /// warning, for a record that names no construction the catalogue can build.
    /// </summary>
    bool SpawnConstructionAndSet(ConstructionData constructionData);

    /// <summary>True while a ghost is dragged or a release waits for its confirmation: a press is refused then.</summary>
    bool IsBusy { get; }

    /// <summary>Card press: the ghost of the card's construction follows the pointer. False when refused.</summary>
    bool SelectObject(CardType cardType);

    /// <summary>Card release: the ghost is placed, upgrades or is discarded 0.1 s later; a placed card is deleted.</summary>
    void DownObjectOnPlane(ICardElement? cardElement);

    /// <summary>Release within the quick-release window: the ghost goes, the card stays.</summary>
    void DestroyConstructionWithoutInstantiate();
}

/// <summary>A construction standing in the level, as the map saves it.</summary>
public interface IConstruction
{
    ConstructionData GetConstructionData();
}

/// <summary>The card deck the world holds for the placement controller.</summary>
public interface ICardsDeck
{
    /// <summary>The card catalogue: templates of pressed cards and of saved constructions.</summary>
    DeckSetup? DeckSetup { get; }

    /// <summary>Remove a used card; a card that is not in the deck is left alone.</summary>
    void DeleteCard(ICardElement? cardElement);
}

/// <summary>The menu's play actions, held by the menu context; every location card's play button calls <see cref="Load"/>.</summary>
public interface IMenuUIController
{
    /// <summary>Acknowledge the current level, tell the publisher it starts, and open the level scene.</summary>
    void Load();
}
