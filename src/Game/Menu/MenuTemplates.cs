/*
 * Builds the main menu's location card in code, together with its level pips and the two
 * animations that show a card's status. MenuInstaller calls RegisterSprites first, because Pip and
 * BuildCard then look the painted pictures up by name. BuildCard assembles the card and wires its
 * parts into IconPrototype, which fills in a kitchen's data and instantiates DefaultMode or
 * UnlockMode under the card. The level bar on the card instantiates Pip once per level. The Paint
 * methods draw the padlock and pips from signed distance shapes.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Menu;

/// <summary>
/// The main menu's templates: the location card (a framed paper card with a title ribbon, the kitchen's
/// picture, the sub-level pips and a big Play), its pip, and the two mode animations. The padlock and the pips
/// are painted once per process.
/// </summary>
public static class MenuTemplates
{
    public const string CardName = "LocationCard";
    public const string PlayButtonName = "PlayButton";
    public const string PadlockSprite = "MenuPadlock";
    public const string PipDoneSprite = "MenuPipDone";
    public const string PipActiveSprite = "MenuPipActive";
    public const string PipInactiveSprite = "MenuPipInactive";

    /// <summary>
    /// In canvas units. BuildCard places the parts as offsets from the card's centre with y
    /// upwards, so the card spans y -590 to 590; a new height means moving the parts too.
    /// </summary>
    public static readonly Vector2 CardSize = new(860f, 1180f);
    public static readonly Vector2 PictureSize = new(740f, 462f);
    private const float CardRadius = 48f;
    private static readonly Color Grey = new(0.72f, 0.68f, 0.64f);

    public static readonly Template DefaultMode = new("DefaultSwapingAnimation", () => ModeObject<DefaultSwapingAnimation>("DefaultSwapingAnimation"));

    // The lock breaks once the card rests (the slide takes 0.35 s); lock, veil and button follow one another.
    public static readonly Template UnlockMode = new("UnlockSwapingAnimation", () =>
    {
        var go = ModeObject<UnlockSwapingAnimation>("UnlockSwapingAnimation");
        var unlock = go.GetComponent<UnlockSwapingAnimation>()!;
        unlock.LockAnimationTime = 0.3f;
        unlock.FadeAnimationTime = 0.3f;
        unlock.ButtonAnimationTime = 0.35f;
        // The mode animation is played from the same call that starts the card's slide, so the
        // wait must outlast LevelSwaperView.SwappingTime: 0.45 against 0.35 leaves 0.1 s at rest.
        // Change the two together.
        unlock.SequenceDelay = 0.45f;
        unlock.LockScalingEase = Ease.InBack;
        unlock.FadingEase = Ease.OutQuad;
        unlock.ButtonScalingEase = Ease.OutBack;
        return go;
    });

    /// <summary>A pip of the sub-level bar; its own picture (green with a tick) marks a level already won.</summary>
    public static readonly Template Pip = new("LevelPip", () =>
    {
        var go = new GameObject("LevelPip");
        RectTransform.Ensure(go).SizeDelta = new Vector2(92f, 92f);
        var image = go.AddComponent<Image>();
        // MainMenuLevelBar.SetLevel changes the picture only from the reached level on, so this
        // one must be the won picture. With 5 levels and level 3 reached, pips 1 and 2 keep it.
        image.Sprite = SpriteLibrary.Get(PipDoneSprite);
        image.RaycastTarget = false;
        go.AddComponent<MainMenuLevelBarElement>().Img = image;
        return go;
    });

    public static readonly Template Card = new(CardName, BuildCard);

    /// <summary>Paint the menu's own pictures, once per process.</summary>
    public static void RegisterSprites()
    {
        // The guards let a later game run in the same process reuse the pictures instead of
        // painting them again.
        if (!SpriteLibrary.TryGet(PadlockSprite, out _)) SpriteLibrary.Register(PaintPadlock());
        if (!SpriteLibrary.TryGet(PipDoneSprite, out _)) SpriteLibrary.Register(PaintDonePip());
        if (!SpriteLibrary.TryGet(PipActiveSprite, out _)) SpriteLibrary.Register(PaintActivePip());
        if (!SpriteLibrary.TryGet(PipInactiveSprite, out _)) SpriteLibrary.Register(PaintInactivePip());
    }

    private static GameObject ModeObject<T>(string name) where T : AbstractSwapingModeAnimation, new()
    {
        var go = new GameObject(name);
        // The object only carries the animation component and draws nothing itself, so it takes no
        // room on the card.
        RectTransform.Ensure(go).SizeDelta = Vector2.Zero;
        go.AddComponent<T>();
        return go;
    }

    /// <summary>
    /// Creation order is drawing order: whatever is made before Fade is dimmed by it, and the
    /// ribbon, lock, hint and confetti made after it stay on top.
    /// </summary>
    private static GameObject BuildCard()
    {
        var go = new GameObject(CardName);
        RectTransform.Ensure(go).Place(UiAnchor.MiddleCenter, Vector2.Zero, CardSize);
        var t = go.Transform;

        // A crust-coloured frame round a paper face.
        var frame = go.AddComponent<Image>();
        frame.Color = UiTheme.Crust;
        frame.CornerRadius = CardRadius;
        frame.ShadowColor = UiTheme.Shadow;
        frame.ShadowOffset = new Vector2(0f, -16f);
        // The face is inset by 16 on each side, so its corner radius is reduced as well, from 48
        // to 34, to keep the frame about equally wide round the corners.
        var face = UiFactory.CreateImage(t, "Face", UiTheme.Paper, CardRadius - 14f);
        face.RaycastTarget = false;
        face.RectTransform.Stretch(16f, 16f, 16f, 16f);

        var pictureFrame = UiFactory.CreateImage(t, "PictureFrame", UiTheme.Cocoa.WithAlpha(0.85f), 30f);
        pictureFrame.RaycastTarget = false;
        pictureFrame.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, 200f), PictureSize + new Vector2(24f, 24f));
        var picture = UiFactory.CreateImage(t, "Picture", Color.White);
        picture.RaycastTarget = false;
        picture.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, 200f), PictureSize);

        var levelInfo = UiFactory.CreateText(t, "LevelInfo", "", 62f, UiTheme.Cocoa);
        levelInfo.Bold = true;
        levelInfo.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, -180f), new Vector2(700f, 80f));

        var barRect = UiFactory.CreateRect(t, "LevelBar");
        barRect.Place(UiAnchor.MiddleCenter, new Vector2(0f, -272f), new Vector2(720f, 100f));
        var row = barRect.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Pips are 92 wide, so six need 6 * 92 + 5 * 26 = 682 of the bar's 720 units; seven would
        // need 800.
        row.Spacing = 26f;
        row.ChildAlignment = UiAnchor.MiddleCenter;
        var bar = barRect.GameObject.AddComponent<MainMenuLevelBar>();
        bar.TxtLevelInfo = levelInfo;
        bar.Element = Pip;
        bar.SpriteActive = SpriteLibrary.Get(PipActiveSprite);
        bar.SpriteUnActive = SpriteLibrary.Get(PipInactiveSprite);
        bar.SpriteDone = SpriteLibrary.Get(PipDoneSprite);
        // Without the catalogue the bar logs an error and returns before it writes the level text
        // or makes a pip.
        bar.LevelsSetup = Resources.Load<LevelsSetup>(LevelsSetup.ResourcePath);

        var play = UiFactory.CreateButton(t, PlayButtonName, "Play", new Vector2(560f, 170f), UiTheme.Leaf, fontSize: 88f);
        // The corner radius of 85 set below is half the height of 170, which rounds the ends
        // fully; keep them in step.
        play.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, -440f), new Vector2(560f, 170f));
        ((Image)play.TargetGraphic!).CornerRadius = 85f;
        ScaleTouchBtn.AddTo(play);

        // The veil lets the pointer through: after an unlock it stays, fully clear, over the play button.
        var fade = UiFactory.CreateImage(t, "Fade", UiTheme.Cocoa.WithAlpha(0.6f), CardRadius);
        fade.RaycastTarget = false;
        fade.RectTransform.Stretch();

        // The title and the lock stay bright over the veil.
        var ribbon = UiFactory.CreateImage(t, "TitleRibbon", UiTheme.Tomato, 56f);
        ribbon.RaycastTarget = false;
        ribbon.ShadowColor = UiTheme.Shadow;
        ribbon.ShadowOffset = new Vector2(0f, -6f);
        // Spans y 464 to 576, between the top of the picture frame at 443 and the card's edge at
        // 590.
        ribbon.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, 520f), new Vector2(600f, 112f));
        var title = UiFactory.CreateText(ribbon.Transform, "Title", "", 66f, UiTheme.Cream);
        title.Bold = true;
        title.ShadowOffset = new Vector2(0f, -3f);
        title.RectTransform.Stretch();

        var lockIcon = UiFactory.CreateImage(t, "Lock", Color.White, 0f, SpriteLibrary.Get(PadlockSprite));
        lockIcon.RaycastTarget = false;
        lockIcon.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, 200f), new Vector2(300f, 300f));

        // Where Play would be: a closed card has none.
        var hint = UiFactory.CreateText(t, "Hint", "", 56f, UiTheme.Butter);
        hint.Bold = true;
        hint.LineSpacing = 1.1f;
        hint.ShadowOffset = new Vector2(0f, -3f);
        // Covers nearly the same area as the play button, y -530 to -360 against -525 to -355.
        // Both exist on every card, and IconPrototype hands both to the mode animation.
        hint.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, -445f), new Vector2(640f, 170f));

        var confetti = UiFactory.CreateParticles(t, "Confetti", UiTheme.Butter, 26f);
        confetti.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, 200f), new Vector2(10f, 10f));
        // Keeps the confetti on game time, like the pulse it accompanies.
        confetti.UseUnscaledTime = false;
        confetti.BurstCount = 48;
        confetti.EndColor = UiTheme.Carrot.WithAlpha(0f);
        confetti.SpeedMin = 500f;
        confetti.SpeedMax = 1200f;
        confetti.Spread = 150f;
        confetti.Gravity = -1500f;
        confetti.Lifetime = 1.1f;

        // The whole card swells: 0.2 s in, up to 1.15 and back over 0.6 s, confetti at 0.4 s at the top.
        var win = go.AddComponent<LevelPrototypeWinAnimation>();
        // The frame image sits on the card's root object, so scaling its transform carries all the
        // children along.
        win.LocationIcon = frame;
        win.Particles = confetti;
        // The time is split in two halves: after the 0.2 s delay the card grows for 0.3 s, peaks
        // at 0.5 s and is back at 0.8 s. ParticlesTiming counts from Play, so the confetti starts
        // 0.1 s before the peak. The whole pulse must fit into LevelSwaperView.WinSwapDelay, 1.2
        // s.
        win.ScalingTime = 0.6f;
        win.StartDelay = 0.2f;
        win.ParticlesTiming = 0.4f;
        win.ScalingValue = new Vector3(1.15f, 1.15f, 1f);

        // IconPrototype skips a picture, bar, button or text that is null, so an assignment
        // forgotten here shows up as a blank part, not as an error.
        var card = go.AddComponent<IconPrototype>();
        card.Icon = picture;
        card.Mask = fade;
        card.Lock = lockIcon;
        card.LevelBar = bar;
        card.Button = play;
        card.LocationTitle = title;
        card.SuggestionText = hint;
        card.WinAnimation = win;
        // Keys and values pair up by position, so add them in step. OnAfterDeserialize must come
        // after the last Add, since it builds the lookup that IconPrototype queries from these two
        // lists.
        card.SwappingAnimations.Keys.Add(SwapingMode.Default);
        card.SwappingAnimations.Values.Add(DefaultMode);
        card.SwappingAnimations.Keys.Add(SwapingMode.Unlock);
        card.SwappingAnimations.Values.Add(UnlockMode);
        card.SwappingAnimations.OnAfterDeserialize();
        return go;
    }

    private static Sprite PaintPadlock()
    {
        const int size = 256;
        var p = new SpritePainter(size, size);
        var metal = new Color(0.62f, 0.6f, 0.58f);
        var gold = UiTheme.Butter;
        var rim = Color.Lerp(UiTheme.Carrot, UiTheme.Cocoa, 0.35f);
        // The shackle: the upper half of a thick ring, with short legs down into the body.
        p.Fill(q => Sdf.Intersect(Sdf.Ring(q, new Vector2(128f, 150f), 58f, 26f), 120f - q.Y), UiTheme.Cocoa);
        // Each fill paints over the one before: the same shape in a thinner ring leaves the cocoa
        // showing as an outline. The term 120 - q.Y is negative, meaning inside, only above y 120,
        // which cuts the ring 30 below its centre.
        p.Fill(q => Sdf.Intersect(Sdf.Ring(q, new Vector2(128f, 150f), 58f, 16f), 120f - q.Y), metal);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(128f, 86f), new Vector2(96f, 74f), 26f), UiTheme.Cocoa);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(128f, 86f), new Vector2(88f, 66f), 20f), rim);
        // Smaller than the rim and centred 4 higher, so the rim shows wider below than above.
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(128f, 90f), new Vector2(84f, 60f), 18f), gold);
        p.Fill(q => Sdf.Union(Sdf.Circle(q, new Vector2(128f, 100f), 17f),
            Sdf.RoundedBox(q, new Vector2(128f, 72f), new Vector2(7f, 22f), 4f)), UiTheme.Cocoa);
        // Must be the name RegisterSprites tests, or its guard would not find the picture.
        return p.ToSprite(PadlockSprite);
    }

    /// <summary>
    /// Pixels of the painted square. The centre follows this value, but the radii and the tick's
    /// points are fixed numbers, so they need rescaling with it.
    /// </summary>
    private const int PipSize = 96;

    /// <summary>A won level: green, ticked.</summary>
    private static Sprite PaintDonePip()
    {
        var c = new Vector2(PipSize / 2f, PipSize / 2f);
        var p = new SpritePainter(PipSize, PipSize);
        p.Fill(q => Sdf.Circle(q, c, 44f), Color.Lerp(UiTheme.Leaf, UiTheme.Cocoa, 0.25f));
        p.Fill(q => Sdf.Circle(q, c, 40f), UiTheme.Leaf);
        // Two strokes sharing the point (42, 34): a short one down from the left and a long one up
        // to the right, joined into one shape.
        p.Fill(q => Sdf.Union(Sdf.Capsule(q, new Vector2(28f, 50f), new Vector2(42f, 34f), 6f),
            Sdf.Capsule(q, new Vector2(42f, 34f), new Vector2(70f, 64f), 6f)), UiTheme.Cream);
        return p.ToSprite(PipDoneSprite);
    }

    /// <summary>The reached level: an orange ring.</summary>
    private static Sprite PaintActivePip()
    {
        var c = new Vector2(PipSize / 2f, PipSize / 2f);
        var p = new SpritePainter(PipSize, PipSize);
        p.Fill(q => Sdf.Circle(q, c, 46f), UiTheme.Carrot);
        // Successive smaller discs leave an orange ring from radius 30 to 46, a cream gap and an
        // orange dot of radius 16.
        p.Fill(q => Sdf.Circle(q, c, 30f), UiTheme.Cream);
        p.Fill(q => Sdf.Circle(q, c, 16f), UiTheme.Carrot);
        return p.ToSprite(PipActiveSprite);
    }

    /// <summary>A level ahead: grey.</summary>
    private static Sprite PaintInactivePip()
    {
        var c = new Vector2(PipSize / 2f, PipSize / 2f);
        var p = new SpritePainter(PipSize, PipSize);
        // A radius of 34 on the same square, against 44 and 46, makes levels ahead look smaller
        // while every pip keeps an equal slot in the row.
        p.Fill(q => Sdf.Circle(q, c, 34f), Grey);
        p.Fill(q => Sdf.Circle(q, c, 26f), Color.Lerp(Grey, UiTheme.Cream, 0.35f));
        return p.ToSprite(PipInactiveSprite);
    }
}
