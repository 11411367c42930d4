/*
 * Holds log texts as constants, grouped by the area of the game they belong to, with no state or
 * logic. Some are whole lines; others are pieces that the caller joins with a value, as
 * InventoryService does when it appends the element to InventoryMissing. Blanks, quotes and colour
 * tags at the ends of a piece are therefore part of the finished line. Since constants are
 * compiled into the code that uses them, assemblies that refer to these must be rebuilt after a
 * change.
 */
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
    /// <summary>
    /// The colour tags belong to the string, so a reader that compares whole lines has to include
    /// them.
    /// </summary>
    public const string SaveAll = "<color=red>ZQ: OnSave ALL</color>";
    public const string CompleteLevel = "<color=red>ZQ: OnCompleteLevel</color>";
    /// <summary>
    /// The blank before the closing tag is part of the text, and an exact comparison fails without
    /// it.
    /// </summary>
    public const string ActivatingConstruction = "<color=red>ZQ: OnActivatingConstruction </color>";
    public const string MapFallback = "Not find environment level in LevelsSetup. And set default 1 level";
    public const string MapInitialized = "ZQ: MapController Initialized mapProgress lvl: ";
    public const string LoadLevelDone = "ZQ: LoadLevel done";
    /// <summary>
    /// Starts with a blank, which an exact comparison has to keep.
    /// </summary>
    public const string SdkNotReady = " TorvaneQuill.Api not initialized. Start from Loader scene";
    public const string SdkReady = "ZQ: TORVANE TorvaneQuill.Api is ready and initialized";
    /// <summary>
    /// Stops after the dot with its bracket still open, so the level type and whatever closes the
    /// bracket have to come from the caller; the two lines below work the same way.
    /// </summary>
    public const string SdkLevelStarted = "ZQ: TORVANE NotifyLevelStarted(ETqLevelType.";
    public const string SdkLevelCompleted = "ZQ: TORVANE NotifyLevelCompleted(ETqLevelType.";
    public const string SdkLevelFailed = "ZQ: TORVANE NotifyLevelFailed(ETqLevelType.";
    public const string PopUpServiceInitialize = "ZQ: PopUp Service Initialize";
    /// <summary>
    /// A warning from the setters of InventoryService, which then add the element. It differs from
    /// InventoryMissingError only in the capital I, so a search that ignores case finds both.
    /// </summary>
    public const string InventoryMissing = "The Inventory doesnt contains data with key ";
    /// <summary>
    /// Logged when AddValueWithKey meets an element that is already there; the counter keeps its
    /// old value and no update event is raised.
    /// </summary>
    public const string InventoryAlreadyPresent = "The Inventory is already contains data with key ";
    /// <summary>
    /// An error from TryGetValueByKey, which returns false and adds nothing.
    /// </summary>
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
    /// <summary>
    /// The blank at this end and the one that opens the next constant set off the value put between
    /// them.
    /// </summary>
    public const string PerkNotInDictionary = "_constructionEffects ";
    public const string PerkNotInDictionaryEnd = " not in dictionary or";
    public const string BonusesNotFound = "Bonuses not found";
    /// <summary>
    /// Joined in order with a type and a value, the three pieces give a line such as
    /// "&lt;color=Yellow&gt;Speed&lt;/color&gt;: 5".
    /// </summary>
    public const string PerkDumpTypeStart = "<color=Yellow>";
    public const string PerkDumpTypeEnd = "</color>";
    public const string PerkDumpValue = ": ";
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
    public const string VfxNotFoundStart = "VFX <color=ref>";
    /// <summary>
    /// Closes the colour tag that VfxNotFoundStart opens, so the two have to be used together.
    /// </summary>
    public const string VfxNotFoundEnd = "</color> not found in list";
    public const string VfxTypeRepeated = "VFX table lists a type twice, the first row is kept: ";
    /// <summary>
    /// A format string, unlike the prefixes: string.Format with "Coin" gives "Despawned: Coin",
    /// while plain joining would leave {0} in the log.
    /// </summary>
    public const string VfxDespawned = "Despawned: {0}";
    public const string DoorRotationComplete = "Rotation complete!";
    public const string CoinWithoutPlayer = "A coin arrived but the level has no player service: its experience is lost";

    // Interface: heads-up display, settings, lose and win.
    public const string CrossParticlesPlayed = "Played";
    public const string WinHeld = "Level complete held: the chef is down or the lose menu is open";
    public const string WinDropped = "Level complete dropped: the attempt was lost";
    public const string LossDropped = "Level loss dropped: the level is already won";

    // Main menu.

    // Tutorials.
    public const string TutorFinished = "<color=green>Tutor finished</color>";
    public const string SaveTutorEnd = "SaveTutorEnd";
    public const string PlayerWasMoved = "Player was moved;";
    public const string ConstructionWasActivated = "Construction was activated;";
    public const string TutorNoPlayer = "The movement tutorial found no player: the waves and the card choice go on without it";
    public const string TutorNoCard = "The placing tutorial found no card in the deck: the waves go on and it will show in a later level";

    // Debug tools.
    public const string PlaySound = "Play sound";
    public const string CurrentLevelIs = "CurrentLevelIs ";
    /// <summary>
    /// Ends with an opening quote that LevelRejectedRange closes. A rejected 99 reads: No level
    /// jump: "99" is not a level of the catalogue; its levels: and then the list.
    /// </summary>
    public const string LevelRejected = "No level jump: \"";
    public const string LevelRejectedRange = "\" is not a level of the catalogue; its levels: ";
    public const string NoEnemySpawner = "No enemy spawner in the scene: nothing is spawned";
    public const string NoEnemySetup = "No enemy setup for this spawn button: nothing is spawned";
    public const string MissingDebugButton = "A debug button is missing and is not bound: ";
}
