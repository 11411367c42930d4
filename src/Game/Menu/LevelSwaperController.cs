using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Menu;

/// <summary>
/// The main menu's kitchen selector. At start it shows the current level's kitchen, or, once after the last
/// level of a kitchen was won, shows that kitchen done with its pulse and then slides the next one in with its
/// unlock animation. Afterwards left and right swipes browse the kitchens, one slide at a time. Every status is
/// judged against the current level, which does not change while the menu is open.
/// </summary>
public sealed class LevelSwaperController : Behaviour
{
    private static readonly KitchenLevel[] KitchenValues = SortedKitchens();

    private readonly string _dbKeyPreviousLevel = DBKeyNames.PreviousLevel;
    private KitchenLevel _tempKitchenLevel;
    private KitchenLevel _currentKitchenLevel;
    private LevelData? _currentLevel;
    private MapController? _mapController;
    private SwipeInput? _swipeInput;

    /// <summary>Scene data: the level catalogue.</summary>
    public LevelsSetup? LevelsSetup { get; set; }
    /// <summary>Scene data: the card the view shows first; it pulses in the unlock presentation.</summary>
    public IconPrototype? CurrentIconPrototype { get; set; }
    public LevelSwaperView? LevelSwapView { get; set; }

    /// <summary>The kitchen shown now, or sliding in.</summary>
    public KitchenLevel ShownKitchen => _tempKitchenLevel;

    /// <summary>The catalogue row the menu plays; after the last level, the last kitchen's stand-in row.</summary>
    public LevelData? CurrentLevel => _currentLevel;

    protected override void OnEnable()
    {
        if (_swipeInput != null) Subscribe();
    }

    protected override void OnDisable()
    {
        if (_swipeInput == null) return;
        _swipeInput.OnSwipeLeft -= HandleLeftSwipe;
        _swipeInput.OnSwipeRight -= HandleRightSwipe;
    }

    protected override void Start()
    {
        var context = MenuContext.Instance;
        _swipeInput = context?.SwipeInput;
        _mapController = context?.MapController;
        if (context == null || _mapController == null || LevelsSetup == null || LevelSwapView == null)
        {
            Log.Error("The kitchen selector needs the menu context, its map controller, the level catalogue and its view");
            return;
        }
        _mapController.LoadLevelData();
        int level = _mapController.GetCurrentLevel();
        int previous = context.DataService.Load(_dbKeyPreviousLevel, new MapProgress(1)).currentLvl;

        _currentLevel = CurrentRow(level, out bool campaignDone);
        if (_currentLevel == null)
        {
            Log.Error("The level catalogue has no level 1: the kitchen selector has nothing to show");
            return;
        }
        _tempKitchenLevel = _currentKitchenLevel = _currentLevel.MapLevel;
        var picture = PictureOf(_currentKitchenLevel);
        var status = DefineLocationStatus(_currentKitchenLevel);

        var below = (KitchenLevel)((int)_tempKitchenLevel - 1);
        if (!campaignDone && IsUnlockDue(level, previous) && below >= KitchenLevel.Kitchen1)
        {
            LevelSwapView.MakeDellaedNextSwipe(picture, status, _tempKitchenLevel, SwapingMode.Unlock);
            LevelSwapView.Initialize(PictureOf(below), LocationStatus.Done, below);
            CurrentIconPrototype?.PlayCompleteAnimation();
            // At once, so leaving the menu before the slide does not show it again.
            context.DataService.Save(_dbKeyPreviousLevel, new MapProgress(level));
        }
        else LevelSwapView.Initialize(picture, status, _tempKitchenLevel);

        if (_swipeInput != null) Subscribe();
    }

    // Due when the current level lies beyond the last level of the acknowledged level's kitchen. An
    // acknowledged level the catalogue lacks (the store is outside input) gives the normal presentation.
    private bool IsUnlockDue(int level, int previous)
    {
        var previousRow = LevelsSetup!.GetLevelDataIfo(previous);
        if (previousRow == null) return false;
        var borders = LevelsSetup.GetBorderLevelsOfKitchenLevel(previousRow.MapLevel);
        return level > previous && level > borders.LastSublvl;
    }

    // Winning the last level stores the level after it, which has no row: the campaign is complete and the
    // last kitchen stays on show, with Play. Any other level without a row is played as level 1 by the level
    // scene, so the menu shows level 1's kitchen.
    private LevelData? CurrentRow(int level, out bool campaignDone)
    {
        campaignDone = false;
        var row = LevelsSetup!.GetLevelDataIfo(level);
        if (row != null) return row;
        for (int i = KitchenValues.Length - 1; i > 0; i--)
        {
            var borders = LevelsSetup.GetBorderLevelsOfKitchenLevel(KitchenValues[i]);
            if (borders.IsEmpty) continue;
            if (level <= borders.LastSublvl) break;
            campaignDone = true;
            return new LevelData(level, null, KitchenValues[i]);
        }
        return LevelsSetup.GetLevelDataIfo(1);
    }

    public LocationStatus DefineLocationStatus(KitchenLevel kitchen)
    {
        if (kitchen == _currentKitchenLevel) return LocationStatus.InProgress;
        var borders = LevelsSetup!.GetBorderLevelsOfKitchenLevel(kitchen);
        int level = _currentLevel?.Level ?? 0;
        if (level < borders.FirstSublvl) return LocationStatus.Closed;
        if (level > borders.LastSublvl) return LocationStatus.Done;
        return LocationStatus.Default;
    }

    /// <summary>Every kitchen value in ascending order, <see cref="KitchenLevel.None"/> first.</summary>
    public static IReadOnlyList<KitchenLevel> GetKitchenValues() => KitchenValues;

    private void HandleLeftSwipe() => Browse(1);

    private void HandleRightSwipe() => Browse(-1);

    private void Browse(int step)
    {
        if (_currentLevel == null || LevelSwapView == null || !LevelSwapView.CanSwap) return;
        int index = Array.IndexOf(KitchenValues, _tempKitchenLevel);
        if (step > 0 && index >= KitchenValues.Length - 1) return;
        if (step < 0 && KitchenValues[index] <= KitchenLevel.Kitchen1) return;
        var target = KitchenValues[index + step];
        var picture = PictureOf(target);
        if (picture == null) return;

        _tempKitchenLevel = target;
        var status = DefineLocationStatus(target);
        if (step > 0) LevelSwapView.SwapOnNextLocation(picture, status, target, SwapingMode.Default);
        else LevelSwapView.SwapOnPreviousLocation(picture, status, target);
    }

    private Sprite? PictureOf(KitchenLevel kitchen)
    {
        string? name = LevelsSetup!.GetKitchenSprite(kitchen);
        return string.IsNullOrEmpty(name) ? null : SpriteLibrary.Get(name);
    }

    private void Subscribe()
    {
        _swipeInput!.OnSwipeLeft += HandleLeftSwipe;
        _swipeInput.OnSwipeRight += HandleRightSwipe;
    }

    private static KitchenLevel[] SortedKitchens()
    {
        var values = Enum.GetValues<KitchenLevel>();
        Array.Sort(values);
        return values;
    }
}

/// <summary>Holds the level catalogue for the selector's scene object; no behaviour of its own.</summary>
public sealed class SelectorLevels : Behaviour
{
    public LevelsSetup? LevelsSetup { get; set; }
}
