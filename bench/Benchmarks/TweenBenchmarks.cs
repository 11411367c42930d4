using System.Numerics;
using BenchmarkDotNet.Attributes;
using KitchenSiege.Engine;

namespace KitchenSiege.Benchmarks;

/// <summary>
/// One frame with 2,000 running tweens and sequences: 1,500 endless shortcut tweens of every kind and 500 endless
/// sequences of two tweens and a callback. Target: under 0.5 ms per frame and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private static readonly Action Noop = static () => { };
    private static readonly Ease[] Eases = { Ease.Linear, Ease.OutQuad, Ease.InOutSine, Ease.OutBack, Ease.OutElastic, Ease.OutBounce, Ease.InOutExpo };

    private HeadlessHost _host = null!;
    private float[] _values = null!;
    private Transform[] _spare = null!;

    [GlobalSetup(Target = nameof(Frame))]
    public void Setup()
    {
        _host = new HeadlessHost();
        _values = new float[300];
        for (int i = 0; i < 1500; i++)
        {
            var t = new GameObject("t" + i).Transform;
            t.Position = new Vector3(i % 40, 0, i / 40);
            var ease = Eases[i % Eases.Length];
            float d = 0.5f + (i % 7) * 0.25f;
            Tween tween = (i % 6) switch
            {
                0 => t.DoMove(t.Position + new Vector3(0, 2, 0), d).SetLoops(-1, LoopType.Yoyo),
                1 => t.DoScale(1.5f, d).SetLoops(-1, LoopType.Yoyo),
                2 => t.DoRotate(new Vector3(0, 360, 0), d, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Restart),
                3 => t.DoPunchPosition(new Vector3(0, 0, 1), d).SetLoops(-1, LoopType.Restart),
                4 => t.DoJump(t.Position + new Vector3(1, 0, 0), 1f, 2, d).SetLoops(-1, LoopType.Yoyo),
                _ => FloatTween(i / 6, d),
            };
            tween.SetEase(ease);
            if (i % 3 == 0) tween.SetUpdate(true);
        }
        for (int i = 0; i < 500; i++)
        {
            var t = new GameObject("s" + i).Transform;
            Tween.Sequence()
                .Append(t.DoLocalMoveY(1f, 0.4f).SetEase(Ease.OutQuad))
                .Join(t.DoRotate(new Vector3(0, 90, 0), 0.3f))
                .AppendCallback(Noop)
                .Append(t.DoScale(0.5f, 0.3f).SetEase(Ease.InBack))
                .SetLoops(-1, LoopType.Restart)
                .SetLink(t.GameObject);
        }
        _host.Step(10);
    }

    [GlobalSetup(Target = nameof(CreateAndKillMove))]
    public void SetupCreate()
    {
        _host = new HeadlessHost();
        _spare = new Transform[100];
        for (int i = 0; i < _spare.Length; i++) _spare[i] = new GameObject("spare" + i).Transform;
    }

    private Tweener[] _kept = null!;

    [GlobalSetup(Target = nameof(ReplayKeptMove))]
    public void SetupReplay()
    {
        SetupCreate();
        _kept = new Tweener[_spare.Length];
        for (int i = 0; i < _spare.Length; i++) _kept[i] = _spare[i].DoMove(new Vector3(1, 2, 3), 1f).SetEase(Ease.OutBack).SetAutoKill(false);
        _host.Runtime.Step(0f);
    }

    private Tween FloatTween(int slot, float d)
    {
        var values = _values;
        return Tween.To(() => values[slot], v => values[slot] = v, 1f, d).SetLoops(-1, LoopType.Yoyo);
    }

    [Benchmark(OperationsPerInvoke = 60)]
    public void Frame()
    {
        for (int i = 0; i < 60; i++) _host.Runtime.Step(1f / 60f);
    }

    /// <summary>Cost of making a move tween and killing it (what a fresh tween allocates).</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public void CreateAndKillMove()
    {
        for (int i = 0; i < _spare.Length; i++) _spare[i].DoMove(new Vector3(1, 2, 3), 1f).SetEase(Ease.OutBack).Kill();
        _host.Runtime.Step(0f); // lets the engine drop the dead tweens
    }

    /// <summary>The same move played again to a new end instead of made anew (what an effect shown again costs).</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public void ReplayKeptMove()
    {
        for (int i = 0; i < _kept.Length; i++) _kept[i].ChangeEndValue(new Vector3(1, 2, i)).Pause();
        _host.Runtime.Step(0f);
    }
}
