using System.Globalization;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Hud;

/// <summary>The player's in-level level ("{0}") and experience ("{0}/{1}") labels.</summary>
public sealed class LocalLevelView : Behaviour
{
    /// <summary>Editor data.</summary>
    public Text? LevelText { get; set; }

    /// <summary>Editor data.</summary>
    public Text? ExpText { get; set; }

    public void SetLevelText(int level)
    {
        if (LevelText != null) LevelText.TextValue = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Plain decimals without trailing zeros: 3/10, 2.5/10.</summary>
    public void SetExp(float currentExp, float maxExp)
    {
        // Written straight into the one string, without boxing the two numbers: it changes with every coin.
        if (ExpText != null)
            ExpText.TextValue = string.Create(CultureInfo.InvariantCulture, $"{currentExp}/{maxExp}");
    }
}
