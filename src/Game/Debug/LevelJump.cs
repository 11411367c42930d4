using System.Globalization;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Debug;

/// <summary>
/// Reads the level typed into the debug popup's field. The text is outside input: it is read the same way on
/// every machine ("3.7" is level 3 whatever the locale, "3,5" is no number), and only a level the catalogue holds
/// is taken, so nothing is stored that the level scene or the menu cannot play.
/// </summary>
public static class LevelJump
{
    // A plain decimal number: no thousands separators, no exponent, no currency.
    private const NumberStyles Style = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    /// <summary>The level of <paramref name="text"/>, truncated toward zero, when the catalogue holds it.</summary>
    public static bool TryRead(string? text, LevelsSetup? levels, out int level)
    {
        level = 0;
        if (!decimal.TryParse((text ?? "").Trim(), Style, CultureInfo.InvariantCulture, out decimal number)) return false;
        number = decimal.Truncate(number);
        if (number < int.MinValue || number > int.MaxValue) return false;
        level = (int)number;
        return levels?.GetLevelDataIfo(level) != null;
    }

    /// <summary>The catalogue's levels as "first to last", for the warning on a rejected text.</summary>
    public static string RangeText(LevelsSetup? levels)
    {
        int first = 0, last = 0;
        if (levels != null)
            foreach (var kitchen in Enum.GetValues<KitchenLevel>())
            {
                var borders = levels.GetBorderLevelsOfKitchenLevel(kitchen);
                if (kitchen == KitchenLevel.None || borders.IsEmpty) continue;
                if (first == 0 || borders.FirstSublvl < first) first = borders.FirstSublvl;
                if (borders.LastSublvl > last) last = borders.LastSublvl;
            }
        if (first == 0 && last == 0) return "none";
        return first.ToString(CultureInfo.InvariantCulture) + " to " + last.ToString(CultureInfo.InvariantCulture);
    }
}
