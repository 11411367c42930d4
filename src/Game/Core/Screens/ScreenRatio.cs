using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

internal static class ScreenRatio
{
    /// <summary>Height over width of the screen, as a float: integer division would give 1 for every phone.</summary>
    public static float Current => Screen.Width <= 0 ? 0f : (float)Screen.Height / Screen.Width;
}
