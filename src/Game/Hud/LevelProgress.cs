using System.Globalization;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The "Level Progress: k/n" of the end-of-level popups. A saved index can lie past the level's waves and a
/// level can have none, so the shown number never passes the count and the share stays within 0..1.
/// </summary>
public static class LevelProgress
{
    public const string Format = "Level Progress: {0}/{1}";

    /// <summary>The 1-based number of the wave that was running, at most <paramref name="wavesCount"/>.</summary>
    public static int Shown(int waveIndex, int wavesCount)
        => wavesCount <= 0 ? 0 : Math.Clamp(waveIndex + 1, 0, wavesCount);

    /// <summary>Share of the level played; 0 for a level without waves.</summary>
    public static float Share(int waveIndex, int wavesCount)
        => wavesCount <= 0 ? 0f : Mathf.Clamp01(Shown(waveIndex, wavesCount) / (float)wavesCount);

    public static string Text(int shown, int wavesCount)
        => string.Format(CultureInfo.InvariantCulture, Format, shown, wavesCount);
}
