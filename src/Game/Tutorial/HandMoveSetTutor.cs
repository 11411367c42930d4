using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Tutorial;

/// <summary>
/// The placing tutorial: a hand lifts the deck's first card and carries it up in a loop while the waves wait.
/// A tap on the play area hides it for a while; the first construction placed ends it, stores its flag and
/// lets the waves come. Its own object moves during the loop, carrying the hand and the card holder with it.
/// </summary>
public sealed class HandMoveSetTutor : Behaviour, ITutor
{
    public const float InitializeDelay = 0.5f;
    public const float HiddenTime = 3f;
    public const float ResetPause = 0.2f;
    public const float LiftedScale = 1.1f;
    public const float ReleasedScale = 0.9f;

    private Vector3 _initialPosition;
    private WaitForSeconds? _delayMovePlace;
    private WaitForSeconds? _delaySetUpTower;
    private WaitForSeconds? _delayDefaultState;
    private readonly WaitForSeconds _resetPause = new(ResetPause);
    private readonly WaitForSeconds _hidden = new(HiddenTime);
    private Routine? _moveSet;
    private Routine? _delayStart;
    private GameObject? _card;
    private Transform? _cardInitialPlace;
    // Keeps the carried card's place in the deck's row, so the cards beside it do not close up meanwhile.
    private RectTransform? _slotKeeper;
    private bool _initialize;
    private bool _ended;
    private WorldService? _worldService;

    /// <summary>Editor data: the hand icon.</summary>
    public Transform? HandIcon { get; set; }

    /// <summary>Editor data: the hand's picture.</summary>
    public Image? ImgHand { get; set; }

    /// <summary>Editor data: finger pressing.</summary>
    public Sprite? TouchOn { get; set; }

    /// <summary>Editor data: finger lifted.</summary>
    public Sprite? TouchOff { get; set; }

    public float TDelayMovePlace { get; set; } = 1f;
    public float TDelaySetUpTower { get; set; } = 1f;
    public float TDelayDefaultState { get; set; } = 1f;
    public float TClickScaleTime { get; set; } = 0.3f;
    public float DistanceToMoveSetUpConstruction { get; set; } = 100f;
    public float TMoveSetConsctruction { get; set; } = 0.3f;

    /// <summary>Editor data: the card holder under the hand.</summary>
    public Transform? HandCardTransform { get; set; }

    /// <summary>Editor data: the tap area over the play area.</summary>
    public Button? BtnClickOnScreen { get; set; }

    /// <summary>Editor data: removed when the tutorial ends (its own object when unset).</summary>
    public GameObject? Root { get; set; }

    /// <summary>Editor data: the flag this tutorial stores.</summary>
    public TutorType TutorType { get; set; } = TutorType.settingConstructions;

    /// <summary>The deck card the hand carries, once initialized.</summary>
    public GameObject? Card => _card;

    public bool IsInitialized => _initialize;

    /// <summary>The hand loop is running (not hidden by a tap).</summary>
    public bool IsShowing => _moveSet is { IsRunning: true };

    protected override void Start()
    {
        _initialize = false;
        BtnClickOnScreen?.OnClick.AddListener(ClickScreen);
        SetStateSpawnEnemies(false);
        Invoke(nameof(Initialize), InitializeDelay);
    }

    public void Initialize()
    {
        // Taken from the deck's own list: a scene-wide search could return an offer of an open card choice or
        // a used card shrinking away.
        var card = FirstDeckCard();
        if (card == null)
        {
            // Nothing to show (the card was placed within the first half second): with the waves stopped and
            // nothing to place the level would stand still. It shows again in a later level.
            Log.Warning(LogLines.TutorNoCard);
            SetStateSpawnEnemies(true);
            Destroy(Root ?? GameObject);
            return;
        }

        FindObjectOfType<CardsDeck>()?.StopShowChooseCardsDialog();
        SetStateSpawnEnemies(false);
        _card = card.GameObject;
        _cardInitialPlace = card.Transform.Parent;
        if (ImgHand != null) ImgHand.Sprite = TouchOff;
        _initialPosition = Transform.LocalPosition;
        Show();
        _initialize = true;
        _worldService = Context.Instance?.WorldService;
        if (_worldService != null) _worldService.OnSetGroundConstruction += WorldServiceOnOnActivateConstructionState;
    }

    private static CardElement? FirstDeckCard()
    {
        var deck = FindObjectOfType<CardsDeck>();
        if (deck == null) return null;
        var cards = deck.CardElements;
        for (int i = 0; i < cards.Count; i++)
            if (cards[i].Exists() && !cards[i].IsUsed) return cards[i];
        return null;
    }

    public void Show()
    {
        HandIcon?.GameObject.SetActive(true);
        BtnClickOnScreen?.GameObject.SetActive(true);
        _delayMovePlace = new WaitForSeconds(TDelayMovePlace);
        _delaySetUpTower = new WaitForSeconds(TDelaySetUpTower);
        _delayDefaultState = new WaitForSeconds(TDelayDefaultState);
        StopRoutine(_moveSet);
        _moveSet = StartRoutine(MoveSet());
    }

    /// <summary>Stop the loop (and a pending reshow) and put everything back, the card in its deck slot.</summary>
    public void Stop()
    {
        StopRoutine(_delayStart);
        _delayStart = null;
        StopRoutine(_moveSet);
        _moveSet = null;
        SetDefaultState();
    }

    public void SaveTutorEnd()
    {
        SaveToDB();
        SetStateSpawnEnemies(true);
        Log.Info(LogLines.SaveTutorEnd);
        Log.Info(LogLines.ConstructionWasActivated);
    }

