/*
 * Builds the level's on-screen controls in code and wires each widget to the component that drives
 * it. Register only passes on two build methods: the popup's as a resource template under a path,
 * the level's as a part of the main scene. When the level part runs, BuildHud makes the canvas,
 * lets private helpers build one widget group each, and stores what they return on the
 * UIController. BuildLevelPart then hands the controller, wave view and deck to the scene's
 * context and services. The class holds constants and no changing state, so whatever is built is
 * reached through those references.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The level's heads-up display and its settings popup: the top bar (level badge, wave counter with the spawn
/// bar under it, money counter, menu and settings buttons) and the deck bar along the bottom.
/// </summary>
public static class HudContent
{
    /// <summary>
    /// Made from the type's name, so renaming the popup class changes this path as well; code that
    /// opens the popup should use the constant, not a copied string.
    /// </summary>
    public const string SettingsPopUpPath = PopUpService.TemplateFolder + nameof(SettingsPopUp);

    /// <summary>Under the popups (10), over the joystick (-100).</summary>
    public const int HudSortOrder = 0;

    /// <summary>Quick enough to follow a burst of spawns, slow enough to read as a fill.</summary>
    public const float SlidingTime = 0.25f;

    public const float SettingsAnimatingTime = 0.3f;

    /// <summary>
    /// Both builders are passed as delegates, not called here, so registering creates no popup and
    /// no display.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        runtime.Resources.Register(SettingsPopUpPath, new Template(nameof(SettingsPopUp), BuildSettingsPopUp));
        MainScene.AddPart(runtime, BuildLevelPart);
    }

    private static void BuildLevelPart(MainSceneParts parts)
    {
        // Must come first: the view from the out parameter and the deck stored on the controller
        // are both handed on below.
        var ui = BuildHud(out var progressView);
        parts.Context.UIService = ui;
        parts.ProgressService.ProgressView = progressView;
        // The real deck replaces the catalogue holder the placement controller was given.
        parts.WorldService.cardsDeck = ui.CardsDeck;
    }

    /// <summary>The display's canvas with every part wired to its controller.</summary>
    public static UIController BuildHud(out ProgressView progressView)
    {
        var canvas = UiFactory.CreateCanvas("HudCanvas", HudSortOrder);
        var root = UiFactory.CreateRect(canvas.Transform, "UI");
        root.Stretch();
        var ui = root.GameObject.AddComponent<UIController>();

        // A strip without height along the top edge: the anchors span the full width at y = 1 and
        // the size delta is zero. The bar hangs from it and so stays with the top edge at any
        // screen height.
        var topAnchor = UiFactory.CreateRect(root.Transform, "TopAnchor");
        topAnchor.SetAnchorsPivot(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        topAnchor.SizeDelta = Vector2.Zero;
        topAnchor.AnchoredPosition = Vector2.Zero;

        var topBar = UiFactory.CreateRect(topAnchor.Transform, "TopBar");
        // The children's offsets are chosen for this width: the badge holder, 200 wide at -420,
        // reaches -520, the bar's left edge, and the gear, 110 wide at 460, reaches 515 of 520.
        // Widen a child or narrow the bar only with those sums in mind.
        topBar.SizeDelta = new Vector2(1040f, 260f);
        topBar.AnchoredPosition = new Vector2(0f, UIController.TopBarY);
        topBar.GameObject.AddComponent<SafeAreaTopResizer>();
        ui.TopBar = topBar.Transform;

        ui.LocalLevelView = BuildLevelBadge(topBar.Transform);
        progressView = BuildWaveCounter(topBar.Transform);
        ui.CounterMoney = BuildMoneyCounter(topBar.Transform);
        // Starts hidden; the controller keeps the reference through which it can be switched on
        // later.
        ui.CounterMoney.SetActive(false);
        // The door's counter sits under the money, clear of the wave counter in the middle.
        ui.VisitorsCounter = EnemiesContent.BuildVisitorsCounter(topBar.Transform);
        // The money panel is 76 tall around -70, so it ends at -108. A counter centred on -160
        // clears it as long as it is no taller than 104.
        RectTransform.Ensure(ui.VisitorsCounter.GameObject).AnchoredPosition = new Vector2(400f, -160f);

        var home = UiFactory.CreateIconButton(topBar.Transform, "MainMenuButton", SpriteLibrary.Home, 100f, UiTheme.Leaf);
        home.RectTransform.AnchoredPosition = new Vector2(340f, 45f);
        home.GameObject.AddComponent<MainMenuSwitcher>();

        var gear = UiFactory.CreateIconButton(topBar.Transform, "SettingsButton", SpriteLibrary.Gear, 110f, UiTheme.Carrot);
        gear.RectTransform.AnchoredPosition = new Vector2(460f, 45f);
        ScaleTouchBtn.AddTo(gear);
        var settings = gear.GameObject.AddComponent<Settings>();
        gear.OnClick.AddListener(settings.OpenSettingPopUp);
        ui.Settings = settings;

        // The mirror of the top strip: full width at y = 0, no height, with the deck as its child.
        var bottomAnchor = UiFactory.CreateRect(root.Transform, "BottomAnchor");
        bottomAnchor.SetAnchorsPivot(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        bottomAnchor.SizeDelta = Vector2.Zero;
        bottomAnchor.AnchoredPosition = Vector2.Zero;

        // Resources come from the current runtime, not from a parameter, so a runtime must be
        // current whenever this method is called.
        var deck = CardsContent.BuildDeck(bottomAnchor.Transform, EngineRuntime.Current.Resources);
        ui.CardsDeck = deck;
        ui.Cards = deck.GameObject;
        ui.Cards.SetActive(false);

        return ui;
    }

    /// <summary>
    /// Stacks a round level badge over an experience pill. The disc covers y from -23 to 113 and
    /// the pill from -90 to -34, which leaves 11 units between them inside the 240-unit holder.
    /// </summary>
    private static LocalLevelView BuildLevelBadge(Transform parent)
    {
        var holder = UiFactory.CreateRect(parent, "LocalLevel");
        holder.SizeDelta = new Vector2(200f, 240f);
        holder.AnchoredPosition = new Vector2(-420f, 0f);
        var view = holder.GameObject.AddComponent<LocalLevelView>();

        // The corner radius shapes only the drop shadow here: half the badge's size keeps it round like the disc.
        var badge = UiFactory.CreateImage(holder.Transform, "Badge", UiTheme.Butter, 68f, SpriteLibrary.Get(SpriteLibrary.Circle));
        badge.ShadowColor = UiTheme.Shadow;
        badge.ShadowOffset = new Vector2(0f, -6f);
        badge.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, 45f), new Vector2(136f, 136f));
        var star = UiFactory.CreateImage(badge.Transform, "Star", UiTheme.Carrot.WithAlpha(0.35f), 0f, SpriteLibrary.Get(SpriteLibrary.Star));
        // Pure decoration, so it is kept from catching touches.
        star.RaycastTarget = false;
        star.RectTransform.Stretch(14f, 14f, 14f, 14f);
        view.LevelText = UiFactory.CreateText(badge.Transform, "Level", "0", 64f, UiTheme.Cocoa);
        view.LevelText.Bold = true;
        view.LevelText.RectTransform.Stretch();

        var pill = UiFactory.CreateImage(holder.Transform, "ExpPill", UiTheme.Cocoa, 28f);
        pill.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, -62f), new Vector2(180f, 56f));
        view.ExpText = UiFactory.CreateText(pill.Transform, "Exp", "0/5", 36f, UiTheme.Cream);
        view.ExpText.Bold = true;
        view.ExpText.Wrap = false;
        // With wrapping off, a long text such as "120/500" stays on one line and may shrink from
        // 36 down to 20 to fit the 160 units left by the side margins.
        view.ExpText.BestFit = true;
        view.ExpText.MinFontSize = 20f;
        view.ExpText.RectTransform.Stretch(10f, 0f, 10f, 0f);
        return view;
    }

    private static ProgressView BuildWaveCounter(Transform parent)
    {
        var panel = UiFactory.CreatePanel(parent, "WaveCounter", new Vector2(430f, 180f));
        panel.RectTransform.AnchoredPosition = new Vector2(-20f, 10f);
        var view = panel.GameObject.AddComponent<ProgressView>();
        view.WaveCounter = UiFactory.CreateText(panel.Transform, "Label", "Get ready!", 56f, UiTheme.Cocoa);
        view.WaveCounter.Bold = true;
        view.WaveCounter.RectTransform.Place(UiAnchor.UpperCenter, new Vector2(0f, -14f), new Vector2(400f, 90f));

        var slider = UiFactory.CreateSlider(panel.Transform, "SpawnBar", new Vector2(370f, 36f), UiTheme.Tomato);
        // The bar ends 66 units above the panel's bottom and the label 104 below its top, so 10 of
        // the 180 units remain between them.
        slider.RectTransform.Place(UiAnchor.LowerCenter, new Vector2(0f, 30f), new Vector2(370f, 36f));
        var bar = panel.GameObject.AddComponent<WaveInnerProgressView>();
        bar.WaveProgressSlider = slider;
        bar.SlidingTime = SlidingTime;
        return view;
    }

    private static GameObject BuildMoneyCounter(Transform parent)
    {
        var panel = UiFactory.CreatePanel(parent, "CounterMoney", new Vector2(230f, 76f));
        // Half the panel's height of 76, which makes both ends fully round; change the two
        // together.
        panel.CornerRadius = 38f;
        panel.RectTransform.AnchoredPosition = new Vector2(400f, -70f);
        var coin = UiFactory.CreateImage(panel.Transform, "Coin", UiTheme.Butter, 0f, SpriteLibrary.Get(SpriteLibrary.Coin));
        coin.RaycastTarget = false;
        coin.RectTransform.Place(UiAnchor.MiddleLeft, new Vector2(12f, 0f), new Vector2(58f, 58f));
        var amount = UiFactory.CreateText(panel.Transform, "Amount", "0", 44f, UiTheme.Cocoa, UiAnchor.MiddleRight);
        amount.Bold = true;
        // The coin ends at 12 + 58 = 70, so a left margin of 80 keeps the amount 10 units clear of
        // it however many digits fill the space.
        amount.RectTransform.Stretch(80f, 0f, 26f, 0f);
        return panel.GameObject;
    }

    /// <summary>The settings popup: a dimmed screen, the panel with the three switches, the damage-number toggle, home and close.</summary>
    public static GameObject BuildSettingsPopUp()
    {
        var root = new GameObject(nameof(SettingsPopUp));
        RectTransform.Ensure(root).Stretch();
        var popup = root.AddComponent<SettingsPopUp>();
        // Its own close never hides it, and a parked one would open unpaused at scale 0: a fresh one each time.
        popup.MustBeDestroyed = true;
        popup.AnimatingTime = SettingsAnimatingTime;
        popup.ScalingEase = Ease.OutBack;

        var dim = UiFactory.CreateImage(root.Transform, "Dim", UiTheme.Dim);
        dim.RectTransform.Stretch();

        var panel = UiFactory.CreatePanel(root.Transform, "Menu", new Vector2(820f, 960f));
        panel.RectTransform.AnchoredPosition = new Vector2(0f, 60f);
        // Only the panel is given as the menu; the dim is its sibling, not its child, so scaling
        // the menu leaves the dim at full size.
        popup.Menu = panel.Transform;

        var title = UiFactory.CreateText(panel.Transform, "Title", "Settings", UiTheme.TitleSize + 10f, UiTheme.Cocoa);
        title.Bold = true;
        title.RectTransform.Place(UiAnchor.UpperCenter, new Vector2(0f, -40f), new Vector2(600f, 100f));

        var close = UiFactory.CreateIconButton(panel.Transform, "CloseButton", SpriteLibrary.Cross, 110f, UiTheme.Tomato);
        // Positive offsets from the upper right corner push the button 30 units out over the
        // panel's edge.
        close.RectTransform.Place(UiAnchor.UpperRight, new Vector2(30f, 30f), new Vector2(110f, 110f));
        close.OnClick.AddListener(popup.Close);
        ScaleTouchBtn.AddTo(close);

        // The three switches stand 250 apart. Their captions are 240 wide, so neighbours keep 10
        // units between them; a wider caption needs a wider step.
        popup.SoundsButton = BuildSwitch(panel.Transform, "SoundsButton", "Sound", SpriteLibrary.Speaker, -250f);
        popup.MusicButton = BuildSwitch(panel.Transform, "MusicButton", "Music", SpriteLibrary.Note, 0f);
        popup.VibrationButton = BuildSwitch(panel.Transform, "VibrationButton", "Vibration", SpriteLibrary.Vibration, 250f);

        var toggle = UiFactory.CreateToggle(panel.Transform, "DamageTextToggle", "Damage numbers", true, 84f);
        // Passes the toggle's own size back in, so placing it keeps the size it was created with.
        toggle.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(0f, -140f), toggle.RectTransform.SizeDelta);
        popup.DamageTextToggle = toggle;

        var home = UiFactory.CreateButton(panel.Transform, "HomeButton", "Home", new Vector2(420f, 130f), UiTheme.Leaf, fontSize: 56f);
        home.RectTransform.Place(UiAnchor.LowerCenter, new Vector2(0f, 60f), new Vector2(420f, 130f));
        popup.HomeButton = home;
        ScaleTouchBtn.AddTo(home);
        return root;
    }

    /// <summary>
    /// Makes one captioned icon switch at the given x and returns its observable part, which the
    /// popup stores.
    /// </summary>
    private static ObservableButton BuildSwitch(Transform panel, string name, string label, string sprite, float x)
    {
        var button = UiFactory.CreateIconButton(panel, name, sprite, 170f, UiTheme.Carrot);
        button.RectTransform.Place(UiAnchor.MiddleCenter, new Vector2(x, 150f), new Vector2(170f, 170f));
        // Relies on the icon button having a child named "Icon" that carries an Image; without it,
        // building the popup fails here or at a later use of the icon.
        var icon = button.Transform.Find("Icon")!.GetComponent<Image>()!;
        ScaleTouchBtn.AddTo(button);
        var observable = button.GameObject.AddComponent<ObservableButton>();
        observable.Button = button;
        observable.StateImage = icon;
        observable.EnabledSprite = HudSprites.On(sprite);
        observable.DisabledSprite = HudSprites.Off(sprite);
        // Called last, once the button, image and both sprites are set, so the starting state has
        // all it needs to be shown.
        observable.Initialize(true);

        var caption = UiFactory.CreateText(button.Transform, "Caption", label, 40f, UiTheme.Cocoa);
        // A child of the button, so it moves and scales with it. Its bottom lies 70 below the
        // button's edge and it is 56 tall, which leaves a gap of 14.
        caption.RectTransform.Place(UiAnchor.LowerCenter, new Vector2(0f, -70f), new Vector2(240f, 56f));
        return observable;
    }
}
