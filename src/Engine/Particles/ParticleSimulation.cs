namespace KitchenSiege.Engine;

/// <summary>
/// Steps every live particle system once per frame, after Update (game time, or real time for systems that ask),
/// and applies their stop actions when they finish.
/// </summary>
public sealed class ParticleSimulation : EngineModule
{
    private readonly List<ParticleSystem> _systems = new();
    private readonly List<ParticleSystem> _finished = new();

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Add(ParticleSystem ps) => SlotList.Add(_systems, ps);

    internal void Remove(ParticleSystem ps) => SlotList.Remove(_systems, ps);

    protected internal override void AfterUpdate()
    {
        var time = Runtime.Time;
        for (int i = 0; i < _systems.Count; i++)
        {
            var ps = _systems[i];
            if (ps.IsDoomed) continue;
            if (ps.Simulate(ps.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTimeScaled)) _finished.Add(ps);
        }
        // Stop actions change the list (a disabled system leaves it), so they run after the pass.
        for (int i = 0; i < _finished.Count; i++)
        {
            var ps = _finished[i];
            switch (ps.StopAction)
            {
                case ParticleStopAction.Destroy: EngineObject.Destroy(ps.GameObject); break;
                case ParticleStopAction.Disable: ps.GameObject.SetActive(false); break;
                case ParticleStopAction.Despawn: Despawn(ps.GameObject); break;
            }
        }
        _finished.Clear();
    }

    private void Despawn(GameObject go)
    {
        var pool = Runtime.GetModule<ObjectPool>();
        if (pool.IsPooled(go)) pool.Despawn(go);
        else EngineObject.Destroy(go);
    }

    protected internal override void SceneUnloaded()
    {
        SlotList.Clear(_systems);
        _finished.Clear();
    }
}
