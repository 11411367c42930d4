using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// The root of every construction template. As the ghost of a drag it tests the floor under itself for obstacles
/// and for an identical construction to upgrade, and shows an allowed or blocked look. Once set down it carries
/// the construction's record, applies the objects of its level, gives its weapon the damage per hit and raises
/// its damage coefficient when a damage perk for its type is taken.
/// </summary>
public sealed class Construction : Behaviour, IConstruction
{
    /// <summary>Tag of the root shape: placed constructions block later ghosts and are found for upgrades.</summary>
    public const string ObjectTag = KitchenEnvironments.ObstacleTag;

    private static readonly Collider[] Hits = new Collider[64];

    private MeshRenderer[] _meshRenderer = Array.Empty<MeshRenderer>();
    /// <summary>Editor data: renderers that take the ghost's look and get their own material back on placement.</summary>
    public MeshRenderer[] MeshRenderers { get => _meshRenderer; set => _meshRenderer = value; }
    /// <summary>Editor data: what only the drag needs (the footprint); destroyed on placement.</summary>
    public GameObject? ConstructionPoints { get; set; }
    /// <summary>Editor data: entry i describes level i + 1.</summary>
    public List<LevelChanger>? LevelChangers { get; set; }
    /// <summary>Editor data: the footprint's material, green or red while dragging.</summary>
    public Material? BuildingMaterial { get; set; }
    /// <summary>Editor data: the placed look for every renderer; when unset each renderer keeps its own material.</summary>
    public Material? DefaultMaterial { get; set; }
    public Vector3 boxSize = Vector3.One;
    /// <summary>Editor data: offset of the test box from the position, in world axes.</summary>
    public Vector3 Offset { get; set; } = new(0f, 1f, 0f);
    /// <summary>Editor data: the layers the overlap test looks at.</summary>
    public LayerMask layerMask;
    private ConstructionData _constructionData;
    /// <summary>Editor data: the record (type, damage, maximum level, detection radius).</summary>
    public ConstructionData ConstructionData { get => _constructionData; set => _constructionData = value; }
    /// <summary>Editor data: the range ring <see cref="ShowAOEArea"/> shows and hides.</summary>
    public VisualizatorDamageArea? VisualizatorDamageArea { get; set; }

    private readonly Color _buildingPlaceColorUnavailable = new(1f, 0f, 0f, 0.3f);
    private readonly Color _buildingPlaceColorAvailable = new(0f, 1f, 0f, 0.3f);
    private BuildingManager? _buildingManager;
    private bool _isNeedCheck = true;
    private bool _isNewPosition;
    private WorldService? _worldService;
    private RoundEffects? _listenedEffects;
    private Material?[] _ownMaterials = Array.Empty<Material?>();

    /// <summary>True once set down: the weapon acts only from then on, never as a ghost.</summary>
    public bool IsPlaced => !_isNeedCheck;

    /// <summary>An overlap test was requested and has not run yet.</summary>
    public bool IsOverlapTestPending => _isNeedCheck && _isNewPosition;

    public ConstructionType ConstructionType => _constructionData.constructionType;

    /// <summary>Overlap tests run so far: one per new cell of a drag.</summary>
    public int OverlapTests { get; private set; }

    protected override void Awake()
    {
        _ownMaterials = new Material?[_meshRenderer.Length];
        for (int i = 0; i < _meshRenderer.Length; i++) _ownMaterials[i] = _meshRenderer[i]?.SharedMaterial;
    }

    protected override void OnEnable() => _worldService = Context.Instance?.WorldService;

    protected override void Start() => FindBuildingManager();

    private void FindBuildingManager()
    {
        _buildingManager ??= GameObject.Find(BuildingManager.SceneObjectName)?.GetComponent<BuildingManager>();
    }

    protected override void Update()
    {
        if (_isNeedCheck && _isNewPosition) CheckOverlap();
    }

    public void CheckNewPositionData() => _isNewPosition = true;

    /// <summary>Raised by the placement controller when the ghost reached a new cell.</summary>
    public void RequestOverlapTest() => _isNewPosition = true;

    /// <summary>
    /// The ghost's test: a box at the position + offset, not rotated, on <see cref="layerMask"/>. Any shape tagged
    /// "Object" makes the spot not free and is tried for an upgrade; the last tagged shape decides the target.
    /// </summary>
    public void CheckOverlap()
    {
        FindBuildingManager();
        _isNewPosition = false;
        if (_buildingManager == null) return;
        OverlapTests++;
        _buildingManager.upgradePlacement = null;
        bool free = true;
        int count = Physics.OverlapBoxNonAlloc(Transform.Position + Offset, boxSize * 0.5f, Hits, Quaternion.Identity,
            layerMask.Value, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            var go = Hits[i].GameObject;
            Hits[i] = null!;
            if (go.Tag != ObjectTag || go == GameObject) continue;
            free = false;
            CheckUpgrade(go);
        }
        _buildingManager.canPlace = _buildingManager.upgradePlacement != null || free;
    }

