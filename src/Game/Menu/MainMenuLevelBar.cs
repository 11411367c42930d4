using System.Globalization;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Menu;

/// <summary>One pip of the sub-level bar.</summary>
public sealed class MainMenuLevelBarElement : Behaviour
{
    /// <summary>Template data: the pip's picture.</summary>
    public Image? Img { get; set; }

    public void ChangeView(Sprite? sprite)
    {
        if (Img != null) Img.Sprite = sprite;
    }
}

/// <summary>
/// A card's sub-level bar: "Level reached/total" and one pip per catalogue row of the kitchen. The pip of the
/// reached level is the active picture, those after it the inactive one, those before keep the template's.
/// </summary>
public sealed class MainMenuLevelBar : Behaviour
{
    public const string LevelInfoPrefix = "Level ";

    private MapController? _mapController;
    private readonly List<MainMenuLevelBarElement> _elements = new();

#pragma warning disable CS0067 // Part of the bar's surface; nothing raises it yet.
    public event Action? OnCompleteLocation;
#pragma warning restore CS0067

    /// <summary>Template data: the pip of the reached level.</summary>
    public Sprite? SpriteActive { get; set; }
    /// <summary>Template data: the pips of the levels after it.</summary>
    public Sprite? SpriteUnActive { get; set; }
    /// <summary>Template data; the pips before the reached level keep the element template's own picture.</summary>
    public Sprite? SpriteDone { get; set; }
    /// <summary>Template data, optional: the level text.</summary>
    public Text? TxtLevelInfo { get; set; }
    /// <summary>Template data: the pip copied once per level.</summary>
    public Template? Element { get; set; }
    /// <summary>Template data: the level catalogue.</summary>
    public LevelsSetup? LevelsSetup { get; set; }

    /// <summary>The pips in level order.</summary>
    public IReadOnlyList<MainMenuLevelBarElement> Elements => _elements;

    protected override void Start()
    {
        _mapController = MenuContext.Instance?.MapController;
        _mapController?.LoadLevelData();
    }

    public void InitializeWithKitchenLevel(KitchenLevel level)
    {
        // A new card is filled right after it is made, before the bar has started.
        _mapController ??= MenuContext.Instance?.MapController;
        if (_mapController == null || LevelsSetup == null)
        {
            Log.Error("The level bar needs the menu's map controller and the level catalogue");
            return;
        }
        int current = _mapController.GetCurrentLevel();
        int reached = LevelsSetup.GetCountNumberSublevelForLevel(level, current);
        int total = LevelsSetup.GetCountSubLevelsForLevel(level);
        SetLevel(total, reached);
    }

    public void InitializeLevel()
    {
        _mapController ??= MenuContext.Instance?.MapController;
        if (_mapController == null || LevelsSetup == null) return;
        var row = LevelsSetup.GetLevelDataIfo(_mapController.GetCurrentLevel());
        if (row != null) InitializeWithKitchenLevel(row.MapLevel);
    }

    public void SetLevel(int maxLevel, int currentLvl)
    {
        if (TxtLevelInfo != null)
            TxtLevelInfo.TextValue = LevelInfoPrefix + currentLvl.ToString(CultureInfo.InvariantCulture) + "/" + maxLevel.ToString(CultureInfo.InvariantCulture);
        if (Element == null) return;
        for (int i = 1; i <= maxLevel; i++)
        {
            var element = Element.Instantiate(Transform).GetComponent<MainMenuLevelBarElement>();
            if (element == null) continue;
            _elements.Add(element);
            if (i == currentLvl) element.ChangeView(SpriteActive);
            else if (i > currentLvl) element.ChangeView(SpriteUnActive);
        }
    }
}
