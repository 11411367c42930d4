/*
 * Measures an engine step with updates, waiting routines and delayed calls in one scene. Setup
 * builds the objects once and keeps the first 1,000 as waiters. Refill then re-arms calls on 500
 * of them before each iteration of Frame.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using KitchenSiege.Engine;

namespace KitchenSiege.Benchmarks;

/// <summary>One frame of a busy scene: 2,000 objects updating, 1,000 routines waiting, 500 delayed calls pending.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// One instance shared by the routines, so a yield creates no new object.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.25f);
        public void Noop() { }

        public IEnumerator Loop()
        {
            while (true) yield return Wait;
        }
    }

    private HeadlessHost _host = null!;
    private Waiter[] _waiters = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _waiters = new Waiter[1000];
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Spinner>();
            if (i < 1000)
            {
                _waiters[i] = go.AddComponent<Waiter>();
                _waiters[i].StartRoutine(_waiters[i].Loop());
            }
        }
        _host.Step(2);
    }

    [IterationSetup]
    public void Refill()
    {
        // Delayed calls far in the future stay pending for the whole iteration.
        for (int i = 0; i < 500; i++)
        {
            // Cancelling first replaces the previous iteration's call, so the pending count does
            // not grow by 500 each time.
            _waiters[i].CancelInvoke(nameof(Waiter.Noop));
            _waiters[i].Invoke(nameof(Waiter.Noop), 1e6f);
        }
        _host.Step();
    }

    /// <summary>
    /// Sixty steps cover one second, so a 0.25 s wait ends about four times per invocation; results
    /// are reported per step.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void Frame()
    {
        for (int i = 0; i < 60; i++) _host.Runtime.Step(1f / 60f);
    }
}
