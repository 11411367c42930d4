namespace KitchenSiege.Game.Core;

/// <summary>
/// The fixed lines the game writes to the log. Outside tools and our tests read them, so each is written in
/// one place and every caller, tests included, uses the constant. A line that ends in a value is the text
/// before it.
/// </summary>
public static class LogLines
{
    // Core: world, map, popups, publisher SDK.
    public const string WorldInitialized = "ZQ: World Service Initialized";
    public const string RoundEffectsInitialized = "ZQ: RoundEffects Initialized";
    public const string SaveAll = "<color=red>ZQ: OnSave ALL</color>";
    public const string CompleteLevel = "<color=red>ZQ: OnCompleteLevel</color>";
    public const string ActivatingConstruction = "<color=red>ZQ: OnActivatingConstruction </color>";
    public const string MapFallback = "Not find environment level in LevelsSetup. And set default 1 level";
    public const string MapInitialized = "ZQ: MapController Initialized mapProgress lvl: ";
    public const string LoadLevelDone = "ZQ: LoadLevel done";
    public const string SdkNotReady = " TorvaneQuill.Api not initialized. Start from Loader scene";
    public const string SdkReady = "ZQ: TORVANE TorvaneQuill.Api is ready and initialized";
    public const string SdkLevelStarted = "ZQ: TORVANE NotifyLevelStarted(ETqLevelType.";
    public const string SdkLevelCompleted = "ZQ: TORVANE NotifyLevelCompleted(ETqLevelType.";
    public const string SdkLevelFailed = "ZQ: TORVANE NotifyLevelFailed(ETqLevelType.";
    public const string PopUpServiceInitialize = "ZQ: PopUp Service Initialize";
    public const string InventoryMissing = "The Inventory doesnt contains data with key ";
    public const string InventoryAlreadyPresent = "The Inventory is already contains data with key ";
    public const string InventoryMissingError = "The inventory doesnt contains data with key ";
    public const string InventoryNoWaveService = "The level has no wave service: the inventory is not saved at wave starts";
    public const string InventoryNotSet = "The level has no inventory service: nothing to save at this wave start";

    // Player.
    public const string NoJoystick = "Scene must have any joystick";

    // Enemies and waves.
    public const string WaveFinished = "Wave Finished";
    public const string NegativeIncrease = "You trying to write a negative value into increasing value";
    public const string NoComplexity = "Complexity must be not null";

    // Constructions and perks.
    public const string BuildingManagerInitialize = "ZQ: BuildingManager Initialize";
    public const string PerkNotInDictionary = "_constructionEffects ";
    public const string PerkNotInDictionaryEnd = " not in dictionary or";
    public const string BonusesNotFound = "Bonuses not found";
    public const string SetConstruction = "Set construction";
    public const string SetInteractor = "Set interactor";
    public const string PlacementBusy = "A construction is still being placed; the press is ignored: ";
    public const string NoConstructionTemplate = "The card catalogue has no construction template for ";
    public const string SavedConstructionSkipped = "A saved construction the catalogue cannot build is skipped: ";

    // Cards and the card choice.
    public const string NoConstructionCards = "The card catalogue holds no construction card; nothing is drawn";
    public const string UnknownCardSkipped = "The deck skips a card type the catalogue does not hold: ";
    public const string ShortDeal = "The card catalogue has too few acceptable cards for a full deal; offers dealt: ";

    // Feedback: sounds and effects.

    // Interface: heads-up display, settings, lose and win.

    // Main menu.

    // Tutorials.
    public const string TutorFinished = "<color=green>Tutor finished</color>";
    public const string SaveTutorEnd = "SaveTutorEnd";
    public const string PlayerWasMoved = "Player was moved;";
    public const string ConstructionWasActivated = "Construction was activated;";
    public const string TutorNoPlayer = "The movement tutorial found no player: the waves and the card choice go on without it";
    public const string TutorNoCard = "The placing tutorial found no card in the deck: the waves go on and it will show in a later level";

    // Debug tools.
}
