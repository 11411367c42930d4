using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.RaylibBackend.Ui;

/// <summary>
/// A scene made only of UI toolkit pieces, to see and check the UI drawing: a panel with rich text, a button, a
/// slider, a toggle, icons and a masked strip on the main canvas, a square canvas letterboxed into the tall game image, and a
/// health bar on a world-space canvas.
/// </summary>
public static class UiScenes
{
    public const string UiCheck = "UiCheck";

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(UiCheck, BuildUiCheck);

    /// <summary>Where the check scene puts things, in canvas units of the 1080 x 1920 canvas (y up); a test builds it
    /// headless to know where to look.</summary>
    public static class Check
    {
        /// <summary>The engine's own plain style: the check shows the toolkit as it ships, whatever a game installed.</summary>
        public static readonly UiStyle Style = new();
        public static readonly Color Background = new(0.16f, 0.13f, 0.12f);
        public static readonly Vector2 PanelCenter = new(540f, 960f);
        public static readonly Vector2 PanelSize = new(860f, 1240f);
        public static readonly Vector2 ButtonCenter = new(540f, 700f);
        public static readonly Vector2 ButtonSize = new(520f, 150f);
        public static readonly Color ButtonColor = Style.Accent;
        public static readonly Vector2 SliderCenter = new(540f, 1030f);
        public static readonly Vector2 SliderSize = new(700f, 56f);
        public const float SliderValue = 0.65f;
        public static readonly Color SliderFill = Style.Positive;
        public static readonly Vector2 TitleCenter = new(540f, 1460f);
        public const string Title = "<b>Kitchen</b> <color=#E4572E>Siege</color>";
        public static readonly Vector2 BodyCenter = new(540f, 1250f);
        public static readonly Vector2 ToggleCenter = new(540f, 880f);
        public const float IconRow = 500f;
        /// <summary>The square canvas: 1080 x 1080 units, so the tall image shows it with bars above and below.</summary>
        public static readonly Vector2 SquareReference = new(1080f, 1080f);
        public static readonly Color Marker = new(1f, 0f, 1f);
        public const float MarkerSize = 60f;
        /// <summary>A masked window above the panel; its child strip is twice as wide and shows only inside it.</summary>
        public static readonly Vector2 MaskCenter = new(540f, 1750f);
        public static readonly Vector2 MaskSize = new(400f, 80f);
        /// <summary>A health bar on a world-space canvas below the panel: 300 x 50 units of 0.01 world units.</summary>
        public static readonly Vector3 WorldBar = new(0f, -4.6f, 10f);
        public static readonly Vector2 WorldBarSize = new(300f, 50f);
        public static readonly Color WorldBarFill = new Color(0.85f, 0.3f, 0.25f);
        public const float WorldBarValue = 0.5f;
    }

    public static void BuildUiCheck()
    {
        UiFactory.Style = Check.Style;
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>().ClearColor = Check.Background;

        // A bar over a 3-D spot, drawn through the camera.
        var bar = UiFactory.CreateWorldCanvas("Bar Canvas", Check.WorldBarSize, 0.01f);
        bar.Transform.Position = Check.WorldBar;
        var hp = UiFactory.CreateSlider(bar.Transform, "Health", Check.WorldBarSize, Check.WorldBarFill);
        hp.RectTransform.Stretch();
        hp.Value = Check.WorldBarValue;

        var canvas = UiFactory.CreateCanvas("Check Canvas");
        var root = canvas.Transform;

        var panel = UiFactory.CreatePanel(root, "Panel", Check.PanelSize);
        Place(panel.RectTransform, Check.PanelCenter);

        var title = UiFactory.CreateText(root, "Title", Check.Title, 92f);
        title.Wrap = false;
        Place(title.RectTransform, Check.TitleCenter, new Vector2(820f, 140f));

        var body = UiFactory.CreateText(root, "Body",
            "Vegetables march on the kitchen door. Place <b>traps</b>, keep the chef moving, and hold the gate.", 44f);
        body.Color = UiFactory.Style.Text.WithAlpha(0.85f);
        Place(body.RectTransform, Check.BodyCenter, new Vector2(720f, 220f));

        var slider = UiFactory.CreateSlider(root, "Progress", Check.SliderSize, Check.SliderFill);
        Place(slider.RectTransform, Check.SliderCenter);
        slider.Value = Check.SliderValue;

        var button = UiFactory.CreateButton(root, "Play", "Play", Check.ButtonSize, Check.ButtonColor, fontSize: 70f);
        Place(button.RectTransform, Check.ButtonCenter);

        var toggle = UiFactory.CreateToggle(root, "Sound", "Sound", isOn: true);
        Place(toggle.RectTransform, Check.ToggleCenter);

        var window = UiFactory.CreateRect(root, "Mask");
        Place(window, Check.MaskCenter, Check.MaskSize);
        window.GameObject.AddComponent<RectMask>();
        var strip = UiFactory.CreateImage(window.Transform, "Strip", Check.Marker);
        strip.RectTransform.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(Check.MaskSize.X * 2f, Check.MaskSize.Y));

        string[] icons = [SpriteLibrary.Star, SpriteLibrary.Heart, SpriteLibrary.Coin, SpriteLibrary.Lock, SpriteLibrary.Gear, SpriteLibrary.Hand];
        Color[] tints = [new Color(1f, 0.85f, 0.4f), new Color(0.85f, 0.3f, 0.25f), new Color(1f, 0.85f, 0.4f), UiFactory.Style.Text, UiFactory.Style.Track, Color.White];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = UiFactory.CreateImage(root, icons[i], tints[i], 0, SpriteLibrary.Get(icons[i]));
            Place(icon.RectTransform, new Vector2(540f + (i - 2.5f) * 120f, Check.IconRow), new Vector2(96f, 96f));
        }

        // A second canvas of another shape: the game image letterboxes it, so its corners show where it lies.
        var square = UiFactory.CreateCanvas("Square Canvas", sortOrder: 1);
        var scaler = square.GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = Check.SquareReference;
        scaler.ExpandOnTallScreens = false;
        var frame = UiFactory.CreateImage(square.Transform, "Frame", Check.Marker.WithAlpha(0.8f), 0, SpriteLibrary.Get(SpriteLibrary.PanelOutline));
        frame.RectTransform.Stretch();
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        foreach (var corner in new[] { UiAnchor.LowerLeft, UiAnchor.LowerRight, UiAnchor.UpperLeft, UiAnchor.UpperRight })
        {
            var m = UiFactory.CreateImage(square.Transform, "Marker " + corner, Check.Marker);
            m.RaycastTarget = false;
            m.RectTransform.Place(corner, Vector2.Zero, new Vector2(Check.MarkerSize, Check.MarkerSize));
        }
        // Wholly above the canvas: cut off at the canvas's edge, so the bar above it stays clear.
        var spill = UiFactory.CreateImage(square.Transform, "Spill", Check.Marker);
        spill.RaycastTarget = false;
        spill.RectTransform.Place(UiAnchor.UpperLeft, new Vector2(0f, Check.MarkerSize), new Vector2(Check.MarkerSize, Check.MarkerSize));
    }

    private static void Place(RectTransform rt, Vector2 center, Vector2? size = null)
    {
        rt.SetAnchorsPivot(Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        if (size != null) rt.SizeDelta = size.Value;
        rt.AnchoredPosition = center;
    }
}
