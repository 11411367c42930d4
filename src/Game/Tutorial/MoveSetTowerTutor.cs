using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tutorial;

/// <summary>
/// The placing tutorial's gate: gone once its flag exists; otherwise the first card that joins the deck after
/// the movement tutorial is done wakes the hand. A deck restored before the gate started counts as such a card.
/// </summary>
public sealed class MoveSetTowerTutor : Behaviour
{
    private WorldService? _worldService;

    /// <summary>Editor data: the hand tutorial's root, inactive when the level starts.</summary>
    public GameObject? TutorObj { get; set; }

    /// <summary>Editor data: the flag this gate tests.</summary>
    public TutorType TutorType { get; set; } = TutorType.settingConstructions;

    protected override void Start()
    {
        if (!CheckIfNeedShow()) return;
        // The level's context starts first and the deck restores its saved cards then, before this listens.
        var deck = FindObjectOfType<CardsDeck>();
        if (deck != null && deck.CardElements.Count > 0) WorldServiceOnOnCardAdding();
    }

    /// <summary>False, with the gate removed, once the tutorial is done; otherwise it listens for cards.</summary>
    public bool CheckIfNeedShow()
    {
        if (TutorFlags.Exists(TutorType))
        {
            Destroy(GameObject);
            return false;
        }
        _worldService = Context.Instance?.WorldService;
        if (_worldService != null) _worldService.OnCardAdding += WorldServiceOnOnCardAdding;
        return true;
    }

    /// <summary>A removed tutorial (it found no card) is left alone: it shows again in a later level.</summary>
    public void WorldServiceOnOnCardAdding()
    {
        if (!TutorFlags.Exists(TutorType.movement) || TutorFlags.Exists(TutorType)) return;
        if (TutorObj.Exists()) TutorObj!.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_worldService != null) _worldService.OnCardAdding -= WorldServiceOnOnCardAdding;
    }
}
