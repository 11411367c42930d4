using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Player;
using PlayerCharacter = KitchenSiege.Game.Player.Player;

namespace KitchenSiege.Game.Tests.Player;

/// <summary>
/// The chef on a floor with the on-screen stick and a player service, without the rest of the level. The arrow
/// keys of the scripted input steer the stick.
/// </summary>
public sealed class PlayerRig
{
    public readonly HeadlessHost Host = new();
    public readonly ScriptedInputDevice Keys;
    public readonly Joystick? Joystick;
    public readonly PlayerService Service;
    public readonly CameraRig CameraRig;

    public PlayerRig(bool withJoystick = true, Vector3? start = null)
    {
        Keys = Host.Input();
        PlayerLayers.Setup();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        if (withJoystick) Joystick = PlayerInstaller.BuildJoystick();
        CameraRig = new GameObject("CameraRig").AddComponent<CameraRig>();
        var point = new GameObject("Start");
        point.Transform.Position = start ?? Vector3.Zero;
        Service = new GameObject("PlayerService").AddComponent<PlayerService>();
        Service.Configure(PlayerTemplates.Chef, new LocalLevelSetup(), point.Transform, CameraRig);
        Service.Initialize();
    }

    public PlayerCharacter Player => Service.Instance!;
    public PlayerLife Life => Player.PlayerLife!;
    public PlayerAttacker Attacker => Player.PlayerAttacker!;
    public Vector3 Position => Player.Transform.Position;
    public Vector3 Velocity => Player.GetComponent<Rigidbody>()!.Velocity;

    public static int Frames(float seconds) => (int)MathF.Round(seconds * 60f);

    public void Step(int frames = 1) => Host.Step(frames);

    public TestTarget Target(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Center = new Vector3(0f, 0.5f, 0f);
        return go.AddComponent<TestTarget>();
    }
}
