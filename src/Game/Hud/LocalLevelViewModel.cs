/*
 * Fills the labels from the model once on construction, then forwards each change event to the
 * view. The model's events hold this object, so the forwarding goes on until Dispose removes both
 * handlers.
 */
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Hud;

/// <summary>Keeps the level labels in step with the player's level model until disposed.</summary>
public class LocalLevelViewModel
{
    private readonly LocalLevelView _view;
    private readonly PlayerLocalLevel _model;

    public LocalLevelViewModel(LocalLevelView view, PlayerLocalLevel model)
    {
        _view = view;
        _model = model;
        // The events report only later changes, so the current values are written first.
        _view.SetLevelText(_model.CurrentLevel);
        _view.SetExp(_model.CurrentExp, _model.TargetExp);
        _model.OnLevelChanged += OnLevelChanged;
        _model.OnExpChanged += OnExpChanged;
    }

    public void OnLevelChanged(int currentLevel) => _view.SetLevelText(currentLevel);

    public void OnExpChanged(float currentValue, float maxValue) => _view.SetExp(currentValue, maxValue);

    public virtual void Dispose()
    {
        _model.OnLevelChanged -= OnLevelChanged;
        _model.OnExpChanged -= OnExpChanged;
    }
}
