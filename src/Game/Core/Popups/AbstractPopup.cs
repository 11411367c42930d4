using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Base of every popup. Popups are opened and closed only through <see cref="PopUpService"/>, by type and
/// identity. The two flags are template data: cache keeps the first instance as the copy source, destroy
/// removes the instance on close instead of parking it.
/// </summary>
public abstract class AbstractPopup : Behaviour
{
    private string _identity = "";

    /// <summary>Template data.</summary>
    public bool MustBeCached { get; set; }

    /// <summary>Template data. Popups whose first-start work must run on every opening need it.</summary>
    public bool MustBeDestroyed { get; set; }

    public string Identity => _identity;

    public void SetIdentity(string identity) => _identity = identity ?? "";

    /// <summary>Show: activates the popup's own object.</summary>
    public virtual void Open() => GameObject.SetActive(true);

    /// <summary>Hide: deactivates the popup's own object.</summary>
    public virtual void Close() => GameObject.SetActive(false);
}
