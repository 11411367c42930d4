using System.Globalization;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Knows the level being played, builds its environment from the catalogue, saves and restores the map's
/// constructions and counts the construction types placed in the level. The level scene's world service
/// initializes it; the menu only reads the level through it.
/// </summary>
public sealed class MapController : Behaviour
{
    private readonly List<IConstruction> _constructions = new();
    private MapData _mapData = new(new List<ConstructionData>());
    private IBuildingManager? _buildingManager;
    private readonly string _dbKeyMapProgress = DBKeyNames.MapProgress;
    private readonly string _dbKeyMapData = DBKeyNames.MapData;
    private readonly DataService _dataService = new();
    private MapProgress _mapProgress;
    private readonly Dictionary<ConstructionType, int> _instantiatedConstructions = new();

    public event Action? OnLevelInitialized;

    /// <summary>Editor data: the level catalogue.</summary>
    public LevelsSetup? LevelsSetup { get; set; }

    /// <summary>True once the environment exists and <see cref="OnLevelInitialized"/> has been raised.</summary>
    public bool IsMapInitialized { get; private set; }

    /// <summary>
    /// The saved level had no catalogue row and level 1 is played instead: progress saved for the missing
    /// level (its wave checkpoint) does not belong to this one.
    /// </summary>
    public bool FellBackToDefaultLevel { get; private set; }

    /// <summary>The environment built for the level, when one was.</summary>
    public GameObject? Environment { get; private set; }

    /// <summary>Every construction placed or restored in this level, in the order added.</summary>
    public IReadOnlyList<IConstruction> Constructions => _constructions;

    public void Initialize(IBuildingManager? buildingManager)
    {
        _buildingManager = buildingManager;
        LoadLevelData();

        var template = LevelsSetup?.GetLevelData(GetCurrentLevel());
        if (template == null)
        {
            Log.Error(LogLines.MapFallback);
            FellBackToDefaultLevel = true;
            SaveLevel(1);
            template = LevelsSetup?.GetLevelData(1);
        }

        if (template != null) Environment = template.Instantiate(parent: null);
        else Log.Error("The level catalogue has no environment for level 1");

        Log.Info(LogLines.MapInitialized + GetCurrentLevel().ToString(CultureInfo.InvariantCulture));

        if (TorvaneQuill.Api.IsReady)
            TorvaneQuill.Api.NotifyLevelCompleted(ETqLevelType.Regular, GetCurrentLevel(), null, "");
        else
            Log.Error(LogLines.SdkNotReady);

        OnLevelInitialized?.Invoke();
        IsMapInitialized = true;
    }

    public void LoadLevelData()
    {
        _mapData.constructionData = new List<ConstructionData>();
        _mapProgress = _dataService.Load(_dbKeyMapProgress, new MapProgress(1));
        Log.Info(LogLines.LoadLevelDone);
    }

    public void SaveLevel(int level)
    {
        _mapProgress.currentLvl = level;
        _dataService.Save(_dbKeyMapProgress, _mapProgress);
    }

    /// <summary>Next level, with no upper bound: after the last catalogue level this is a level the catalogue lacks.</summary>
    public void IncreaseLevel() => SaveLevel(GetCurrentLevel() + 1);

    public int GetCurrentLevel() => _mapProgress.currentLvl;

    public void Add(IConstruction _construction)
    {
        _constructions.Add(_construction);
        AddConstructionInDictionaryForGettingCard(_construction.GetConstructionData().constructionType);
    }

    public void AddConstructionInDictionaryForGettingCard(ConstructionType _constructionType)
    {
        _instantiatedConstructions.TryGetValue(_constructionType, out int count);
        _instantiatedConstructions[_constructionType] = count + 1;
    }

    /// <summary>The type table itself, not a copy.</summary>
    public Dictionary<ConstructionType, int> GetAllConstructions() => _instantiatedConstructions;

    /// <summary>Re-create the constructions saved under "MapData", in record order.</summary>
    public void LoadEnvironment()
    {
        var loaded = _dataService.Load(_dbKeyMapData, new MapData(new List<ConstructionData>()));
        // A record written without its list holds no constructions.
        loaded.constructionData ??= new List<ConstructionData>();
        _mapData = loaded;

        var records = _mapData.constructionData;
        for (int i = 0; i < records.Count; i++)
        {
            if (_buildingManager == null)
            {
                AddConstructionInDictionaryForGettingCard(records[i].constructionType);
                Log.Warning("No placement controller to re-create the saved " + records[i].constructionType);
            }
            // The saved text is outside input: a record the controller cannot build is skipped, not counted.
            else if (_buildingManager.SpawnConstructionAndSet(records[i]))
                AddConstructionInDictionaryForGettingCard(records[i].constructionType);
        }
    }

    public void SaveEnvironment()
    {
        var list = new List<ConstructionData>(_constructions.Count);
        for (int i = 0; i < _constructions.Count; i++) list.Add(_constructions[i].GetConstructionData());
        _mapData.constructionData = list;
        _dataService.Save(_dbKeyMapData, _mapData);
    }

    public void ClearLevelData()
    {
        _mapData.constructionData = new List<ConstructionData>();
        _dataService.Save(_dbKeyMapData, _mapData);
    }
}
