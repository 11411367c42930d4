/*
 * Builds the end-of-level popups in code, each as a root with a full-screen dim, a centred panel
 * on it and the popup's component on the root. The builders share the small helpers at the end for
 * panel, title, bar, burst and buttons, then hand the created parts to the popup and to an
 * animation or view component on the panel. OutcomeSprites.Register has to run before the win menu
 * is built, because its checker and hat are looked up by name; OutcomeContent does this before it
 * registers the templates.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The templates of the end-of-level popups. Each popup lies over a full-screen dim that takes the pointer, so
/// the stick and the cards cannot be used behind it, with a cream panel as on the rest of the interface.
/// </summary>
public static class OutcomeTemplates
{
    // Lose: the chef's fall shows before the menu; the bar slides in after a breath and the cross pops.
    public const float LoseOpeningDelay = 1.5f;
    public const float LoseMenuScalingTime = 0.35f;
    /// <summary>
    /// Counted from the end of the panel's grow, whose completion starts the bar's sequence: 0.35 +
    /// 0.2 puts the first slide about 0.55 seconds of real time after the menu starts.
    /// </summary>
    public const float LoseAnimationStartDelay = 0.2f;
    public const float LoseAnimationsInterval = 0.2f;
    public const float LoseSlidingTime = 0.6f;
    /// <summary>
    /// Also sets the burst: LooseProgressAnimation waits half of it, 0.4 * 0.5 = 0.2 seconds,
    /// before it plays the particles.
    /// </summary>
    public const float LoseCrossScalingTime = 0.4f;
    public const Ease LoseCrossScalingEase = Ease.OutBack;

    // Win: a second for the last vegetable's burst, then the same rhythm as the lose menu.
    public const float WinDelayToOpenMenu = 1f;
    public const float WinMenuScalingTime = 0.35f;
    public const float WinAnimationsInterval = 0.2f;
    public const float WinSlidingTime = 0.6f;
    public const float WinCookerScalingTime = 0.4f;
    public const Ease WinCookerScalingEase = Ease.InBack;

    public const float DeathAnimatingTime = 0.3f;
    public const Ease DeathScalingEase = Ease.OutBack;

    public const float CompleteScalingTime = 0.4f;
    public const float CompleteParticlesDelay = 0.2f;
    /// <summary>
    /// The star is built 300 units wide, so it comes to rest at 300 * 1.2 = 360; OutBack carries it
    /// a little past that on the way.
    /// </summary>
    public static readonly Vector3 CompleteScaleValue = new(1.2f);

    /// <summary>The cover over a revive that is not offered: a grey translucent plate.</summary>
    public static readonly Color CoverColor = new(0.45f, 0.42f, 0.40f, 0.94f);

    private static readonly Vector2 ButtonSize = new(360f, 140f);
    // The lose cross and the win checker stand in the same place, with their burst behind them.
    private static readonly Vector2 BadgeAt = new(0f, -330f);
    private static readonly Vector2 BadgeSize = new(260f, 260f);

    /// <summary>
    /// Each template pairs the popup's type name with its builder. OutcomeContent forms the
    /// resource path from the same nameof, so renaming a popup class changes both together.
    /// </summary>
    public static Template LooseMenu { get; } = new(nameof(LooseMenuPopUp), BuildLooseMenu);
    public static Template WinMenu { get; } = new(nameof(WinMenuPopUp), BuildWinMenu);
    public static Template DeathMenu { get; } = new(nameof(PopUpDeathMenu), BuildDeathMenu);
    public static Template LocationComplete { get; } = new(nameof(LocationCompletePopUp), BuildLocationComplete);

    public static GameObject BuildLooseMenu()
    {
        var root = Root(nameof(LooseMenuPopUp));
        var popup = root.AddComponent<LooseMenuPopUp>();
        // Every opening must run its start again (a second death after a revive).
        popup.MustBeDestroyed = true;
        popup.MenuScalingTime = LoseMenuScalingTime;

        var panel = Panel(root, new Vector2(880f, 1120f));
        Title(panel, "Level failed", UiTheme.Tomato);

        var cross = Icon(panel.Transform, "Cross", UiTheme.Tomato, SpriteLibrary.Cross, UiAnchor.UpperCenter, BadgeAt, BadgeSize);
        var particles = Burst(panel, "CrossParticles", UiTheme.Tomato, BadgeAt, SpriteLibrary.Circle);

        var waveText = ProgressText(panel);
        var slider = ProgressBar(panel, UiTheme.Tomato);

        // Two 360-wide buttons centred at -200 and 200 span -380 to -20 and 20 to 380, which
        // leaves a gap of 40 between them and 60 to each side of the 880 panel.
        var revive = IconButton(panel, "ReviveButton", "Revive", SpriteLibrary.Heart, UiTheme.Leaf, new Vector2(-200f, 100f));
        var menu = IconButton(panel, "MenuButton", "Menu", SpriteLibrary.Home, UiTheme.Carrot, new Vector2(200f, 100f));

        // A sibling drawn over the button, so it takes the touches the button would get.
        var cover = UiFactory.CreateImage(panel.Transform, "ReviveButtonFade", CoverColor, UiTheme.Radius);
        cover.RaycastTarget = true;
        // Uses the revive button's own position, 12 units wider and taller so that none of the
        // button shows at its edges. Move or resize the two together.
        cover.RectTransform.Place(UiAnchor.LowerCenter, new Vector2(-200f, 100f), ButtonSize + new Vector2(12f, 12f));
        var lockIcon = Icon(cover.Transform, "Lock", UiTheme.Cream, SpriteLibrary.Lock, UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(90f, 90f));
        lockIcon.PreserveAspect = true;
        // Until an opening offers it, revive is covered and does nothing.
        revive.Interactable = false;

        // The popup drives this in two steps: Initialize hides the cross before the panel grows,
        // and InitializeAnimation runs the bar once the grow is complete.
        var animation = panel.GameObject.AddComponent<LooseProgressAnimation>();
        animation.SlidingTime = LoseSlidingTime;
        animation.CrossScalingTime = LoseCrossScalingTime;
        animation.AnimationsInterval = LoseAnimationsInterval;
        animation.AnimationStartDelay = LoseAnimationStartDelay;
        animation.CrossScalingEase = LoseCrossScalingEase;
        animation.ProgressSlider = slider;
        animation.CrossIcon = cross;
        animation.CrossParticles = particles;

        popup.WaveText = waveText;
        popup.ReviveButton = revive;
        popup.MenuButton = menu;
        // LooseMenuPopUp.Initialize switches the cover and the button's Interactable together, so
        // both references are needed for an offered revive to be visible and usable.
        popup.ReviveButtonFade = cover;
        // The panel grows from zero and not the root, so the dim covers the full screen from the
        // first moment. Without this reference the popup's Start returns before the tween whose
        // completion starts the bar.
        popup.Menu = panel.GameObject;
        popup.LooseProgressAnimation = animation;
        return root;
    }

    public static GameObject BuildWinMenu()
    {
        var root = Root(nameof(WinMenuPopUp));
        var popup = root.AddComponent<WinMenuPopUp>();
        popup.MustBeDestroyed = true;
        popup.MenuScalingTime = WinMenuScalingTime;

        var panel = Panel(root, new Vector2(880f, 1120f));
        Title(panel, "Level complete!", UiTheme.Leaf);

        // White leaves the painted colours of the picture as they are, unlike the lose cross,
        // which gets its colour from the tint. The checker starts idle; the lit picture is handed
        // to the animation below.
        var checker = Icon(panel.Transform, "Checker", Color.White, OutcomeSprites.CheckerIdle, UiAnchor.UpperCenter, BadgeAt, BadgeSize);
        var particles = Burst(panel, "CheckerParticles", UiTheme.Butter, BadgeAt, SpriteLibrary.Sparkle);

        var waveText = ProgressText(panel);
        var slider = ProgressBar(panel, UiTheme.Leaf);

        // The cook rides at the end of the bar and leaves once it is full.
        var cook = Icon(slider.Transform, "Cook", UiTheme.Carrot, SpriteLibrary.Circle, UiAnchor.MiddleRight, new Vector2(10f, 0f), new Vector2(130f, 130f));
        // A child of the cook, so it scales along with the disc. The insets of 18 leave it 130 -
        // 36 = 94 units square.
        var hat = UiFactory.CreateImage(cook.Transform, "Hat", Color.White, 0f, SpriteLibrary.Get(OutcomeSprites.ChefHat));
        hat.RaycastTarget = false;
        hat.PreserveAspect = true;
        hat.RectTransform.Stretch(18f, 18f, 18f, 18f);

        var next = IconButton(panel, "ContinueButton", "Continue", SpriteLibrary.ArrowRight, UiTheme.Leaf, new Vector2(0f, 100f), new Vector2(460f, 140f));

        var animation = panel.GameObject.AddComponent<WinProgressAnimation>();
        animation.SlidingTime = WinSlidingTime;
        animation.CookerScalingTime = WinCookerScalingTime;
        animation.AnimationsInterval = WinAnimationsInterval;
        animation.CookerScalingEase = WinCookerScalingEase;
        animation.ProgressSlider = slider;
        animation.ActiveCheckerSprite = SpriteLibrary.Get(OutcomeSprites.CheckerLit);
        animation.CheckerIcon = checker;
        animation.CookerIcon = cook;
        animation.CheckerParticles = particles;

        popup.WaveText = waveText;
        popup.ContinueButton = next;
        popup.Menu = panel.GameObject;
        popup.WinProgressAnimation = animation;
        return root;
    }

    /// <summary>
    /// Only the button is handed to the popup; the heart is decoration that nothing here keeps a
    /// reference to.
    /// </summary>
    public static GameObject BuildDeathMenu()
    {
        var root = Root(nameof(PopUpDeathMenu));
        var popup = root.AddComponent<PopUpDeathMenu>();
        popup.MustBeDestroyed = true;
        popup.AnimatingTime = DeathAnimatingTime;
        popup.ScalingEase = DeathScalingEase;

        var panel = Panel(root, new Vector2(760f, 760f));
        Title(panel, "Revive?", UiTheme.Tomato);
        Icon(panel.Transform, "Heart", UiTheme.Tomato, SpriteLibrary.Heart, UiAnchor.MiddleCenter, new Vector2(0f, 20f), new Vector2(220f, 220f));
        popup.ReviveButton = IconButton(panel, "ReviveButton", "Revive", SpriteLibrary.Heart, UiTheme.Leaf, new Vector2(0f, 90f), new Vector2(420f, 140f));
        return root;
    }

    public static GameObject BuildLocationComplete()
    {
        var root = Root(nameof(LocationCompletePopUp));
        var popup = root.AddComponent<LocationCompletePopUp>();
        popup.MustBeDestroyed = true;

        var panel = Panel(root, new Vector2(800f, 720f));
        Title(panel, "Kitchen complete!", UiTheme.Carrot);
        var star = Icon(panel.Transform, "Star", UiTheme.Butter, SpriteLibrary.Star, UiAnchor.MiddleCenter, new Vector2(0f, -60f), new Vector2(300f, 300f));
        // Burst places its emitter from the panel's top edge, so the position given here is only
        // provisional; the next call anchors it to the panel's middle, at the star's centre. Move
        // the star and this offset together.
        var sparkles = Burst(panel, "Sparkles", UiTheme.Butter, Vector2.Zero, SpriteLibrary.Sparkle);
        Centered(sparkles.RectTransform, UiAnchor.MiddleCenter, new Vector2(0f, -60f), new Vector2(10f, 10f));

        // LocationCompletePopUp has no members of its own, so the star and sparkles are wired to
        // this view instead.
        var view = panel.GameObject.AddComponent<LevelCompleteView>();
        view.ScalingTime = CompleteScalingTime;
        view.ParticlesDelay = CompleteParticlesDelay;
        view.ScalingEase = Ease.OutBack;
        view.ScaleValue = CompleteScaleValue;
        view.Icon = star;
        view.Particles = sparkles;
        return root;
    }

    // ---- parts ----

    private static GameObject Root(string name)
    {
        var root = new GameObject(name);
        RectTransform.Ensure(root).Stretch();
        // Created before the panel, since later siblings are drawn over earlier ones; in the other
        // order the dim would cover the menu and take its touches.
        var dim = UiFactory.CreateImage(root.Transform, "Dim", UiTheme.Dim);
        dim.RaycastTarget = true;
        dim.RectTransform.Stretch();
        return root;
    }

    private static Image Panel(GameObject root, Vector2 size)
    {
        var panel = UiFactory.CreatePanel(root.Transform, "Menu", size, UiTheme.Cream);
        // The middle pivot makes the panel grow about its own centre, 40 units above the middle of
        // the screen.
        Centered(panel.RectTransform, UiAnchor.MiddleCenter, new Vector2(0f, 40f), size);
        // A crust rim frames the cream card against the kitchen behind.
        var rim = UiFactory.CreateImage(panel.Transform, "Rim", UiTheme.Crust, 0f, SpriteLibrary.Get(SpriteLibrary.PanelOutline));
        // The rim spans nearly the whole panel, so it must let touches through. Sliced drawing
        // keeps its corners in shape on panels of different proportions, such as 880 by 1120 and
        // 800 by 720.
        rim.RaycastTarget = false;
        rim.Type = ImageType.Sliced;
        rim.RectTransform.Stretch(10f, 10f, 10f, 10f);
        return panel;
    }

    private static void Title(Image panel, string text, Color color)
    {
        var title = UiFactory.CreateText(panel.Transform, "Title", text, 84f, color);
        title.Bold = true;
        title.Wrap = false;
        title.BestFit = true;
        title.MinFontSize = 48f;
        // SizeDelta is the panel's real width only because Panel has already set both its anchors
        // to one point. The title gets 780 units on the 880 panel and 660 on the 760 one, and best
        // fit may shrink the text down to 48.
        title.RectTransform.Place(UiAnchor.UpperCenter, new Vector2(0f, -60f), new Vector2(panel.RectTransform.SizeDelta.X - 100f, 120f));
    }

    private static Text ProgressText(Image panel)
    {
        // Reads "Level Progress: 0/0" until the popup writes the real numbers; the lose menu keeps
        // it when there is no wave spawner.
        var text = UiFactory.CreateText(panel.Transform, "WaveText", LevelProgress.Text(0, 0), 54f, UiTheme.Cocoa);
        text.Wrap = false;
        text.RectTransform.Place(UiAnchor.UpperCenter, new Vector2(0f, -540f), new Vector2(780f, 80f));
        return text;
    }

    private static Slider ProgressBar(Image panel, Color fill)
    {
        var slider = UiFactory.CreateSlider(panel.Transform, "ProgressSlider", new Vector2(660f, 64f), fill);
        // Shifted 20 to the left to make room for the win menu's cook: the bar spans -350 to 310,
        // and the cook, centred 10 past its end and 130 wide, reaches 385, still inside the
        // panel's 440.
        slider.RectTransform.Place(UiAnchor.UpperCenter, new Vector2(-20f, -660f), new Vector2(660f, 64f));
        return slider;
    }

    private static UiParticleEmitter Burst(Image panel, string name, Color color, Vector2 at, string sprite)
    {
        var emitter = UiFactory.CreateParticles(panel.Transform, name, color, 46f);
        emitter.Sprite = SpriteLibrary.Get(sprite);
        emitter.BurstCount = 24;
        // The lose menu stops game time while it is open, so a burst on scaled time would stand
        // still there.
        emitter.UseUnscaledTime = true;
        Centered(emitter.RectTransform, UiAnchor.UpperCenter, at, new Vector2(10f, 10f));
        return emitter;
    }

    private static Button IconButton(Image panel, string name, string label, string icon, Color color, Vector2 at, Vector2? size = null)
    {
        // Without a size the button takes ButtonSize. The icon and label are laid out from the
        // height alone, so wider buttons only give the label more room.
        var s = size ?? ButtonSize;
        var button = UiFactory.CreateButton(panel.Transform, name, label, s, color, fontSize: 58f);
        button.RectTransform.Place(UiAnchor.LowerCenter, at, s);
        ScaleTouchBtn.AddTo(button);
        var text = button.Transform.Find("Label")?.GameObject.GetComponent<Text>();
        // For a height of 140 the icon is 70 square and centred 70 from the left edge, so it ends
        // at 105, just where the label's first inset of 140 * 0.75 starts. A button without a
        // "Label" child skips this step.
        text?.RectTransform.Stretch(s.Y * 0.75f, 6f, 24f, 6f);
        var image = Icon(button.Transform, "Icon", Color.White, icon, UiAnchor.MiddleLeft, new Vector2(s.Y * 0.5f, 0f), new Vector2(s.Y * 0.5f, s.Y * 0.5f));
        image.PreserveAspect = true;
        return button;
    }

    /// <summary>A picture that lets touches through to what lies under it.</summary>
    private static Image Icon(Transform parent, string name, Color color, string sprite, UiAnchor anchor, Vector2 at, Vector2 size)
    {
        var image = UiFactory.CreateImage(parent, name, color, 0f, SpriteLibrary.Get(sprite));
        image.RaycastTarget = false;
        Centered(image.RectTransform, anchor, at, size);
        return image;
    }

    /// <summary>Placed at an anchor with the pivot in the middle, so it grows and shrinks about its centre.</summary>
    private static void Centered(RectTransform rt, UiAnchor anchor, Vector2 at, Vector2 size)
    {
        // Both anchors share one point, so SizeDelta is the actual size and the position is the
        // centre's offset from that point. BadgeAt under UpperCenter puts the centre 330 below the
        // panel's top, and a height of 260 then spans 200 to 460.
        var p = RectTransform.AnchorPoint(anchor);
        rt.SetAnchorsPivot(p, p, new Vector2(0.5f));
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
    }
}
