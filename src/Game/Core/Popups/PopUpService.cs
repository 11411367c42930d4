using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Opens and closes popups by type and identity. Instances come from the templates "Popups/" + type name,
/// are created under the canvas tagged "GlobalCanvas" and are filed under type name + "_" + identity in three
/// tables: open, parked for reuse, and copy sources. A popup that cannot be made is logged and not opened;
/// callers test the result. While a popup holds the game stopped (<see cref="PauseService.Hold"/>), a clear
/// shield behind the popups takes every press that the popups let through, so nothing beneath them is touched.
/// </summary>
public sealed class PopUpService : Behaviour
{
    public const string GlobalCanvasTag = "GlobalCanvas";
    public const string TemplateFolder = "Popups/";

    private Canvas? _globalCanvas;
    private Dictionary<string, AbstractPopup> _activePopups = new(StringComparer.Ordinal);
    private Dictionary<string, AbstractPopup> _nonActivePopups = new(StringComparer.Ordinal);
    private Dictionary<string, AbstractPopup> _cachedPopups = new(StringComparer.Ordinal);
    // The engine cannot copy a live object: a copy of a cached popup is built again from the template that made it.
    private Dictionary<string, Template> _cachedTemplates = new(StringComparer.Ordinal);
    private PauseService? _pauseService;
    private Image? _shield;

    /// <summary>The popup canvas; found again by its tag when not known.</summary>
    public Canvas? GlobalCanvas
    {
        get
        {
            if (!_globalCanvas.Exists()) _globalCanvas = FindCanvas();
            return _globalCanvas;
        }
    }

    private static Canvas? FindCanvas() => GameObject.FindWithTag(GlobalCanvasTag)?.GetComponent<Canvas>();

    public void Initialize()
    {
        _globalCanvas = FindCanvas();
        _activePopups = new Dictionary<string, AbstractPopup>(StringComparer.Ordinal);
        _nonActivePopups = new Dictionary<string, AbstractPopup>(StringComparer.Ordinal);
        _cachedPopups = new Dictionary<string, AbstractPopup>(StringComparer.Ordinal);
        _cachedTemplates = new Dictionary<string, Template>(StringComparer.Ordinal);
        WatchPause(Context.Instance?.PauseService);
        Log.Info(LogLines.PopUpServiceInitialize);
    }

    /// <summary>True while the shield behind the popups takes the pointer.</summary>
    public bool IsShielding => _shield.Exists() && _shield!.GameObject.ActiveSelf;

    private void WatchPause(PauseService? pauseService)
    {
        if (_pauseService != null) _pauseService.OnHeldChanged -= HandleHeldChanged;
        _pauseService = pauseService;
        if (_pauseService == null) return;
        _pauseService.OnHeldChanged += HandleHeldChanged;
        HandleHeldChanged(_pauseService.IsHeld);
    }

    // A popup that blocks its own input while it animates lets the pointer through its canvas group; the
    // shield keeps that press from the deck, the settings button and the menu button beneath.
    private void HandleHeldChanged(bool held)
    {
        if (!held)
        {
            if (_shield.Exists()) _shield!.GameObject.SetActive(false);
            return;
        }
        var canvas = GlobalCanvas;
        if (canvas == null) return;
        if (!_shield.Exists())
        {
            _shield = UiFactory.CreateImage(canvas.Transform, "PopupShield", new Color(0f, 0f, 0f, 0f));
            _shield.RectTransform.Stretch();
        }
        _shield!.Transform.SetAsFirstSibling();
        _shield.GameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_pauseService != null) _pauseService.OnHeldChanged -= HandleHeldChanged;
    }

    public static string KeyOf<T>(string identity) where T : AbstractPopup => typeof(T).Name + "_" + identity;

    /// <summary>The open popup of the key, else a parked, copied or new one, opened. None when it cannot be made.</summary>
    public T? OpenPopup<T>(string identity) where T : AbstractPopup
    {
        string key = KeyOf<T>(identity);
        if (_activePopups.ContainsKey(key)) return GetActivePopup<T>(identity);

        var popup = FindAndInstantiate<T>(identity);
        if (popup == null) return null;
        popup.SetIdentity(identity);
        _activePopups[key] = popup;
        popup.Open();
        return popup;
    }

    /// <summary>Close the popup of the key if it is open: destroy it when its template says so, else park it.</summary>
    public void ClosePopup<T>(string identity) where T : AbstractPopup
    {
        string key = KeyOf<T>(identity);
        if (!_activePopups.Remove(key, out var popup)) return;
        if (popup.MustBeDestroyed) Destroy(popup.GameObject);
        else _nonActivePopups.TryAdd(key, popup);
        popup.Close();
    }

    public T? GetActivePopup<T>(string identity) where T : AbstractPopup
        => _activePopups.TryGetValue(KeyOf<T>(identity), out var popup) ? popup as T : null;

    /// <summary>A deactivated instance for the key: the parked one, a copy of the cached one, or a new one.</summary>
    public T? FindAndInstantiate<T>(string identity) where T : AbstractPopup
    {
        string key = KeyOf<T>(identity);

        if (_nonActivePopups.TryGetValue(key, out var parked))
        {
            if (parked.Exists())
            {
                parked.GameObject.SetActive(false);
                return parked as T;
            }
            _nonActivePopups.Remove(key);
        }

        if (_cachedPopups.TryGetValue(key, out var cached))
        {
            if (cached.Exists() && _cachedTemplates.TryGetValue(key, out var source))
            {
                var copyObject = source.Instantiate(GlobalCanvas?.Transform);
                copyObject.SetActive(false);
                if (copyObject.GetComponent<T>() is { } copy) return copy;
                Destroy(copyObject);
                return null;
            }
            _cachedPopups.Remove(key);
            _cachedTemplates.Remove(key);
        }

        string path = TemplateFolder + typeof(T).Name;
        var template = Resources.Load<Template>(path);
        if (template == null)
        {
            Log.Error($"Popup {typeof(T).Name} has no template at \"{path}\"");
            return null;
        }

        var instance = template.Instantiate(GlobalCanvas?.Transform);
        var popup = instance.GetComponent<T>();
        if (popup == null)
        {
            Log.Error($"Popup template \"{path}\" carries no {typeof(T).Name} component");
            Destroy(instance);
            return null;
        }
        instance.SetActive(false);

        if (popup.MustBeCached && popup.MustBeDestroyed)
            Log.Error($"Popup template \"{path}\" sets both the cache and the destroy flag; it is not cached");
        else if (popup.MustBeCached)
        {
            _cachedPopups[key] = popup;
            _cachedTemplates[key] = template;
        }
        return popup;
    }
}
