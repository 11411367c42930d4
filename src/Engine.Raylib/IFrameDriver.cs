namespace KitchenSiege.Engine.RaylibBackend;

/// <summary>
/// What the desktop host steps once per frame. Kept here, not in the engine, so the backend builds
/// and runs before (and independently of) the engine runtime that will implement it.
/// </summary>
public interface IFrameDriver
{
    /// <summary>Advance the simulation by one frame of <paramref name="deltaSeconds"/> real time.</summary>
    void Step(float deltaSeconds);

    /// <summary>Checked after every step; true ends the loop once the current frame is drawn.</summary>
    bool QuitRequested { get; }
}
