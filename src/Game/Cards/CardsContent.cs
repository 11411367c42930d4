/*
 * Assembles the card widgets in code and wires their parts into the behaviours that fill, animate
 * and drive them. Register stores builder delegates under resource paths; BuildDeck and BuildPopUp
 * load the card templates by those same paths, so registration has to come first. Both card
 * builders start from RootPanel and AddView, then hand images and labels to CardElement, whose
 * SetupData fills them once a card is known. No state is kept here between calls: the perk
 * background, painted once and shared, lives in SpriteLibrary.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Cards;

/// <summary>
/// The cards' content: the deck card and the offer card, the card-choice popup and the deck bar the heads-up
/// display puts along the bottom of the screen.
/// </summary>
public static class CardsContent
{
    public const string DeckCardPath = "Cards/DeckCard";
    public const string OfferCardPath = "Cards/OfferCard";
    /// <summary>
    /// The path ends in the popup's class name, so renaming that class changes the path as well.
    /// </summary>
    public const string PopUpPath = PopUpService.TemplateFolder + nameof(PopUpCardChoosing);
    public const string PerkBackground = "CardPerkBackground";

    public static readonly Vector2 DeckCardSize = new(200f, 260f);
    /// <summary>
    /// Three offers with the pad's spacing of 20 take 3 × 316 + 2 × 20 = 988 of its 1050 width; a
    /// fourth would need 1324. PerkBackgroundSprite paints at half this size, so both should change
    /// together.
    /// </summary>
    public static readonly Vector2 OfferCardSize = new(316f, 480f);
    /// <summary>
    /// A card of 260 with the scroll view's padding of 14 above and below needs 288, which just
    /// fits.
    /// </summary>
    public const float DeckHeight = 290f;

    public static void Register(EngineRuntime runtime)
    {
        runtime.Resources.Register(DeckCardPath, new Template("DeckCard", BuildDeckCard));
        runtime.Resources.Register(OfferCardPath, new Template("OfferCard", BuildOfferCard));
        // The lambda puts off loading the offer card and deck setup until the template runs it, so
        // they need to be registered by then, not before this line.
        runtime.Resources.Register(PopUpPath, new Template(nameof(PopUpCardChoosing), () => BuildPopUp(runtime.Resources)));
    }

    /// <summary>Each construction's frame colour, so a deck of mixed cards reads at a glance.</summary>
    public static Color FrameColor(ConstructionType type) => type switch
    {
        ConstructionType.Construction_1_Trap => UiTheme.Tomato,
        ConstructionType.Construction_2_Blades => UiTheme.Leaf,
        ConstructionType.Construction_3_Crossbow => UiTheme.Carrot,
        ConstructionType.Construction_4_Hammer => new Color(0.55f, 0.42f, 0.68f),
        ConstructionType.Construction_5_Toaster => new Color(0.92f, 0.7f, 0.2f),
        ConstructionType.Construction_6_Mixer => new Color(0.32f, 0.6f, 0.78f),
        _ => UiTheme.Crust,
    };

    /// <summary>The deck bar: a clipped horizontal scroll view whose content holds the cards, resting 150 above the bottom.</summary>
    public static CardsDeck BuildDeck(Transform bottomAnchor, ResourceRegistry resources)
    {
        var root = UiFactory.CreateRect(bottomAnchor, "CardsDeck");
        root.SizeDelta = new Vector2(1080f, DeckHeight);
        root.AnchoredPosition = new Vector2(0f, 150f);
        var deck = root.GameObject.AddComponent<CardsDeck>();

        var scroll = UiFactory.CreateScrollView(root.Transform, "Scroll", new Vector2(1080f, DeckHeight), spacing: 18f, padding: 14f);
        scroll.RectTransform.Stretch();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovement.Elastic;

        // Cards belong under the scrolled content, not under the bar itself, or they would neither
        // scroll nor be spaced by it.
        deck.CardsPosition = scroll.Content!.Transform;
        // A card given this scroll view through Initialize disables it while a ghost is dragged,
        // so that the drag does not also move the deck.
        deck.ScrollRect = scroll;
        deck.ObjCard = resources.Load<Template>(DeckCardPath);
        deck.DeckSetup = resources.Load<DeckSetup>(DeckSetup.ResourcePath);
        deck.PreparedDeckSetup = resources.Load<PreparedDeckSetup>(PreparedDeckSetup.ResourcePath);
        return deck;
    }

    /// <summary>A deck card: the construction's picture on cream inside a frame of its colour.</summary>
    public static GameObject BuildDeckCard()
    {
        var frame = RootPanel("DeckCard", DeckCardSize, UiTheme.Crust, 26f);
        var root = frame.GameObject;
        var element = root.AddComponent<CardElement>();
        var view = AddView(root);
        // CardElement is added before its view, so a lookup in its Awake could come too early;
        // this assignment does not depend on that timing.
        element.View = view;
        // SetupData tints this image with FrameColor, so the Crust given above shows only until
        // the card has data.
        element.Frame = frame;

        var inner = UiFactory.CreateImage(root.Transform, "Background", UiTheme.Cream, 18f);
        // The inner panel and icon ignore the pointer, leaving the press to the root panel, whose
        // object carries CardElement.
        inner.RaycastTarget = false;
        // The inset of 10 on each side leaves the frame visible as a border and a face of 180 ×
        // 240, wide enough for the 170 icon.
        inner.RectTransform.Stretch(10f, 10f, 10f, 10f);
        view.Background = inner.Transform;

        var icon = UiFactory.CreateImage(root.Transform, "Icon", Color.White);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(170f, 170f));
        element.ImgIcon = icon;
        view.AnimatedSwim = icon.Transform;
        return root;
    }

    /// <summary>An offer: kind, bobbing picture, title and description; perks get a warm background.</summary>
    public static GameObject BuildOfferCard()
    {
        var main = RootPanel("OfferCard", OfferCardSize, UiTheme.Cream, 30f);
        var root = main.GameObject;
        var element = root.AddComponent<CardElement>();
        // Without this flag SetupData would set only the picture, and the three labels below would
        // stay empty.
        element.IsInfoCard = true;
        element.MainBG = main;
        element.EffectBG = PerkBackgroundSprite();
        var view = AddView(root);
        element.View = view;

        var kind = UiFactory.CreateText(root.Transform, "Kind", "", 32f, UiTheme.Carrot);
        kind.Bold = true;
        kind.RectTransform.Place(UiAnchor.UpperCenter, new Vector2(0f, -18f), new Vector2(280f, 46f));
        element.TxtCardType = kind;

        // The view sets the bobbing part and the background below their places, so both sit at 0 in a holder.
        var picture = UiFactory.CreateRect(root.Transform, "Picture");
        // The holder carries the 68 offset because the view writes absolute local heights: a swim
        // part placed at 68 directly would be thrown to −10 by SetLocalSwimOffset.
        picture.Place(UiAnchor.MiddleCenter, new Vector2(0f, 68f), new Vector2(210f, 210f));
        var disc = UiFactory.CreateImage(picture.Transform, "Background", UiTheme.Paper, 100f);
        disc.RaycastTarget = false;
        disc.RectTransform.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(210f, 210f));
        view.Background = disc.Transform;

        var swim = UiFactory.CreateRect(picture.Transform, "Swim");
        swim.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(190f, 190f));
        var icon = UiFactory.CreateImage(swim.Transform, "Icon", Color.White);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Stretch();
        element.ImgIcon = icon;
        view.AnimatedSwim = swim.Transform;

        var title = UiFactory.CreateText(root.Transform, "Title", "", 40f, UiTheme.Cocoa);
        title.Bold = true;
        // A long name stays on one line and shrinks from 40 towards 26 instead of wrapping into
        // the description.
        title.Wrap = false;
        title.BestFit = true;
        title.MinFontSize = 26f;
        title.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, -78f), new Vector2(290f, 56f));
        element.TxtString1 = title;

        var description = UiFactory.CreateText(root.Transform, "Description", "", 30f, UiTheme.Cocoa.WithAlpha(0.85f));
        description.BestFit = true;
        description.MinFontSize = 22f;
        description.RectTransform.Place(UiAnchor.LowerCenter, new Vector2(0f, 14f), new Vector2(286f, 120f));
        element.TxtString2 = description;
        return root;
    }

    /// <summary>The card choice: dim background, the pad of offers, the header and the round reroll button.</summary>
    public static GameObject BuildPopUp(ResourceRegistry resources)
    {
        var root = new GameObject(nameof(PopUpCardChoosing));
        RectTransform.Ensure(root).Stretch();
        var group = root.AddComponent<CanvasGroup>();
        var view = root.AddComponent<CardChoosingView>();
        view.Interactable = group;
        var popup = root.AddComponent<PopUpCardChoosing>();
        // A parked instance would open without its pause and with everything at scale 0: a fresh one each time.
        popup.MustBeDestroyed = true;
        popup.View = view;
        popup.BaseCard = resources.Load<Template>(OfferCardPath);
        popup.DeckSetup = resources.Load<DeckSetup>(DeckSetup.ResourcePath);

        // The colour is opaque on purpose: the dimming comes from the group added below, which the
        // view fades from 0 to its target, 0.7 by default.
        var background = UiFactory.CreateImage(root.Transform, "Background", new Color(0.1f, 0.06f, 0.03f, 1f));
        background.RectTransform.Stretch();
        view.Background = background.GameObject.AddComponent<CanvasGroup>();

        var header = UiFactory.CreateImage(root.Transform, "Header", UiTheme.Carrot, 50f);
        header.RaycastTarget = false;
        header.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, 420f), new Vector2(720f, 120f));
        var title = UiFactory.CreateText(header.Transform, "Label", "Choose a card", 64f, Color.White);
        title.Bold = true;
        title.RectTransform.Stretch();
        view.CardHeader = header.GameObject.AddComponent<CanvasGroup>();

        // The translucency sits in the image's colour, not in the group's alpha, because the
        // offers are children of the pad and the group would make them see-through too.
        var pad = UiFactory.CreateImage(root.Transform, "CardPad", UiTheme.Paper.WithAlpha(0.22f), 40f);
        pad.RaycastTarget = false;
        pad.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, 20f), new Vector2(1050f, 540f));
        var row = pad.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.ChildAlignment = UiAnchor.MiddleCenter;
        view.CardPad = pad.GameObject.AddComponent<CanvasGroup>();

        var reroll = UiFactory.CreateIconButton(root.Transform, "Reroll", SpriteLibrary.Refresh, 150f, UiTheme.Leaf);
        reroll.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, -380f), new Vector2(150f, 150f));
        // The view subscribes to this button once, in Start, so it must be assigned before then; a
        // button swapped in later would get no click handler.
        view.BtnRefresh = reroll;
        ScaleTouchBtn.AddTo(reroll);
        return root;
    }

    private static CardElementView AddView(GameObject root)
    {
        // The group comes before the view so that the view's Awake can find it, and is also
        // assigned directly. It carries both the card's alpha for fades and its pointer blocking.
        var group = root.AddComponent<CanvasGroup>();
        var view = root.AddComponent<CardElementView>();
        view.Interactable = group;
        return view;
    }

    /// <summary>A card's root: a rounded panel with a soft shadow that takes the pointer.</summary>
    private static Image RootPanel(string name, Vector2 size, Color color, float radius)
    {
        // Returns the image rather than the object because callers keep it: the deck card as the
        // tinted Frame, the offer as the MainBG whose sprite perks replace.
        var go = new GameObject(name);
        RectTransform.Ensure(go).SizeDelta = size;
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.ShadowColor = UiTheme.Shadow;
        image.ShadowOffset = new Vector2(0f, -6f);
        return image;
    }

    /// <summary>A warm butter-to-carrot wash with a soft inner glow, the background of perk offers.</summary>
    public static Sprite PerkBackgroundSprite()
    {
        // Each offer card built asks for this sprite, so the 158 × 240 pixels are painted only on
        // the first call and found by name afterwards.
        if (SpriteLibrary.TryGet(PerkBackground, out var made)) return made;
        const int w = 158, h = 240;
        var painter = new SpritePainter(w, h);
        var c = painter.Center;
        painter.Shade(p =>
        {
            // The distance is positive outside the shape, so the corners turn transparent. The
            // radius of 15 is half the offer panel's 30, matching the half-size canvas.
            float inside = Sdf.RoundedBox(p, c, new Vector2(w / 2f - 1f, h / 2f - 1f), 15f);
            if (inside > 0f) return new Color(0f, 0f, 0f, 0f);
            // The blend runs from pale cream at Y 0 to Butter at Y 240; at Y 60, for example, the
            // Butter share is 60 / 240 = 0.25.
            return Color.Lerp(new Color(1f, 0.93f, 0.78f), UiTheme.Butter, p.Y / h);
        });
        // Painted after the wash so that it lies on top. At card size the 38 offset doubles to 76,
        // close to the picture holder's 68.
        painter.FillSoft(p => Sdf.Circle(p, new Vector2(c.X, c.Y + 38f), 52f), new Color(1f, 1f, 1f, 0.55f), 26f);
        var sprite = painter.ToSprite(PerkBackground);
        SpriteLibrary.Register(sprite);
        return sprite;
    }
}
