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

    // Held rather than set: a popup closing over this one gives back 0, not full speed, and while it is open
    // nothing beneath takes the pointer. Without a pause service (a bare scene) the scale is set directly.
    protected void StopTime()
    {
        var pause = Context.Instance?.PauseService;
        if (pause != null) pause.Hold(this, 0f);
        else Time.TimeScale = 0f;
    }

    // Another popup that stops the game may still be open beneath: its scale comes back, not 1.
    protected void ResumeTime()
    {
        var pause = Context.Instance?.PauseService;
        if (pause != null) pause.Resume(this);
        else Time.TimeScale = 1f;
    }

    /// <summary>Lets go of the hold for good, as a destroyed popup must.</summary>
    protected void ReleaseTime() => Context.Instance?.PauseService?.Release(this);
}
