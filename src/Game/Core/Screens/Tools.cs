using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>A scene helper that turns the background plane white for a control; placed nowhere.</summary>
public sealed class Tools : Behaviour
{
    /// <summary>Editor data: the background plane's material.</summary>
    public Material? MaterialBGPlane { get; set; }

    /// <summary>Editor data; not read.</summary>
    public IBuildingManager? BuildingManager { get; set; }

    /// <summary>Editor data: the object of the placement grid's spawner; not read.</summary>
    public GameObject? GridSpawner { get; set; }

    public void ShowPlane()
    {
        if (MaterialBGPlane != null) MaterialBGPlane.Color = new Color(1f, 1f, 1f, 1f);
    }
}
