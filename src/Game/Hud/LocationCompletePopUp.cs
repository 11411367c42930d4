using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Hud;

/// <summary>Shown when a whole kitchen is done; its template is all there is to it.</summary>
public sealed class LocationCompletePopUp : AbstractPopup
{
}
