using System.Numerics;
using BenchmarkDotNet.Attributes;
using KitchenSiege.Engine;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Benchmarks;

/// <summary>
/// The chef on a floor with his stick and a practice dummy: a frame while he throws knives at the dummy, a
/// frame while he runs, and one line-of-fire test of his weapon.
/// </summary>
[MemoryDiagnoser]
public class PlayerBenchmarks
{
    private HeadlessHost _throwing = null!;
    private HeadlessHost _running = null!;
    private LongDistanceAtta _weapon = null!;
    private int _runFrames;
    private bool _runningRight = true;

    private static HeadlessHost Level()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.RemoveSink(host.LogSink);
        PlayerLayers.Setup();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        PlayerInstaller.BuildJoystick();
        var start = new GameObject("Start");
        var service = new GameObject("PlayerService").AddComponent<PlayerService>();
        service.Configure(PlayerTemplates.Chef, new LocalLevelSetup(), start.Transform, new GameObject("Rig").AddComponent<CameraRig>());
        service.Initialize();
        service.Instance!.PlayerLife!.Configure(float.MaxValue);
        var dummy = PlayerTemplates.Dummy.Instantiate(new Vector3(2.5f, 0f, 3.5f), Quaternion.Identity);
        dummy.GetComponent<TrainingDummy>()!.RemoveWhenEnemiesExist = false;
        host.Step(2);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        _running = Level();
        _running.Input().Press(Key.Right);
        _running.Step(10);

        _throwing = Level();
        // A step and a release: standing still switches the attack on.
        _throwing.Input().Press(Key.Up);
        _throwing.Step(3);
        _throwing.Input().Release(Key.Up);
        _throwing.Step(120);
        var chef = EngineObject.FindObjectOfType<KitchenSiege.Game.Player.Player>()!;
        _weapon = (LongDistanceAtta)chef.PlayerAttacker!.Weapon!;
        if (!_weapon.IsHaveTarget) throw new InvalidOperationException("the dummy should be in reach");
    }

    /// <summary>One frame of the level while the chef stands and throws (a knife every 0.8 s, the dummy falling and rising).</summary>
    [Benchmark]
    public void ThrowingFrame()
    {
        _throwing.Runtime.MakeCurrent();
        _throwing.Step();
    }

    /// <summary>One frame of the level while the chef runs (stick, mover, facing, follow camera).</summary>
    [Benchmark]
    public void RunningFrame()
    {
        _running.Runtime.MakeCurrent();
        // Back and forth, two seconds each way, so he stays on the floor however long the run.
        if (++_runFrames % 120 == 0)
        {
            var keys = _running.Input();
            keys.Release(_runningRight ? Key.Right : Key.Left);
            _runningRight = !_runningRight;
            keys.Press(_runningRight ? Key.Right : Key.Left);
        }
        _running.Step();
    }

    /// <summary>The weapon's reach test: closest target, then the all-hits ray walked nearest first.</summary>
    [Benchmark]
    public bool LineOfFire()
    {
        _throwing.Runtime.MakeCurrent();
        return _weapon.CanReachTarget;
    }
}
