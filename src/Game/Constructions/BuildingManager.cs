using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// Turns a held card into a construction on the kitchen floor. While a card is held its ghost follows the
/// pointer snapped to the grid, turns with R and shows whether it may stand there; on release it upgrades an
/// identical construction on its cell, becomes a new construction or is discarded with a sound. It also
/// re-creates the constructions of the saved map when the level starts. Lives on the scene object
/// "BuildingPlace", where every construction finds it.
/// </summary>
public sealed class BuildingManager : Behaviour, IBuildingManager
{
    public const string SceneObjectName = "BuildingPlace";
    /// <summary>How far the pointer ray looks for the floor.</summary>
    public const float RayDistance = 1000f;
    /// <summary>The height of the floor point under the pointer; snapping makes it 0 on any cell of 0.1 or more.</summary>
    public const float PointerHeight = 0.05f;
    public const float ConfirmationDelay = 0.1f;
    public const float GridFadeDuration = 0.2f;

    private static readonly Color HiddenGridColor = new(0f, 0f, 0f, 0f);

    // Not a cell anyone can snap to, so the first cell of every drag is tested.
    private static readonly Vector3 NoCell = new(float.NaN, float.NaN, float.NaN);

    /// <summary>Editor data: the route checker.</summary>
    public PathChecker? PathChecker { get; set; }
    /// <summary>Editor data: entry 0 the look of a ghost that may be placed, entry 1 of one that may not.</summary>
    public Material[] Materials { get; set; } = Array.Empty<Material>();
    /// <summary>Editor data: the layers the pointer ray may hit (the floor).</summary>
    public LayerMask LayerMask { get; set; }
    /// <summary>Editor data: the floor grid's material, faded in while a card is held.</summary>
    public Material? BuildingMaterial { get; set; }
    /// <summary>Editor data: parent of every placed construction.</summary>
    public Transform? Environment { get; set; }
    /// <summary>Editor data: the registry of placed constructions.</summary>
    public MapController? MapController { get; set; }

    private ICardsDeck? _cardsDeck;
    private readonly Color _buildingPlaceColor = new(1f, 1f, 1f, 0.06f);
    private GameObject? _pendingObject;
    private Construction? _checkPlacement;
    private Vector3 _pos;
    private RaycastHit _hit;
    private readonly bool _gridOn = true;
    private readonly int _layerConstruction = ConstructionLayers.Placed;
    private readonly WaitForSeconds _delayCheck = new(ConfirmationDelay);
    private Vector3 _cachedPosition = NoCell;
    private ICardElement? _selectedCard;
    private bool _isConfirming;

    /// <summary>Standing construction the release upgrades; written by the ghost's overlap test.</summary>
    public Construction? upgradePlacement;
    /// <summary>Editor data: turn per press of R, in degrees.</summary>
    public float rotateAmount = 90f;
    /// <summary>Editor data: edge of one grid cell; above 0.</summary>
    public float gridSize = 1f;
    /// <summary>Editor data: how far the cell centres sit off the multiples of <see cref="gridSize"/>, per axis.</summary>
    public Vector3 GridOffset;
    /// <summary>Verdict of the ghost's last overlap test.</summary>
    public bool canPlace;

    /// <summary>True while the enemies' route from start to gate is not complete; kept by the route checker.</summary>
    public static bool BlockedRoad { get; set; }

    public bool isNeedRayCast;
    /// <summary>Set on release; nothing reads it.</summary>
    public bool isNeedCheckBlockingPath;

    /// <summary>The ghost of the current drag, if any.</summary>
    public GameObject? PendingObject => _pendingObject;

    /// <summary>Last floor point under the pointer.</summary>
    public Vector3 PointerPosition => _pos;

    public bool IsBusy => _pendingObject != null || _isConfirming;

    public void Initialize()
    {
        _cardsDeck = Context.Instance?.WorldService?.cardsDeck;
        SetInvisibleBuildingPlaces();
        Log.Info(LogLines.BuildingManagerInitialize);
    }

