using KitchenSiege.Engine;

namespace KitchenSiege.Engine.RaylibBackend;

/// <summary>Where the game image sits in the window, in window pixels (y down, as raylib has it).</summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height);

/// <summary>
/// One piece of the desktop backend (input, world drawing, UI drawing, audio). The host calls the layers in
/// order: Init once after the window opens, BeforeStep before each engine step, Draw after it, Shutdown at exit.
/// </summary>
public interface IBackendLayer
{
    int Order { get; }
    void Init(EngineRuntime runtime);
    void BeforeStep(EngineRuntime runtime, Viewport viewport);
    void Draw(EngineRuntime runtime, Viewport viewport);
    void Shutdown();
}
