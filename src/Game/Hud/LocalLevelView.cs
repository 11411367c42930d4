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
        // It changes with every coin: written as characters, so no string is made for it on the way.
        if (ExpText == null) return;
        Span<char> text = stackalloc char[64];
        currentExp.TryFormat(text, out int n, provider: CultureInfo.InvariantCulture);
        text[n++] = '/';
        maxExp.TryFormat(text[n..], out int m, provider: CultureInfo.InvariantCulture);
        ExpText.SetText(text[..(n + m)]);
    }
}
