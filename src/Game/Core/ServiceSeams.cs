namespace KitchenSiege.Game.Core;

// What the core calls on the services of subsystems that are not built yet. Each of those services will
// implement its interface and its scene part will set the context's property; the core skips what is not set.

public interface IAudioService
{
    void Initialize();
}

public interface IVFXService
{
    void Initialize();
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

public interface IInventoryService
{
    void Inintialize();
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
