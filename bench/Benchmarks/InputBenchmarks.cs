/*
 * Drives the input module from a scripted device, without stepping the host. Setup leaves two
 * keys, a mouse button and two touches held down. Each snapshot moves the mouse and the first
 * touch before the module reads them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KitchenSiege.Engine;

namespace KitchenSiege.Benchmarks;

/// <summary>Taking the frame's input snapshot, then the queries a busy frame makes of it.</summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    private InputModule _module = null!;
    private ScriptedInputDevice _device = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost();
        _device = host.Input();
        _module = host.Runtime.GetModule<InputModule>();
        _device.Press(Key.Left);
        _device.Press(Key.Up);
        _device.MouseDown(0);
        _device.TouchDown(0, new Vector2(100, 100));
        _device.TouchDown(1, new Vector2(300, 100));
    }

    [Benchmark]
    public void Snapshot()
    {
        _frame++;
        _device.MoveMouse(new Vector2(_frame % 500, 200));
        // X runs from 100 to 149 and wraps, so the touch has a new position on every call.
        _device.TouchMove(0, new Vector2(100 + _frame % 50, 100));
        _module.FrameStart();
    }

    [Benchmark]
    public int SnapshotAndHundredQueries()
    {
        Snapshot();
        int n = 0;
        // Twenty passes of five checks make the hundred; returning the tally keeps the queries
        // from being optimised away.
        for (int i = 0; i < 20; i++)
        {
            if (Input.GetKeyDown(Key.Space)) n++;
            if (Input.GetKey(Key.Left)) n++;
            if (Input.GetMouseButtonUp(0)) n++;
            if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Moved) n++;
            n += (int)Input.ArrowKeysDirection.X;
        }
        return n;
    }
}
