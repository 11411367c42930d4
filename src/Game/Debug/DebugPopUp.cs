using System.Globalization;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Hud;

namespace KitchenSiege.Game.Debug;

/// <summary>
/// The developer popup of the level: opens the end-of-level and card popups, adds cards and perks, saves or clears
/// the constructions, forces the level's completion, jumps to a typed level, moves the interface panels away and
/// switches the floor's tiling. It stops the game from its start until it closes; popups it opens keep their own
/// pause when it closes first.
/// </summary>
public sealed class DebugPopUp : AbstractPopup
{
    public const string PopupIdentity = nameof(DebugPopUp);
    public const int ExperienceTarget = 1000;

    public static readonly Vector2 X2TilingScale = new(6f, 6f);
    public static readonly Vector2 X2TilingOffset = new(0.17f, 0.17f);
    public static readonly Vector2 X1TilingScale = new(12f, 12f);
    public static readonly Vector2 X1TilingOffset = Vector2.Zero;

    private int _selectedItemIndex;
    private bool _holdsTime;
    private readonly List<DropdownOption> _options = new();

    // Template data.
    public Button? BtnClose { get; set; }
    public Button? BtnSaveEnvironmentProgress { get; set; }
    public Button? BtnClearEnvironmentProgress { get; set; }
    public Button? BtnPopUpWin { get; set; }
    public Button? BtnPopUpLose { get; set; }
    public Button? BtnHide { get; set; }
    public Button? BtnHideUIBottom { get; set; }
    public Button? BtnPlayerSetMaxExp { get; set; }
    public Button? BtnAddCards { get; set; }
    public Button? BtnRandomDeck { get; set; }
    public Button? BtnClearDeck { get; set; }
    public Button? BtnSaveDeck { get; set; }
    public Button? BtnLoadDeck { get; set; }
    public Button? BtnHideDeck { get; set; }
    public InputField? InputFieldLevel { get; set; }
    public Button? BtnRunLevel { get; set; }
    public Button? BtnGoLVL { get; set; }
    public Button? BtnX2Tiles { get; set; }
    public Button? BtnX1Tiles { get; set; }
    /// <summary>The material whose texture tiling the two tiling buttons change.</summary>
    public Material? Material { get; set; }
    public Button? BtnPopUpCardChoosing { get; set; }
    public Dropdown? TmpDropdown { get; set; }
    public DeckSetup? DeckSetup { get; set; }

    /// <summary>The drop-down's card, as an index into the catalogue.</summary>
    public int SelectedItemIndex => _selectedItemIndex;

    protected override void Start()
    {
        BtnPopUpWin?.OnClick.AddListener(PopUpWin);
        BtnPopUpLose?.OnClick.AddListener(PopUpLose);
        BtnPopUpCardChoosing?.OnClick.AddListener(PopUpShowCardChoosing);
        BtnClose?.OnClick.AddListener(Close);
        BtnSaveEnvironmentProgress?.OnClick.AddListener(SaveEnvironment);
        BtnClearEnvironmentProgress?.OnClick.AddListener(ClearEnvironment);
        BtnRandomDeck?.OnClick.AddListener(ShowRandomDeck);
        BtnHideDeck?.OnClick.AddListener(HideDeck);
        BtnClearDeck?.OnClick.AddListener(ClearDeck);
        BtnLoadDeck?.OnClick.AddListener(LoadDeck);
        BtnSaveDeck?.OnClick.AddListener(SaveDeck);
        BtnRunLevel?.OnClick.AddListener(RunLevel);
        BtnGoLVL?.OnClick.AddListener(GoLVL);
        BtnHide?.OnClick.AddListener(HideUI);
        BtnHideUIBottom?.OnClick.AddListener(HideUIBottom);
        BtnPlayerSetMaxExp?.OnClick.AddListener(SetMaxLevelPlayerExp);
        BtnX2Tiles?.OnClick.AddListener(X2Tiling);
        BtnX1Tiles?.OnClick.AddListener(X1Tiling);

        _holdsTime = true;
        StopTime();
        FillDropdown();
    }

    private void FillDropdown()
    {
        if (TmpDropdown != null)
        {
            TmpDropdown.ClearOptions();
            _options.Clear();
            var cards = DeckSetup?.GetAllCards();
            if (cards != null)
                for (int i = 0; i < cards.Count; i++) _options.Add(new DropdownOption(AssetName(cards[i]), cards[i].sprite));
            TmpDropdown.AddOptions(_options);
        }
        BtnAddCards?.OnClick.AddListener(AddSelectedItem);
        TmpDropdown?.OnValueChanged.AddListener(OnDropdownValueChanged);
    }

    /// <summary>A card's name as the catalogue files it (its type), not the title printed on it.</summary>
    public static string AssetName(CardSetup card) => card.cardType.ToString();

    public void OnDropdownValueChanged(int index) => _selectedItemIndex = index;

    public void PopUpWin() => Popups?.OpenPopup<WinMenuPopUp>(WinControlSystem.PopupIdentity);

