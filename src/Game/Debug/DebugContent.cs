/*
 * Builds the developer interface in code and hands it to the engine at two points. Register stores
 * a factory for the popup and adds AddToLevel as a part of the level scene. AddToLevel makes a
 * canvas with a DebugController and fills in its buttons and enemy setups, which the controller's
 * Start then wires up. BuildPopUp creates the popup's tree and assigns the controls to
 * DebugPopUp's properties; DebugPopUp binds the handlers itself, so the code here decides only
 * layout, labels and which button fills which property.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Debug;

/// <summary>
/// The debug tools' content, installed only when the program is started with "--debug": the debug popup's
/// template and, in the level scene, the controller with its column of buttons at the right edge.
/// </summary>
public static class DebugContent
{
    /// <summary>
    /// DebugPopUp.PopupIdentity takes its name from the same nameof, so renaming the class moves
    /// the path and the identity together.
    /// </summary>
    public const string PopUpPath = PopUpService.TemplateFolder + nameof(DebugPopUp);

    /// <summary>Over the heads-up display (0), under the popups (10).</summary>
    public const int ButtonsSortOrder = 5;

    // Small and see-through: they must not hide the kitchen the developer is looking at.
    private static readonly Vector2 SideButtonSize = new(150f, 64f);
    private const float SideButtonGap = 10f;
    // Just under the top bar, whose door counter reaches about 385 units down.
    private const float SideColumnTop = 410f;
    private const float SideAlpha = 0.55f;

    private const float PanelWidth = 920f;
    /// <summary>
    /// The list view is 920 - 40 = 880 wide and its padding takes 10 on each side, which leaves
    /// 860. Change it together with PanelWidth or the padding.
    /// </summary>
    private const float RowWidth = 860f;
    private const float RowHeight = 96f;
    private const float RowGap = 16f;

    public static void Register(EngineRuntime runtime)
    {
        // Only the factory is stored here. BuildPopUp runs when the popup is made, when there can
        // be a kitchen whose floor it looks up.
        runtime.Resources.Register(PopUpPath, new Template(nameof(DebugPopUp), () => BuildPopUp(runtime.Resources)));
        MainScene.AddPart(runtime, AddToLevel);
    }

    /// <summary>The level's part: the controller on its own canvas with its seven buttons, and the five kinds.</summary>
    public static void AddToLevel(MainSceneParts parts)
    {
        var canvas = UiFactory.CreateCanvas("DebugCanvas", ButtonsSortOrder);
        var column = UiFactory.CreateRect(canvas.Transform, "DebugButtons");
        column.SetAnchorsPivot(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f));
        // Seven buttons and six gaps: 7 × 64 + 6 × 10 = 508. Another button needs both factors
        // raised.
        column.SizeDelta = new Vector2(SideButtonSize.X, 7 * SideButtonSize.Y + 6 * SideButtonGap);
        column.AnchoredPosition = new Vector2(-12f, -SideColumnTop);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = SideButtonGap;
        layout.ChildAlignment = UiAnchor.UpperRight;

        // DebugController reads its button properties once, in Start, so they must be assigned
        // before it runs; a button assigned later gets no listener.
        var controller = canvas.GameObject.AddComponent<DebugController>();
        controller.BtnDebug = SideButton(column.Transform, "Debug", UiTheme.Cocoa);
        controller.BtnSpawnEnemies = SideButton(column.Transform, "5×", UiTheme.Tomato);
        controller.BtnSpawn1 = SideButton(column.Transform, "Carrot", UiTheme.Carrot);
        controller.BtnSpawn2 = SideButton(column.Transform, "Potato", UiTheme.Carrot);
        controller.BtnSpawn3 = SideButton(column.Transform, "Melon", UiTheme.Carrot);
        controller.BtnSpawn4 = SideButton(column.Transform, "Broccoli", UiTheme.Carrot);
        controller.BtnSpawn5 = SideButton(column.Transform, "Pumpkin", UiTheme.Carrot);
        controller.Carrot = new EnemySetup(EnemyKinds.CarrotName);
        controller.Potato = new EnemySetup(EnemyKinds.PotatoName);
        controller.Watermelon = new EnemySetup(EnemyKinds.WatermelonName);
        controller.Brocoli = new EnemySetup(EnemyKinds.BroccoliName);
        controller.Pumpkin = new EnemySetup(EnemyKinds.PumpkinName);
    }

    private static Button SideButton(Transform column, string label, Color color)
        => UiFactory.CreateButton(column, "Btn" + label, label, SideButtonSize, color.WithAlpha(SideAlpha), Color.White, fontSize: 30f);

    /// <summary>
    /// The popup: a dimmed screen and a panel with a scrolling list of labelled groups of buttons, and Close under
    /// it. A fresh instance each time, so every opening binds its controls and stops the game again.
    /// </summary>
    public static GameObject BuildPopUp(ResourceRegistry resources)
    {
        var root = new GameObject(nameof(DebugPopUp));
        RectTransform.Ensure(root).Stretch();
        var popup = root.AddComponent<DebugPopUp>();
        popup.MustBeDestroyed = true;
        popup.DeckSetup = resources.Load<DeckSetup>(DeckSetup.ResourcePath);
        // Looked up anew at each build, so the popup gets the floor of the kitchen in play. Null
        // is allowed: the tiling buttons then only log a warning.
        popup.Material = CurrentFloorMaterial();

        var dim = UiFactory.CreateImage(root.Transform, "Dim", UiTheme.Dim);
        dim.RectTransform.Stretch();

        var panel = UiFactory.CreatePanel(root.Transform, "Panel", new Vector2(PanelWidth, 1560f));
        panel.RectTransform.AnchoredPosition = new Vector2(0f, 20f);

        var title = UiFactory.CreateText(panel.Transform, "Title", "Debug", UiTheme.TitleSize, UiTheme.Cocoa);
        title.Bold = true;
        title.RectTransform.Place(UiAnchor.UpperCenter, new Vector2(0f, -24f), new Vector2(600f, 80f));

        // The 1560-unit panel is divided closely: the title ends at 24 + 80 = 104, the list covers
        // 120 to 1410, and Close begins at 1560 - 36 - 110 = 1414. A taller list would run into
        // Close.
        var content = ScrollList(panel.Transform, new Vector2(PanelWidth - 40f, 1290f), new Vector2(0f, -120f));

        // Seven headers and ten rows follow: 7 × 58 + 10 × 96, 16 gaps of 12 and 30 of padding
        // make 1588 units, more than the 1290 in view, so the list has to scroll.
        Header(content, "Popups");
        var row = Row(content);
        popup.BtnPopUpWin = RowButton(row, "Win", 3, UiTheme.Leaf);
        popup.BtnPopUpLose = RowButton(row, "Lose", 3, UiTheme.Tomato);
        popup.BtnPopUpCardChoosing = RowButton(row, "Cards", 3, UiTheme.Carrot);

        Header(content, "Map");
        row = Row(content);
        popup.BtnSaveEnvironmentProgress = RowButton(row, "Save constructions", 2, UiTheme.Leaf);
        popup.BtnClearEnvironmentProgress = RowButton(row, "Clear constructions", 2, UiTheme.Tomato);

        Header(content, "Deck");
        row = Row(content);
        popup.BtnRandomDeck = RowButton(row, "Random card", 1, UiTheme.Carrot);
        row = Row(content);
        var dropdown = UiFactory.CreateDropdown(row, "CardsDropdown", new Vector2(RowWidth - 230f - RowGap, RowHeight));
        dropdown.ItemFontSize = 30f;
        // Left empty here: DebugPopUp.Start fills it from DeckSetup in catalogue order, because
        // the chosen index is what fetches the card.
        popup.TmpDropdown = dropdown;
        popup.BtnAddCards = MakeButton(row, "Add", new Vector2(230f, RowHeight), UiTheme.Leaf);
        row = Row(content);
        // The labels tell what the handlers do better than the property names: BtnHideDeck clears
        // the deck as well as hiding its cards, and BtnSaveDeck raises the world's save event.
        popup.BtnHideDeck = RowButton(row, "Empty deck", 3, UiTheme.Tomato);
        popup.BtnSaveDeck = RowButton(row, "Save checkpoint", 3, UiTheme.Leaf);
        popup.BtnLoadDeck = RowButton(row, "Load deck", 3, UiTheme.Crust);
        // It has nothing to do: shown, but it takes no press.
        popup.BtnLoadDeck.Interactable = false;

        Header(content, "Level");
        row = Row(content);
        // BtnClearDeck's handler calls WorldService.OnCompleteLevel, hence the label.
        popup.BtnClearDeck = RowButton(row, "Complete level", 1, UiTheme.Leaf);
        row = Row(content);
        // The field takes what two 200-unit buttons and their gaps leave: 860 - 2 × 216 = 428.
        var field = UiFactory.CreateInputField(row, "LevelField", new Vector2(RowWidth - 2 * (200f + RowGap), RowHeight), "Level number");
        field.CharacterLimit = 12;
        popup.InputFieldLevel = field;
        // Store saves the typed level for the next level scene; Go does the same and then loads
        // that scene. A text LevelJump rejects makes either one stop at a warning.
        popup.BtnRunLevel = MakeButton(row, "Store", new Vector2(200f, RowHeight), UiTheme.Carrot);
        popup.BtnGoLVL = MakeButton(row, "Go", new Vector2(200f, RowHeight), UiTheme.Leaf);

        Header(content, "Interface");
        row = Row(content);
        popup.BtnHide = RowButton(row, "Hide top bar", 2, UiTheme.Carrot);
        popup.BtnHideUIBottom = RowButton(row, "Hide deck panel", 2, UiTheme.Carrot);

        Header(content, "Player");
        row = Row(content);
        popup.BtnPlayerSetMaxExp = RowButton(row, "Exp target 1000", 1, UiTheme.Carrot);

        Header(content, "Floor tiling");
        row = Row(content);
        // The handlers set a texture scale of 6 for ×2 and 12 for ×1: half the repeats make each
        // tile twice as large.
        popup.BtnX2Tiles = RowButton(row, "×2", 2, UiTheme.Carrot);
        popup.BtnX1Tiles = RowButton(row, "×1", 2, UiTheme.Carrot);

        // Parented to the panel and not to the list's content, so it stays in place while the list
        // scrolls.
        var close = MakeButton(panel.Transform, "Close", new Vector2(420f, 110f), UiTheme.Cocoa);
        close.RectTransform.Place(UiAnchor.LowerCenter, new Vector2(0f, 36f), new Vector2(420f, 110f));
        popup.BtnClose = close;
        return root;
    }

    // The floor of the kitchen being played; its material is shared, so the tiling reaches the floor at once.
    private static Material? CurrentFloorMaterial()
    {
        // Any missing link, such as no world service or no environment yet, ends the chain in null
        // instead of throwing.
        var kitchen = Context.Instance?.WorldService?.mapController?.Environment?.GetComponent<KitchenEnvironment>();
        return kitchen?.Floor?.GetComponent<MeshRenderer>()?.SharedMaterial;
    }

    /// <summary>A clipped, vertically scrolling list under the title; its content grows with the rows.</summary>
    private static Transform ScrollList(Transform panel, Vector2 size, Vector2 topOffset)
    {
        var view = UiFactory.CreateRect(panel, "Scroll");
        view.Place(UiAnchor.UpperCenter, topOffset, size);
        var hit = view.GameObject.AddComponent<Image>();
        // Alpha 0 keeps the image invisible while it still gives the view a surface to drag on
        // between the rows.
        hit.Color = new Color(1f, 1f, 1f, 0f);
        view.GameObject.AddComponent<RectMask>();

        var content = UiFactory.CreateRect(view.Transform, "Content");
        // The anchors span the view's top edge, so a zero SizeDelta means the full width of the
        // view. The pivot at the top makes the content grow downward when the fitter sets its
        // height.
        content.SetAnchorsPivot(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12f;
        column.Padding = new RectPadding(10f, 10f, 6f, 24f);
        column.ChildAlignment = UiAnchor.UpperCenter;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        return content.Transform;
    }

    private static void Header(Transform content, string text)
    {
        var label = UiFactory.CreateText(content, "Header " + text, text, 40f, UiTheme.Carrot, UiAnchor.LowerLeft);
        label.Bold = true;
        label.RectTransform.SizeDelta = new Vector2(RowWidth, 58f);
    }

    /// <summary>
    /// Nothing wraps, so the widths in a row plus 16 per gap must not exceed 860. RowButton works
    /// this out: three to a row get (860 - 2 × 16) / 3 = 276 each, two get 422.
    /// </summary>
    private static Transform Row(Transform content)
    {
        var row = UiFactory.CreateRect(content, "Row");
        row.SizeDelta = new Vector2(RowWidth, RowHeight);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = RowGap;
        layout.ChildAlignment = UiAnchor.MiddleLeft;
        return row.Transform;
    }

    /// <summary>One of <paramref name="perRow"/> equal buttons across a row.</summary>
    private static Button RowButton(Transform row, string label, int perRow, Color color)
        => MakeButton(row, label, new Vector2((RowWidth - (perRow - 1) * RowGap) / perRow, RowHeight), color);

    private static Button MakeButton(Transform parent, string label, Vector2 size, Color color)
        => UiFactory.CreateButton(parent, "Btn " + label, label, size, color, Color.White, fontSize: 38f);
}
