using System.Globalization;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Cards;

/// <summary>
/// The perk store of the running level: per construction type, the bonuses picked so far summed per perk kind.
/// Every addition is announced, and standing constructions read their own damage total when they hear of it.
/// Nothing saves it; a level entered again starts without perks.
/// </summary>
public sealed class RoundEffects
{
    // Types in the order they got their first perk, so the dump reads in picking order.
    private readonly List<ConstructionType> _order = new();
    private Dictionary<ConstructionType, ConstructionRoundEffects>? _constructionEffects;

    public event Action<ConstructionType, PerkType>? OnConstructionEffectChange;

    public void Initialize()
    {
        _constructionEffects = new Dictionary<ConstructionType, ConstructionRoundEffects>();
        _order.Clear();
    }

    public void AppendConstructionEffect(ConstructionType _constructionType, PerkType _perkType, float _effect)
    {
        // The world initializes the store before anything can pick a perk; a store used earlier starts empty.
        if (_constructionEffects == null) Initialize();
        var effects = _constructionEffects!;
        if (effects.TryGetValue(_constructionType, out var table)) table.AppendPerk(_perkType, _effect);
        else
        {
            table = new ConstructionRoundEffects { constructionType = _constructionType };
            effects.Add(_constructionType, table);
            _order.Add(_constructionType);
            table.SetPerk(_perkType, _effect);
        }
        OnConstructionEffectChange?.Invoke(_constructionType, _perkType);
    }

    /// <summary>The summed bonus of the kind for the type; 1, logged as an error, for a type without perks.</summary>
    public float GetPerkPower(ConstructionType constructionType, PerkType _perkType)
    {
        if (_constructionEffects != null && _constructionEffects.TryGetValue(constructionType, out var table))
            return table.GetPerk(_perkType);
        Log.Error(LogLines.PerkNotInDictionary + constructionType + LogLines.PerkNotInDictionaryEnd);
        return 1f;
    }

    public void GetInfoAboutAllPerks()
    {
        if (_constructionEffects == null)
        {
            Log.Info(LogLines.BonusesNotFound);
            return;
        }
        for (int i = 0; i < _order.Count; i++)
        {
            Log.Info(LogLines.PerkDumpTypeStart + _order[i] + LogLines.PerkDumpTypeEnd);
            _constructionEffects[_order[i]].ShowInfoAllPerks();
        }
    }
}

/// <summary>The perk table of one construction type.</summary>
public sealed class ConstructionRoundEffects
{
    private readonly List<PerkType> _order = new();
    private readonly Dictionary<PerkType, float> _perks = new();

    public ConstructionType constructionType;

    public void SetPerk(PerkType _perkType, float _value)
    {
        if (!_perks.ContainsKey(_perkType)) _order.Add(_perkType);
        _perks[_perkType] = _value;
    }

    public void AppendPerk(PerkType _perkType, float _additionalValue)
    {
        if (_perks.TryGetValue(_perkType, out float value)) _perks[_perkType] = value + _additionalValue;
        else SetPerk(_perkType, _additionalValue);
    }

    /// <summary>The kind's total; 0 for a kind this type never got (the only reader asks for one just added).</summary>
    public float GetPerk(PerkType _perkType) => _perks.TryGetValue(_perkType, out float value) ? value : 0f;

    public void ShowInfoAllPerks()
    {
        for (int i = 0; i < _order.Count; i++)
            Log.Info(KindName(_order[i]) + LogLines.PerkDumpValue + _perks[_order[i]].ToString(CultureInfo.InvariantCulture));
    }

    // Two names share each of the values 2 and 3; the dump always prints the same one.
    private static string KindName(PerkType kind) => kind switch
    {
        PerkType.Damage => "Damage",
        PerkType.Reload => "Reload",
        PerkType.AttackSpeed => "AttackSpeed",
        PerkType.None => "None",
        _ => ((int)kind).ToString(CultureInfo.InvariantCulture),
    };
}
