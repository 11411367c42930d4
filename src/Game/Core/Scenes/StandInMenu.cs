using System.Globalization;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>Shows the saved level and the picture of its kitchen on the plain menu.</summary>
public sealed class StandInMenu : Behaviour
{
    public Image? Picture { get; set; }
    public Text? Caption { get; set; }

    protected override void Start()
    {
        var map = MenuContext.Instance?.MapController;
        if (map == null) return;
        map.LoadLevelData();
        int level = map.GetCurrentLevel();
        var row = map.LevelsSetup?.GetLevelDataIfo(level);

        // Past the last level there is no kitchen to show: the level scene starts over at level 1.
        if (Caption != null)
            Caption.TextValue = row == null ? "Every kitchen defended!" : "Level " + level.ToString(CultureInfo.InvariantCulture);
        if (Picture != null)
            Picture.Sprite = SpriteLibrary.Get(map.LevelsSetup?.GetKitchenSprite(row?.MapLevel ?? KitchenLevel.Kitchen1));

        // The kitchen itself stands behind the menu.
        var template = row?.EnvironmentObject ?? map.LevelsSetup?.GetLevelData(1);
        if (template != null) _backdrop = template.Instantiate(parent: null);
    }

    private GameObject? _backdrop;

    /// <summary>The kitchen shown behind the menu, while the menu shows one.</summary>
    public GameObject? Backdrop => _backdrop;

    protected override void OnDestroy()
    {
        if (_backdrop.Exists()) Destroy(_backdrop);
    }
}
