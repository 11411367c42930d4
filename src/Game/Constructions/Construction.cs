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

    /// <summary>Editor data: renderers that take the ghost's look and get their own material back on placement.</summary>
    public MeshRenderer[] _meshRenderer = Array.Empty<MeshRenderer>();
    /// <summary>Editor data: what only the drag needs (the footprint); destroyed on placement.</summary>
    public GameObject? _constructionPoints;
    /// <summary>Editor data: entry i describes level i + 1.</summary>
    public List<LevelChanger>? _levelChangers;
    /// <summary>Editor data: the footprint's material, green or red while dragging.</summary>
    public Material? _buildingMaterial;
    /// <summary>Editor data: the placed look for every renderer; when unset each renderer keeps its own material.</summary>
    public Material? _defaultMaterial;
    public Vector3 boxSize = Vector3.One;
    /// <summary>Offset of the test box from the position, in world axes.</summary>
    public Vector3 _offset = new(0f, 1f, 0f);
    /// <summary>Editor data: the layers the overlap test looks at.</summary>
    public LayerMask layerMask;
    /// <summary>Editor data: the record (type, damage, maximum level, detection radius).</summary>
    public ConstructionData _constructionData;
    public VisualizatorDamageArea? _visualizatorDamageArea;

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
        int count = Physics.OverlapBoxNonAlloc(Transform.Position + _offset, boxSize * 0.5f, Hits, Quaternion.Identity,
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
        var data = other._constructionData;
        if (data.constructionType != _constructionData.constructionType) return;
        var position = Transform.Position;
        if (data.xPos != position.X || data.yPos != position.Y || data.zPos != position.Z) return;
        if (data.level >= data.maxLevel) return;
        _buildingManager.upgradePlacement = other;
    }

    public void SetMaterial(Material _material, bool isAvailable)
    {
        if (_buildingMaterial != null)
        {
            _buildingMaterial.DoComplete();
            _buildingMaterial.Color = isAvailable ? _buildingPlaceColorAvailable : _buildingPlaceColorUnavailable;
        }
        for (int i = 0; i < _meshRenderer.Length; i++)
            if (_meshRenderer[i] != null) _meshRenderer[i].SharedMaterial = _material;
    }

    public void SetOnPlace()
    {
        for (int i = 0; i < _meshRenderer.Length; i++)
            if (_meshRenderer[i] != null) _meshRenderer[i].SharedMaterial = _defaultMaterial ?? _ownMaterials[i];
        if (_constructionPoints != null) Destroy(_constructionPoints);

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
        if (_levelChangers == null || _levelChangers.Count < level || level < 1) return;
        var entry = _levelChangers[level - 1];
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
        if (_visualizatorDamageArea == null) return;
        if (isTrue)
        {
            _visualizatorDamageArea.SetRadius(_constructionData.detectionRadius);
            _visualizatorDamageArea.Show();
        }
        else _visualizatorDamageArea.Hide();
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
        _buildingMaterial?.DoKill();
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
    public GameObject? _transform;
    /// <summary>Ring scale per unit of radius.</summary>
    public float _coefficientScaleRadius = 1f;

    public void SetRadius(float radius)
    {
        if (_transform != null) _transform.Transform.LocalScale = new Vector3(_coefficientScaleRadius * radius);
    }

    public void Show() => _transform?.SetActive(true);

    public void Hide() => _transform?.SetActive(false);
}
