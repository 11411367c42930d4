using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tutorial;

/// <summary>
/// The level's two one-time tutorials: the movement checker with its joystick hint, and the hand that shows how
/// a deck card is dragged onto the floor, each behind its gate.
/// </summary>
public static class TutorialContent
{
    /// <summary>Over the joystick (-100) and under the heads-up display: the hint takes no touches.</summary>
    public const int HintSortOrder = -50;

    /// <summary>Over the deck bar (0), so the carried card shows above it, and under the popups (10).</summary>
    public const int HandSortOrder = 5;

    /// <summary>The deck's first card: half a card and the row's padding in from the left, at the bar's height.</summary>
    public static readonly Vector2 FirstSlot = new(-540f + 14f + CardsContent.DeckCardSize.X / 2f, 150f);

    /// <summary>
    /// The fingertip rests on the card's right half, just above its middle: lower, the palm would hang off the
    /// bottom of the screen; more to the middle, it would hide the card's picture.
    /// </summary>
    public static readonly Vector2 FingertipOnCard = new(52f, 10f);

    public const float HandSize = 170f;

    /// <summary>
    /// How far the hand carries the card up, in canvas units: a quarter of the screen, so the card leaves the deck
    /// bar and reaches the floor and the loop reads as a drag onto the kitchen, not a tap on the card.
    /// </summary>
    public const float HandLift = 480f;

    /// <summary>The tap area spans the play area: above the deck bar, below the top bar.</summary>
    public const float TapAreaBottom = 310f;
    public const float TapAreaTop = 340f;

    public static void Register(EngineRuntime runtime) => MainScene.AddPart(runtime, BuildLevelPart);

    private static void BuildLevelPart(MainSceneParts parts)
    {
        var hint = BuildMovementTutorial();
        var hand = BuildPlacingTutorial();
        var helper = new GameObject("TutorHelper").AddComponent<TutorHelper>();
        helper.JoystickHelper = hint;
        helper.DragAndDropHelper = hand;
    }

    /// <summary>The gate and the inactive checker, whose canvas shows a hand sliding over the joystick.</summary>
    public static GameObject BuildMovementTutorial()
    {
        var canvas = UiFactory.CreateCanvas("MovementTutor", HintSortOrder);
        var checker = canvas.GameObject.AddComponent<JoystickChangePositionChecker>();
        var hint = UiFactory.CreateRect(canvas.Transform, "JoystickHint");
        hint.SetAnchorsPivot(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f));
        hint.SizeDelta = Vector2.Zero;
        hint.AnchoredPosition = new Vector2(0f, 330f);
        canvas.GameObject.AddComponent<JoystickTutorHelper>().JoystickHint = hint.GameObject;

        var hand = HandImage(hint.Transform, "Hand", TutorialSprites.HandPressing);
        var slide = hand.GameObject.AddComponent<HintSlide>();
        slide.From = new Vector2(-170f, 0f);
        slide.To = new Vector2(170f, 0f);
        slide.LegTime = 1.1f;

        var pill = UiFactory.CreateImage(hint.Transform, "Caption", UiTheme.Cocoa.WithAlpha(0.8f), 44f);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, 230f), new Vector2(460f, 96f));
        var label = UiFactory.CreateText(pill.Transform, "Label", "Drag to move", 54f, UiTheme.Cream);
        label.Bold = true;
        label.RaycastTarget = false;
        label.RectTransform.Stretch();

        canvas.GameObject.SetActive(false);
        var gate = new GameObject("MoveTutor").AddComponent<MoveTutor>();
        gate.Tutor = checker;
        return hint.GameObject;
    }

    /// <summary>
    /// The gate and the inactive hand tutorial: a transparent tap area over the play area and the hand, whose
    /// card holder sits over the deck's first card so the carried card leaves and comes back to its place.
    /// </summary>
    public static GameObject BuildPlacingTutorial()
    {
        var canvas = UiFactory.CreateCanvas("MoveSetTowerTutorial", HandSortOrder);
        var root = canvas.GameObject;

        var tapArea = UiFactory.CreateImage(canvas.Transform, "TapArea", new Color(1f, 1f, 1f, 0f));
        tapArea.RaycastTarget = true;
        tapArea.RectTransform.Stretch(0f, TapAreaBottom, 0f, TapAreaTop);
        var tap = tapArea.GameObject.AddComponent<Button>();
        // It lies over the joystick's area: a press there must still walk the chef.
        tapArea.GameObject.AddComponent<JoystickPassThrough>();

        var handObject = UiFactory.CreateRect(canvas.Transform, "HandMoveSetTutor");
        handObject.SetAnchorsPivot(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f));
        handObject.SizeDelta = Vector2.Zero;
        handObject.AnchoredPosition = FirstSlot;
        var tutor = handObject.GameObject.AddComponent<HandMoveSetTutor>();

        // The holder first, so the hand draws over the card it carries.
        var holder = UiFactory.CreateRect(handObject.Transform, "CardHolder");
        holder.Place(UiAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero);
        var hand = HandImage(handObject.Transform, "HandIcon", TutorialSprites.HandLifted);
        hand.RectTransform.AnchoredPosition = FingertipOnCard;

        tutor.HandIcon = hand.Transform;
        tutor.ImgHand = hand;
        tutor.TouchOn = TutorialSprites.Get(TutorialSprites.HandPressing);
        tutor.TouchOff = TutorialSprites.Get(TutorialSprites.HandLifted);
        tutor.HandCardTransform = holder.Transform;
        tutor.BtnClickOnScreen = tap;
        tutor.DistanceToMoveSetUpConstruction = HandLift;
        tutor.Root = root;

        root.SetActive(false);
        var gate = new GameObject("MoveSetTowerTutor").AddComponent<MoveSetTowerTutor>();
        gate.TutorObj = root;
        return root;
    }

    /// <summary>A hand picture whose pivot is its fingertip; it takes no touches.</summary>
    private static Image HandImage(Transform parent, string name, string sprite)
    {
        var image = UiFactory.CreateImage(parent, name, Color.White, 0f, TutorialSprites.Get(sprite));
        image.RaycastTarget = false;
        var rect = image.RectTransform;
        rect.SetAnchorsPivot(new Vector2(0.5f), new Vector2(0.5f), TutorialSprites.Fingertip);
        rect.SizeDelta = new Vector2(HandSize);
        rect.AnchoredPosition = Vector2.Zero;
        return image;
    }
}
