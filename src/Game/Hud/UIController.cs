using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The root of the level's heads-up display, the context's interface service. Its start switches the deck and
/// money panels on, binds the level labels, and sets up the deck and the settings button, in that order: a
/// level-up then shows the new level before the deck opens the card choice. The three panel moves are debug aids.
/// </summary>
public sealed class UIController : Behaviour, IUIService
{
    public const float HiddenTopBarY = 3000f;
    public const float HiddenDeckY = -13000f;
    public const float TopBarY = -186.8076f;
    public const float DeckY = 150f;

    private LocalLevelViewModel? _viewModel;
    private WorldService? _worldService;

    /// <summary>Editor data: the card deck panel.</summary>
    public GameObject? Cards { get; set; }

    /// <summary>Editor data: the money counter panel.</summary>
    public GameObject? CounterMoney { get; set; }

    public LocalLevelView? LocalLevelView { get; set; }
    public Settings? Settings { get; set; }
    public Transform? TopBar { get; set; }

    /// <summary>Editor data: the gate's counter.</summary>
    public VisitorsCounter? VisitorsCounter { get; set; }

    /// <summary>Editor data: the card deck.</summary>
    public CardsDeck? CardsDeck { get; set; }

    public void Initialize()
    {
        Cards?.SetActive(true);
        CounterMoney?.SetActive(true);

        var level = Context.Instance?.PlayerService?.PlayerLocalLevel;
        if (LocalLevelView != null && level != null) _viewModel = new LocalLevelViewModel(LocalLevelView, level);

        CardsDeck?.Initialize();

        Settings?.Initialize();
        _worldService = Context.Instance?.WorldService;
        VisitorsCounter?.Initialize();
    }

    public void HideUI() => MovePanels(HiddenTopBarY, null);

    public void HideUIBottom() => MovePanels(null, HiddenDeckY);

    public void ReturnDebugBackMenu() => MovePanels(TopBarY, DeckY);

    private void MovePanels(float? topBarY, float? deckY)
    {
        var deck = DeckTransform;
        TopBar?.DoKill();
        deck?.DoKill();
        if (topBarY is float top && TopBar != null) TopBar.DoLocalMoveY(top, 0f).Complete();
        if (deckY is float bottom && deck != null) deck.DoLocalMoveY(bottom, 0f).Complete();
    }

    private Transform? DeckTransform => CardsDeck.Exists() ? CardsDeck!.Transform : null;

    protected override void OnDestroy() => _viewModel?.Dispose();
}