    public void WorldServiceOnOnActivateConstructionState()
    {
        if (_ended) return;
        _ended = true;
        // Later placements must not store, log or restart the waves again.
        LeaveWorld();
        SaveTutorEnd();
        // The hand may carry another card than the one placed: it goes back to the deck, not down with the root.
        Stop();
        Destroy(Root ?? GameObject);
    }

    public void ClickScreen()
    {
        if (!_initialize) return;
        StopTutorAndWaitStartAgain();
        BtnClickOnScreen?.GameObject.SetActive(false);
        StopRoutine(_delayStart);
        _delayStart = StartRoutine(DelayStartTutor());
    }

    public IEnumerator MoveSet()
    {
        while (true)
        {
            FingerDown();
            yield return _delayMovePlace;

            SetCardInHandParent();
            CardEffectSetUp();
            MoveToPlace();
            yield return _delaySetUpTower;

            SetUpTower();
            CardEffectSetDpwn();
            yield return _delayDefaultState;

            SetDefaultState();
            yield return _resetPause;
        }
    }

    public IEnumerator DelayStartTutor()
    {
        yield return _hidden;
        _delayStart = null;
        Show();
    }

    public void StopTutorAndWaitStartAgain()
    {
        SetDefaultState();
        if (_moveSet == null) return;
        StopRoutine(_moveSet);
        _moveSet = null;
        HandIcon?.GameObject.SetActive(false);
    }

    public void SetDefaultState()
    {
        // Before initializing there is no card and no resting place to go back to.
        if (!_initialize) return;
        if (BtnClickOnScreen.Exists()) BtnClickOnScreen!.GameObject.SetActive(true);
        if (ImgHand != null) ImgHand.Sprite = TouchOff;
        Transform.DoKill();
        HandIcon?.DoKill();
        if (HandIcon != null) HandIcon.LocalScale = Vector3.One;
        Transform.LocalPosition = _initialPosition;
        SetCardDefaultParent();
    }

    public void SetCardInHandParent()
    {
        if (!_card.Exists() || HandCardTransform == null) return;
        var card = _card!.Transform;
        if (card.Parent == _cardInitialPlace) HoldSlot(card);
        card.SetParent(HandCardTransform, true);
        // Its own size, so it grows and shrinks with the holder and not from whatever the holder was left at.
        card.LocalScale = Vector3.One;
    }

    public void SetCardDefaultParent()
    {
        if (!_card.Exists() || !_cardInitialPlace.Exists()) return;
        var card = _card!.Transform;
        if (card.Parent != _cardInitialPlace)
        {
            card.SetParent(_cardInitialPlace, true);
            if (_slotKeeper.Exists())
            {
                card.SetSiblingIndex(_slotKeeper!.Transform.GetSiblingIndex());
                _slotKeeper.GameObject.SetActive(false);
            }
        }
        // Keeping the world size would leave it at the holder's last 0.9 in the deck for good.
        card.LocalScale = Vector3.One;
    }

    private void HoldSlot(Transform card)
    {
        if (!_slotKeeper.Exists())
        {
            _slotKeeper = UiFactory.CreateRect(_cardInitialPlace!, "TutorSlot");
            _slotKeeper.SizeDelta = RectTransform.Of(card.GameObject)?.SizeDelta ?? Vector2.Zero;
        }
        _slotKeeper!.GameObject.SetActive(true);
        _slotKeeper.Transform.SetSiblingIndex(card.GetSiblingIndex());
    }

    public void FingerDown()
    {
        if (ImgHand != null) ImgHand.Sprite = TouchOn;
        HandIcon?.DoKill();
    }

    public void FinngerUp()
    {
        if (HandIcon != null) HandIcon.LocalScale = Vector3.One;
        if (ImgHand != null) ImgHand.Sprite = TouchOff;
        HandIcon?.DoKill();
    }

    public void MoveToPlace()
    {
        Transform.DoKill();
        Transform.LocalPosition = _initialPosition;
        Transform.DoLocalMoveY(_initialPosition.Y + DistanceToMoveSetUpConstruction, TMoveSetConsctruction).SetEase(Ease.OutCubic);
    }

    public void SetUpTower() => FinngerUp();

    public void CardEffectSetUp() => PulseHolder(LiftedScale);

    public void CardEffectSetDpwn() => PulseHolder(ReleasedScale);

    // Played once: the holder stays at the end scale until the next pulse starts from 1 again.
    private void PulseHolder(float to)
    {
        if (HandCardTransform == null) return;
        HandCardTransform.LocalScale = Vector3.One;
        HandCardTransform.DoScale(to, TClickScaleTime);
    }

    /// <summary>A level without waves has no sequencer: nothing to hold or release.</summary>
    public void SetStateSpawnEnemies(bool state) => TutorWaves.SetSpawning(state);

    public bool IsCompletedInDB() => TutorFlags.IsCompleted(TutorType);

    public void SaveToDB() => TutorFlags.Save(TutorType);

    private void LeaveWorld()
    {
        if (_worldService != null) _worldService.OnSetGroundConstruction -= WorldServiceOnOnActivateConstructionState;
        _worldService = null;
    }

    protected override void OnDestroy()
    {
        LeaveWorld();
        BtnClickOnScreen?.OnClick.RemoveListener(ClickScreen);
        CancelInvoke();
        StopRoutine(_moveSet);
        StopRoutine(_delayStart);
        SetDefaultState();
        if (_slotKeeper.Exists()) Destroy(_slotKeeper!.GameObject);
    }
}
