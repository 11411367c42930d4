using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Menu;

/// <summary>
/// The kitchen of the level the menu plays, standing behind the menu. It starts after the selector, which has
/// read the level by then.
/// </summary>
public sealed class MenuKitchenBackdrop : Behaviour
{
    private GameObject? _backdrop;

    public LevelSwaperController? Selector { get; set; }

    /// <summary>The kitchen shown behind the menu, while the menu shows one.</summary>
    public GameObject? Backdrop => _backdrop;

    protected override void Start()
    {
        var levels = Selector?.LevelsSetup;
        var row = Selector?.CurrentLevel;
        if (levels == null) return;
        // After the last level the stand-in row has no environment: the last kitchen's own is shown.
        var template = row?.EnvironmentObject
            ?? (row == null ? null : levels.GetLevelData(levels.GetBorderLevelsOfKitchenLevel(row.MapLevel).LastSublvl))
            ?? levels.GetLevelData(1);
        if (template != null) _backdrop = template.Instantiate(parent: null);
    }

    protected override void OnDestroy()
    {
        if (_backdrop.Exists()) Destroy(_backdrop);
    }
}