    protected override void Update()
    {
        // A ghost destroyed by someone else (a scene being torn down) ends the drag.
        if (_pendingObject != null && !_pendingObject.IsAlive && !_isConfirming) _pendingObject = null;
        if (_pendingObject != null)
        {
            _checkPlacement ??= _pendingObject.GetComponent<Construction>();
            var t = _pendingObject.Transform;
            if (_gridOn) t.Position = new Vector3(Snap(_pos.X, GridOffset.X), Snap(_pos.Y, GridOffset.Y), Snap(_pos.Z, GridOffset.Z));
            else t.Position = _pos;
            if (Vector3.DistanceSquared(t.Position, _cachedPosition) >= 1e-10f || float.IsNaN(_cachedPosition.X))
            {
                _cachedPosition = t.Position;
                _checkPlacement?.RequestOverlapTest();
            }
            if (Input.GetKeyDown(Key.R)) RotateObject();
            UpdateMaterials();
        }
        if (isNeedRayCast) CheckRayCast();
    }

    private void CheckRayCast()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var screen = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
        if (!Physics.Raycast(camera.ScreenPointToRay(screen), out _hit, RayDistance, LayerMask.Value)) return;
        _pos = new Vector3(_hit.Point.X, PointerHeight, _hit.Point.Z);
    }

    /// <summary>
    /// Snap one coordinate: with the remainder taking the sign of <paramref name="pos"/>, non-negative values go
    /// to the nearest multiple (a half going down), negative ones to the multiple nearer to zero.
    /// </summary>
    public float RoundToNearestGrid(float pos)
    {
        float remainder = pos % gridSize;
        float snapped = pos - remainder;
        return remainder > gridSize / 2f ? snapped + gridSize : snapped;
    }

    // Snapped values stay exact (whole cells plus the offset), so constructions on one cell compare equal.
    private float Snap(float pos, float offset) => RoundToNearestGrid(pos - offset) + offset;

    private void RotateObject() => _pendingObject?.Transform.Rotate(new Vector3(0f, rotateAmount, 0f), Space.Self);

    private void UpdateMaterials()
    {
        if (_checkPlacement == null || Materials.Length < 2) return;
        if (canPlace && !BlockedRoad) _checkPlacement.SetMaterial(Materials[0], true);
        else _checkPlacement.SetMaterial(Materials[1], false);
    }

    /// <summary>
    /// Card press: the ghost of the card's construction appears at the last floor point. Refused, with a warning,
    /// while another ghost exists or a release waits for its confirmation: the pending routine would act on the
    /// new ghost with the old card.
    /// </summary>
    public bool SelectObject(CardType cardType)
    {
        if (IsBusy)
        {
            Log.Warning(LogLines.PlacementBusy + cardType);
            return false;
        }
        var template = _cardsDeck?.DeckSetup?.GetCard(cardType)?.construction;
        if (template == null)
        {
            Log.Warning(LogLines.NoConstructionTemplate + cardType);
            return false;
        }

        isNeedRayCast = true;
        SetVisibleBuildingPlaces();
        // A new drag starts without the last drag's verdict: its first cell is always tested.
        _cachedPosition = NoCell;
        canPlace = false;
        upgradePlacement = null;
        _checkPlacement = null;
        _pendingObject = template.Instantiate(_pos, Transform.Rotation);
        return true;
    }

    public void DownObjectOnPlane(ICardElement? cardElement)
    {
        if (_pendingObject == null || _isConfirming) return;
        _selectedCard = cardElement;
        isNeedRayCast = false;
        PathChecker?.CheckAvailabilityPath();
        isNeedCheckBlockingPath = true;
        _isConfirming = true;
        StartRoutine(WaitDownObject());
    }

    private IEnumerator WaitDownObject()
    {
        yield return _delayCheck;
        PathChecker?.CheckAvailabilityPath();
        _checkPlacement ??= _pendingObject?.GetComponent<Construction>();
        // A ghost released before its first test ran is tested now, never judged by an older verdict.
        if (_checkPlacement != null && _checkPlacement.IsOverlapTestPending) _checkPlacement.CheckOverlap();

        if (_pendingObject == null) { }
        else if (!canPlace || BlockedRoad)
        {
            Context.Instance?.AudioService?.PlaySFX(SoundType.cardDismiss, default);
            Destroy(_pendingObject);
            _pendingObject = null;
        }
        else
        {
            PlaceObject();
            _cardsDeck?.DeleteCard(_selectedCard);
        }
        _selectedCard = null;
        SetInvisibleBuildingPlaces();
        _checkPlacement = null;
        _isConfirming = false;
    }

    public void DestroyConstructionWithoutInstantiate()
    {
        // A ghost already released is the pending confirmation's, not this quick release's.
        if (_isConfirming) return;
        if (_pendingObject != null) Destroy(_pendingObject);
        _pendingObject = null;
        isNeedRayCast = false;
        SetInvisibleBuildingPlaces();
        _checkPlacement = null;
    }

    private void PlaceObject()
    {
        var ghost = _pendingObject!;
        if (upgradePlacement != null && upgradePlacement.IsActiveAndEnabled)
        {
            upgradePlacement.SetLevel(upgradePlacement.GetConstructionData().level + 1);
            Context.Instance?.VFXService?.SpawnVFX(VFXType.lvlUp, ghost.Transform.Position + new Vector3(0f, 1.5f, -1f), null);
            Destroy(ghost);
        }
        else
        {
            Context.Instance?.AudioService?.PlaySFX(SoundType.cardSetOnPlace, default);
            SetDown(ghost, _checkPlacement ?? ghost.GetComponent<Construction>(), 1);
        }
        _pendingObject = null;
    }

    // A new construction, dropped or re-created from the save: on the floor at its level, on the map, among
    // the placed constructions.
    private void SetDown(GameObject instance, Construction? construction, int level)
    {
        construction?.SetOnPlace();
        construction?.SetLevel(level);
        if (construction != null) MapController?.Add(construction);
        if (Environment != null) instance.Transform.SetParent(Environment, true);
        instance.Layer = _layerConstruction;
    }

    /// <summary>
    /// Re-create a saved construction with this controller's rotation. A record that names no construction the
    /// catalogue can build, or stands at no real position, is skipped with a warning; its level is kept within
    /// 1 and the construction's maximum.
    /// </summary>
    public bool SpawnConstructionAndSet(ConstructionData constructionData)
    {
        var position = new Vector3(constructionData.xPos, constructionData.yPos, constructionData.zPos);
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            Log.Warning(LogLines.SavedConstructionSkipped + constructionData.constructionType);
            return false;
        }
        var card = constructionData.constructionType == ConstructionType.None
            ? null
            : _cardsDeck?.DeckSetup?.GetConstruction(constructionData.constructionType);
        if (card?.construction == null)
        {
            Log.Warning(LogLines.SavedConstructionSkipped + constructionData.constructionType);
            return false;
        }

        var instance = card.construction.Instantiate(position, Transform.Rotation);
        var construction = instance.GetComponent<Construction>();
        if (construction == null)
        {
            Log.Warning(LogLines.SavedConstructionSkipped + constructionData.constructionType);
            Destroy(instance);
            return false;
        }
        int maxLevel = Math.Max(1, construction.GetConstructionData().maxLevel);
        SetDown(instance, construction, Math.Clamp(constructionData.level, 1, maxLevel));
        _pendingObject = null;
        _checkPlacement = null;
        return true;
    }

    private void SetVisibleBuildingPlaces() => FadeGrid(_buildingPlaceColor);

    private void SetInvisibleBuildingPlaces() => FadeGrid(HiddenGridColor);

    private void FadeGrid(Color to)
    {
        if (BuildingMaterial == null) return;
        BuildingMaterial.DoComplete();
        BuildingMaterial.DoColor(to, GridFadeDuration).SetUpdate(true).SetEase(Tween.DefaultEase);
    }

    protected override void OnDestroy()
    {
        BuildingMaterial?.DoKill();
    }
}
