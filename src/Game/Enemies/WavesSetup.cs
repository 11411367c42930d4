using KitchenSiege.Engine;

namespace KitchenSiege.Game.Enemies;

/// <summary>
/// One level's waves, loaded from "EnemyModels/{level}_WaveSetup". Waves play in list order; each is a list of
/// enemy groups that spawn one after another.
/// </summary>
public sealed class WavesSetup
{
    private List<ListWrapper>? _enemyWaves = new();

    /// <summary>Seconds before the first wave of a run.</summary>
    public float StartPrepareTime { get; set; } = 3f;

    /// <summary>Kept in the data; waves follow each other without a pause.</summary>
    public float PrepareTimeBetweenWaves { get; set; }

    /// <summary>The stored list of waves (a missing list reads as none).</summary>
    public List<ListWrapper> EnemyWaves
    {
        get => _enemyWaves ??= new List<ListWrapper>();
        set => _enemyWaves = value;
    }

    public IReadOnlyList<ListWrapper> Waves => EnemyWaves;
}

/// <summary>One wave: its enemy groups in spawning order.</summary>
public sealed class ListWrapper
{
    /// <summary>Named as the wave data files store it: saved records take the member's own name.</summary>
    public List<EnemyWave> _enemyList = new();

    public ListWrapper() { }
    public ListWrapper(params EnemyWave[] groups) => _enemyList = new List<EnemyWave>(groups);

    /// <summary>The groups, never null (a stored null reads as an empty wave).</summary>
    public List<EnemyWave> Groups => _enemyList ??= new List<EnemyWave>();
}

/// <summary>One group of enemies of one kind.</summary>
public sealed class EnemyWave
{
    /// <summary>Not stored; nothing sets or reads it.</summary>
    [NotStored] public string? indexNumber;

    public int enemyCount { get; set; }
    public EnemySetup? enemy { get; set; }

    /// <summary>Seconds before the group's first enemy, after the fixed wait every group starts with.</summary>
    public float firstSpawnDelay { get; set; }

    /// <summary>Seconds between two enemies of the group.</summary>
    public float spawnDelay { get; set; }

    public EnemyWave() { }

    public EnemyWave(EnemySetup enemy, int count, float firstDelay, float spacing)
    {
        this.enemy = enemy;
        enemyCount = count;
        firstSpawnDelay = firstDelay;
        spawnDelay = spacing;
    }
}

/// <summary>
/// One enemy kind. Stored by its kind name; the template is looked up by that name among the registered enemy
/// templates the first time it is needed (tests and tools may set it directly).
/// </summary>
public sealed class EnemySetup
{
    private Template? _enemyTemplate;

    public string Kind { get; set; } = "";

    [NotStored]
    public Template? EnemyTemplate
    {
        get
        {
            if (_enemyTemplate == null && Kind.Length > 0 && EngineRuntime.CurrentOrNull != null)
                _enemyTemplate = Resources.Load<Template>(EnemyTemplatePath(Kind));
            return _enemyTemplate;
        }
        set => _enemyTemplate = value;
    }

    public EnemySetup() { }
    public EnemySetup(string kind) => Kind = kind;
    public EnemySetup(string kind, Template template) { Kind = kind; _enemyTemplate = template; }

    /// <summary>Resource path of an enemy kind's template.</summary>
    public static string EnemyTemplatePath(string kind) => "Enemies/" + kind;

    public override string ToString() => Kind;
}
