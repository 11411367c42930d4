using System.Numerics;
using KitchenSiege.Engine;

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

/// <summary>The level's perk store, initialized first when the world is set up.</summary>
public interface IRoundEffects
{
    void Initialize();
}

/// <summary>The placement controller as the world and the map use it.</summary>
public interface IBuildingManager
{
    void Initialize();
    /// <summary>Re-create a saved construction at its position and level; it adds itself to the map.</summary>
    void SpawnConstructionAndSet(ConstructionData constructionData);
}

/// <summary>A construction standing in the level, as the map saves it.</summary>
public interface IConstruction
{
    ConstructionData GetConstructionData();
}

/// <summary>The card deck the world holds for the placement controller.</summary>
public interface ICardsDeck
{
}

/// <summary>The menu's interface root held by the menu context.</summary>
public interface IMenuUIController
{
}

/// <summary>The menu's swipe detector held by the menu context.</summary>
public interface ISwipeInput
{
}