    public void CheckUpgrade(GameObject hit)
    {
        if (_buildingManager == null) return;
        _buildingManager.upgradePlacement = null;
        var other = hit.GetComponent<Construction>();
        if (other == null || other == this) return;
        var data = other.ConstructionData;
        if (data.constructionType != _constructionData.constructionType) return;
        var position = Transform.Position;
        if (data.xPos != position.X || data.yPos != position.Y || data.zPos != position.Z) return;
        if (data.level >= data.maxLevel) return;
        _buildingManager.upgradePlacement = other;
    }

    public void SetMaterial(Material _material, bool isAvailable)
    {
        if (BuildingMaterial != null)
        {
            BuildingMaterial.DoComplete();
            BuildingMaterial.Color = isAvailable ? _buildingPlaceColorAvailable : _buildingPlaceColorUnavailable;
        }
        for (int i = 0; i < _meshRenderer.Length; i++)
            if (_meshRenderer[i] != null) _meshRenderer[i].SharedMaterial = _material;
    }

    public void SetOnPlace()
    {
        for (int i = 0; i < _meshRenderer.Length; i++)
            if (_meshRenderer[i] != null) _meshRenderer[i].SharedMaterial = DefaultMaterial ?? _ownMaterials[i];
        if (ConstructionPoints != null) Destroy(ConstructionPoints);

        var position = Transform.Position;
        _constructionData.level = 1;
        _constructionData.xPos = position.X;
        _constructionData.yPos = position.Y;
        _constructionData.zPos = position.Z;
        _constructionData.damageCoefficient = 1f;
        _isNeedCheck = false;

        _worldService ??= Context.Instance?.WorldService;
        if (_listenedEffects == null && _worldService != null)
        {
            _listenedEffects = _worldService.RoundEffects;
            _listenedEffects.OnConstructionEffectChange += RoundEffectsOnOnConstructionEffectChange;
        }
        _worldService?.OnActionSetConstructionOnTheGround();
    }

    /// <summary>Stores the level and applies only that level's entry; a level without an entry changes no object.</summary>
    public void SetLevel(int level)
    {
        _constructionData.level = level;
        if (LevelChangers == null || LevelChangers.Count < level || level < 1) return;
        var entry = LevelChangers[level - 1];
        if (entry.objForHidding != null)
            foreach (var go in entry.objForHidding) go?.SetActive(false);
        if (entry.objForShowing != null)
            foreach (var go in entry.objForShowing) go?.SetActive(true);
    }

    public void AppendLevel() => SetLevel(_constructionData.level + 1);

    public void SetupConstruction(int level, Vector3 position)
    {
        _constructionData.level = level;
        _constructionData.xPos = position.X;
        _constructionData.yPos = position.Y;
        _constructionData.zPos = position.Z;
    }

    public ConstructionData GetConstructionData() => _constructionData;

    /// <summary>Coefficient × damage, rounded down.</summary>
    public int GetDamage() => (int)MathF.Floor(_constructionData.damageCoefficient * _constructionData.damage);

    public float GetAOERadius() => _constructionData.detectionRadius;

    public float GetLevel() => _constructionData.level;

    public float GetMaxLevel() => _constructionData.maxLevel;

    public bool IsMaxLevel() => _constructionData.level >= _constructionData.maxLevel;

    public void ShowAOEArea(bool isTrue)
    {
        if (VisualizatorDamageArea == null) return;
        if (isTrue)
        {
            VisualizatorDamageArea.SetRadius(_constructionData.detectionRadius);
            VisualizatorDamageArea.Show();
        }
        else VisualizatorDamageArea.Hide();
    }

    /// <summary>
    /// Adds the type's damage total, not the bonus just taken: two perks a then b give 1 + 2a + b. A construction
    /// placed after a perk never receives it.
    /// </summary>
    public void RoundEffectsOnOnConstructionEffectChange(ConstructionType constructionType, PerkType perkType)
    {
        if (perkType != PerkType.Damage || constructionType != _constructionData.constructionType || _listenedEffects == null) return;
        _constructionData.damageCoefficient += _listenedEffects.GetPerkPower(constructionType, PerkType.Damage);
    }

    protected override void OnDestroy()
    {
        if (_listenedEffects != null) _listenedEffects.OnConstructionEffectChange -= RoundEffectsOnOnConstructionEffectChange;
        _listenedEffects = null;
        BuildingMaterial?.DoKill();
    }
}

/// <summary>What one level switches off and on; its place in the list decides the level.</summary>
public sealed class LevelChanger
{
    /// <summary>Nothing reads it.</summary>
    public int Level { get; set; }
    public List<GameObject>? objForHidding;
    public List<GameObject>? objForShowing;
}

/// <summary>A range ring that shows the detection radius.</summary>
public sealed class VisualizatorDamageArea : Behaviour
{
    /// <summary>Editor data: the ring object, scaled to the radius.</summary>
    public GameObject? Ring { get; set; }
    /// <summary>Editor data: ring scale per unit of radius.</summary>
    public float CoefficientScaleRadius { get; set; } = 1f;

    public void SetRadius(float radius)
    {
        if (Ring != null) Ring.Transform.LocalScale = new Vector3(CoefficientScaleRadius * radius);
    }

    public void Show() => Ring?.SetActive(true);

    public void Hide() => Ring?.SetActive(false);
}