    public void PopUpLose()
    {
        var popups = Popups;
        // An open lose menu came from the lose flow and keeps its own revive offer.
        if (popups == null || popups.GetActivePopup<LooseMenuPopUp>(LooseControlSystem.PopupIdentity) != null) return;
        // Opened by hand the chef is standing: there is nobody to revive.
        popups.OpenPopup<LooseMenuPopUp>(LooseControlSystem.PopupIdentity)?.Initialize(false);
    }

    public void PopUpShowCardChoosing() => Popups?.OpenPopup<PopUpCardChoosing>(PopUpCardChoosing.PopupIdentity);

    public override void Close()
    {
        if (_holdsTime)
        {
            _holdsTime = false;
            ResumeTime();
        }
        base.Close();
        Popups?.ClosePopup<DebugPopUp>(PopupIdentity);
    }

    public void SaveEnvironment() => FindObjectOfType<MapController>()?.SaveEnvironment();

    public void ClearEnvironment() => FindObjectOfType<MapController>()?.ClearLevelData();

    public void ShowRandomDeck()
    {
        var card = DeckSetup?.GetRandomCard();
        if (card == null) return;
        // From the third wave on the draw gives perks too; a perk in the deck would be a card nothing can place.
        if (card.isPerk) AppendPerk(card);
        else AddToDeck(card.cardType);
    }

    public void HideDeck()
    {
        var deck = FindObjectOfType<CardsDeck>();
        if (deck == null) return;
        deck.ClearDeck();
        deck.HideCards();
    }

    /// <summary>Completes the level, with all that follows: the saved deck is forgotten and the win flow starts.</summary>
    public void ClearDeck() => Context.Instance?.WorldService?.OnCompleteLevel();

    public void LoadDeck() { }

    public void SaveDeck() => Context.Instance?.WorldService?.SaveProgress();

    private void RunLevel() => OpenLevel();

    /// <summary>Store the typed level as the one the next level scene starts; false, with a warning, for a text that is none.</summary>
    public bool OpenLevel()
    {
        string text = InputFieldLevel?.Text ?? "";
        var map = Context.Instance?.WorldService?.mapController;
        var levels = map?.LevelsSetup;
        if (!LevelJump.TryRead(text, levels, out int level) || map == null)
        {
            Log.Warning(LogLines.LevelRejected + text + LogLines.LevelRejectedRange + LevelJump.RangeText(levels));
            return false;
        }
        Log.Info(LogLines.CurrentLevelIs + level.ToString(CultureInfo.InvariantCulture));
        map.SaveLevel(level);
        return true;
    }

    /// <summary>
    /// Start the typed level from its first wave. A rejected text leaves the level running: a reload would replay
    /// it and lose its constructions and perks.
    /// </summary>
    public void GoLVL()
    {
        if (!OpenLevel()) return;
        // The checkpoint and the chef's records belong to the level being left.
        LevelRecords.Reset();
        EngineRuntime.Current.Scenes.LoadScene(MainScene.Name);
        Time.TimeScale = 1f;
    }

    public void HideUI() => FindObjectOfType<UIController>()?.HideUI();

    public void HideUIBottom() => FindObjectOfType<UIController>()?.HideUIBottom();

    public void SetMaxLevelPlayerExp()
    {
        var level = Context.Instance?.PlayerService?.PlayerLocalLevel;
        if (level == null)
        {
            Log.Warning("No player level: the experience target is left as it is");
            return;
        }
        level.SetTargetExperience(ExperienceTarget);
        level.AddExp(1f);
    }

    public void X2Tiling() => SetTiling(X2TilingScale, X2TilingOffset);

    public void X1Tiling() => SetTiling(X1TilingScale, X1TilingOffset);

    private void SetTiling(Vector2 scale, Vector2 offset)
    {
        if (Material == null)
        {
            Log.Warning("No floor material to tile");
            return;
        }
        Material.TextureScale = scale;
        Material.TextureOffset = offset;
    }

    /// <summary>The drop-down's card: a perk goes to the perk store, a construction card to the end of the deck.</summary>
    public void AddSelectedItem()
    {
        var cards = DeckSetup?.GetAllCards();
        if (cards == null || _selectedItemIndex < 0 || _selectedItemIndex >= cards.Count) return;
        var card = DeckSetup!.GetCardByNumber(_selectedItemIndex);
        if (card.isPerk) AppendPerk(card);
        else AddToDeck(card.cardType);
    }

    private static void AppendPerk(CardSetup card)
        => Context.Instance?.WorldService?.RoundEffects.AppendConstructionEffect(card.constructionType, card.perkType, card.valueBonus);

    private static void AddToDeck(CardType type)
    {
        var deck = FindObjectOfType<CardsDeck>();
        if (deck == null) return;
        deck.AddCard(type, false);
        deck.ShowCards();
    }

    private static PopUpService? Popups => Context.Instance?.PopupService;

    protected override void OnDestroy()
    {
        if (_holdsTime) ReleaseTime();
    }
}
