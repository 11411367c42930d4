using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// The physics of one runtime: live shapes and bodies, the fixed-step integration with push-out, contact
/// callbacks and the queries. Reached through <see cref="Physics"/>.
///
/// Fixed step: every shape is placed from its transform; dynamic bodies take gravity and move by their
/// velocity; dynamic bodies are pushed out of the solid shapes they overlap; then this step's overlapping
/// pairs are compared with the last step's and the callbacks go out: first the exits (in last step's pair
/// order), then each current pair's enter or stay, pairs ordered by the creation order of their shapes. A
/// stay comes on every step after the enter while the overlap lasts. Bodies are not swept: one fast enough to
/// cross a thin shape within a single step passes through it.
///
/// Which pairs count: a trigger with any other shape (a body is not needed, since our objects mostly move by
/// transform); two solid shapes only when at least one has a body (collision callbacks). Never two shapes of
/// one body, nor two body-less shapes of which one is on the other's object or below it. Layer pairs switched
/// off with <see cref="IgnoreLayerCollision"/> never meet. Overlap means real penetration; a solid contact
/// lasts while the gap stays within <see cref="ContactOffset"/>, so a body resting on the floor stays in contact.
///
/// Queries see shapes as placed at the last refresh. The first query after the start of a frame, after the
/// fixed steps, after the modules' Update phase (agents), after LateUpdate (tweens), or after a shape was
/// added or resized refreshes first; a transform moved by a behaviour within the same phase is seen from the
/// next phase on. <see cref="SyncTransforms"/> refreshes on demand; <see cref="AutoSyncTransforms"/> before every query.
/// </summary>
public sealed class PhysicsWorld : EngineModule
{
    private const float OverlapEpsilon = 1e-5f;

    public override int Order => 50;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    /// <summary>Whether queries see trigger shapes when not told otherwise; true by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;
    public bool AutoSyncTransforms { get; set; }
    /// <summary>Gap within which two solid shapes still count as touching.</summary>
    public float ContactOffset { get; set; } = 0.01f;
    /// <summary>Push-out passes per fixed step.</summary>
    public int SolverIterations { get; set; } = 3;
    /// <summary>Broad-phase cell edge in world units (grid over x and z).</summary>
    public float BroadphaseCellSize { get; set; } = 2f;

    private readonly int[] _layerMatrix = CreateLayerMatrix();

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private int _removedColliders, _removedBodies;
    private long _nextIncarnation;

    // Snapshot of the live shapes in creation order, refreshed by Sync.
    private Collider[] _snap = new Collider[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private Rigidbody?[] _bodyOf = new Rigidbody?[64];
    private int _snapCount;
    private bool _dirty = true;

    private readonly BroadphaseGrid _grid = new();
    private int[] _stamp = new int[64];
    private int _stampValue;
    private readonly List<int> _candidates = new();

    // Per snapshot shape: layer and what it is (trigger, on a body, on a dynamic body).
    private int[] _layer = new int[64];
    private byte[] _flags = new byte[64];
    private const byte FlagTrigger = 1, FlagBody = 2, FlagDynamic = 4;

    // This step's and the last step's overlapping pairs, both sorted by the creation order of their shapes.
    private ContactRecord[] _cur = new ContactRecord[64], _prev = new ContactRecord[64];
    private int _curCount, _prevCount;
    private int[] _pushPairs = new int[32];
    private int _pushCount;

    private RaycastHit[] _hitBuffer = new RaycastHit[16];
    private long[] _hitKeys = new long[16];
    private int[] _overlapBuffer = new int[16];

    private static int[] CreateLayerMatrix()
    {
        var m = new int[32];
        Array.Fill(m, ~0);
        return m;
    }

    /// <summary>Live shapes at the last refresh (for tests and tools).</summary>
    public int ShapeCount => _snapCount;
    /// <summary>Overlapping pairs found by the last fixed step.</summary>
    public int ContactCount => _prevCount;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers run from 0 to 31.");
        if (ignore)
        {
            _layerMatrix[layerA] &= ~(1 << layerB);
            _layerMatrix[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerMatrix[layerA] |= 1 << layerB;
            _layerMatrix[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_layerMatrix[layerA & 31] & (1 << (layerB & 31))) == 0;

    public void MarkDirty() => _dirty = true;

    /// <summary>Place every shape from its transform now, so the next query sees transforms moved this frame.</summary>
    public void SyncTransforms()
    {
        SyncShapes();
        BuildGrid();
    }

    // ---- registry ----

    internal void AddCollider(Collider c)
    {
        if (c.InWorld) return;
        c.InWorld = true;
        c.Incarnation = ++_nextIncarnation;
        _dirty = true;
        if (c.Listed) { _removedColliders--; return; }
        c.Listed = true;
        InsertByOrder(_colliders, c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.InWorld) return;
        c.InWorld = false;
        _removedColliders++;
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.InWorld) return;
        b.InWorld = true;
        _dirty = true;
        if (b.Listed) { _removedBodies--; return; }
        b.Listed = true;
        InsertByOrder(_bodies, b);
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (!b.InWorld) return;
        b.InWorld = false;
        _removedBodies++;
        _dirty = true;
    }

    private static void InsertByOrder<T>(List<T> list, T item) where T : Component
    {
        long order = item.CreationOrder;
        int i = list.Count;
        if (i > 0 && list[i - 1].CreationOrder > order)
        {
            int lo = 0, hi = list.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (list[mid].CreationOrder < order) lo = mid + 1; else hi = mid;
            }
            i = lo;
        }
        list.Insert(i, item);
    }

    private void Compact()
    {
        if (_removedColliders > 0)
        {
            int w = 0;
            for (int r = 0; r < _colliders.Count; r++)
            {
                var c = _colliders[r];
                if (c.InWorld) _colliders[w++] = c;
                else c.Listed = false;
            }
            _colliders.RemoveRange(w, _colliders.Count - w);
            _removedColliders = 0;
        }
        if (_removedBodies > 0)
        {
            int w = 0;
            for (int r = 0; r < _bodies.Count; r++)
            {
                var b = _bodies[r];
                if (b.InWorld) _bodies[w++] = b;
                else b.Listed = false;
            }
            _bodies.RemoveRange(w, _bodies.Count - w);
            _removedBodies = 0;
        }
    }

    private static bool Gone(Collider c) => !c.InWorld || c.IsDoomed || c.IsDestroyed;

    // ---- snapshot ----

    private void SyncShapes()
    {
        Compact();
        int n = _colliders.Count;
        if (_snap.Length < n)
        {
            int size = Math.Max(n, _snap.Length * 2);
            Array.Resize(ref _snap, size);
            Array.Resize(ref _shapes, size);
            Array.Resize(ref _bodyOf, size);
            Array.Resize(ref _stamp, size);
            Array.Resize(ref _layer, size);
            Array.Resize(ref _flags, size);
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Shapes.Clear();

        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (c.IsDoomed || c.IsDestroyed) { c.SnapIndex = -1; continue; }
            _snap[count] = c;
            c.SnapIndex = count;
            c.ComputeShape(out _shapes[count]);
            var body = c.AttachedRigidbody;
            if (body != null && !body.InWorld) body = null;
            _bodyOf[count] = body;
            body?.Shapes.Add(count);
            _layer[count] = c.GameObject.Layer;
            _flags[count] = (byte)((c.IsTrigger ? FlagTrigger : 0) | (body != null ? FlagBody : 0) | (body != null && !body.IsKinematic ? FlagDynamic : 0));
            count++;
        }
        for (int i = count; i < _snapCount; i++) { _snap[i] = null!; _bodyOf[i] = null; }
        _snapCount = count;
        _dirty = false;
    }

    private void BuildGrid()
    {
        _grid.Build(_shapes, _snapCount, BroadphaseCellSize, ContactOffset);
        _dirty = false;
    }

    private void EnsureSynced()
    {
        if (_dirty || AutoSyncTransforms) SyncTransforms();
    }

    // ---- frame phases ----

    protected internal override void FrameStart() => _dirty = true;
    protected internal override void AfterUpdate() => _dirty = true;
    protected internal override void AfterLateUpdate() => _dirty = true;

    protected internal override void SceneUnloaded()
    {
        _prevCount = 0;
        _curCount = 0;
        Array.Clear(_prev);
        Array.Clear(_cur);
        _dirty = true;
    }

    protected internal override void FixedStep()
    {
        float dt = Runtime.Time.FixedDeltaTime;
        SyncShapes();
        Integrate(dt);
        BuildGrid();
        FindContacts();
        for (int iteration = 1; iteration < SolverIterations; iteration++)
            if (!ResolvePushes()) break;
        MatchWithLastStep();
        Dispatch();
        // Swap: this step's pairs become the last step's.
        int stale = _prevCount;
        (_prev, _cur) = (_cur, _prev);
        _prevCount = _curCount;
        Array.Clear(_cur, 0, stale);
        _curCount = 0;
        _dirty = true;
    }

    private void Integrate(float dt)
    {
        Vector3 g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.InWorld || b.IsDoomed || b.IsDestroyed) continue;
            if (b.IsKinematic) { b.Acceleration = Vector3.Zero; continue; }
            Vector3 v = b.Velocity + b.Acceleration * dt;
            if (b.UseGravity) v += g * dt;
            if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
            b.Acceleration = Vector3.Zero;
            b.Velocity = v;
            Vector3 delta = v * dt;
            if (delta != Vector3.Zero) MoveBody(b, delta);
        }
    }

    private void MoveBody(Rigidbody b, Vector3 delta)
    {
        b.Transform.Position += delta;
        var shapes = b.Shapes;
        for (int k = 0; k < shapes.Count; k++) _shapes[shapes[k]].Translate(delta);
    }

    private static bool IsDynamic(Rigidbody? b) => b != null && !b.IsKinematic;

    /// <summary>
    /// Whether two shapes the broadphase paired may meet; sets trigger when the pair is a trigger pair. The
    /// broadphase already dropped pairs whose layers ignore each other.
    /// </summary>
    private bool PairAllowed(int i, int j, out bool trigger)
    {
        int fi = _flags[i], fj = _flags[j];
        trigger = ((fi | fj) & FlagTrigger) != 0;
        var ba = _bodyOf[i];
        if (ba != null && ba == _bodyOf[j]) return false;
        if (((fi | fj) & FlagBody) == 0)
        {
            if (!trigger) return false;
            var ta = _snap[i].Transform;
            var tb = _snap[j].Transform;
            if (ta.IsChildOf(tb) || tb.IsChildOf(ta)) return false;
        }
        return true;
    }

    private void FindContacts()
    {
        _grid.FindPairs(_shapes, _flags, _layer, _layerMatrix, _snapCount, ContactOffset);
        // Sorted keys give the pairs in the creation order of their shapes.
        _grid.SortPairs(_snapCount);
        var pairs = _grid.Pairs;
        int pairCount = _grid.PairCount;
        _pushCount = 0;
        float skin = ContactOffset;
        for (int p = 0; p < pairCount; p++)
        {
            long key = pairs[p];
            int i = (int)(key >> 32), j = (int)(key & 0xFFFFFFFF);
            if (!PairAllowed(i, j, out bool trigger)) continue;
            ShapeMath.Contact(_shapes[i], _shapes[j], out var ci);
            if (trigger)
            {
                if (ci.Depth > OverlapEpsilon) AddContact(i, j, ContactKind.Trigger, ci);
                continue;
            }
            if (ci.Depth <= -skin) continue;
            AddContact(i, j, ContactKind.Collision, ci);
            if (ci.Depth > 0f && ((_flags[i] | _flags[j]) & FlagDynamic) != 0)
            {
                if (_pushCount == _pushPairs.Length) Array.Resize(ref _pushPairs, _pushCount * 2);
                _pushPairs[_pushCount++] = _curCount - 1;
                Push(i, j, ci);
            }
        }
    }

    private void AddContact(int i, int j, ContactKind kind, in ContactInfo ci)
    {
        if (_curCount == _cur.Length)
        {
            Array.Resize(ref _cur, _curCount * 2);
            Array.Resize(ref _prev, _curCount * 2);
        }
        var a = _snap[i];
        var b = _snap[j];
        _cur[_curCount++] = new ContactRecord
        {
            A = a,
            B = b,
            BodyA = _bodyOf[i],
            BodyB = _bodyOf[j],
            IndexA = i,
            IndexB = j,
            OrderA = a.CreationOrder,
            OrderB = b.CreationOrder,
            Id = new PairId(a.Incarnation, b.Incarnation, kind),
            Point = ci.Point,
            Normal = ci.Normal,
        };
    }

    /// <summary>Walk both sorted lists together: a pair in both is a stay, in the last step's only an exit, in this step's only an enter.</summary>
    private void MatchWithLastStep()
    {
        for (int k = 0; k < _prevCount; k++) _prev[k].Matched = false;
        int i = 0, j = 0;
        while (i < _prevCount && j < _curCount)
        {
            ref var p = ref _prev[i];
            ref var c = ref _cur[j];
            int cmp = p.OrderA != c.OrderA ? p.OrderA.CompareTo(c.OrderA) : p.OrderB.CompareTo(c.OrderB);
            if (cmp < 0) { i++; continue; }
            if (cmp > 0) { j++; continue; }
            if (!p.Silent && p.Id.Equals(c.Id)) { p.Matched = true; c.Matched = true; }
            i++;
            j++;
        }
    }

    /// <summary>Another push-out pass over the pairs that overlapped; false when none overlaps any more.</summary>
    private bool ResolvePushes()
    {
        bool any = false;
        for (int k = 0; k < _pushCount; k++)
        {
            ref var rec = ref _cur[_pushPairs[k]];
            ShapeMath.Contact(_shapes[rec.IndexA], _shapes[rec.IndexB], out var ci);
            if (ci.Depth <= 0f) continue;
            any = true;
            Push(rec.IndexA, rec.IndexB, ci);
        }
        return any;
    }

    private void Push(int i, int j, in ContactInfo ci)
    {
        var bi = _bodyOf[i];
        var bj = _bodyOf[j];
        float wi = IsDynamic(bi) ? 1f / bi!.Mass : 0f;
        float wj = IsDynamic(bj) ? 1f / bj!.Mass : 0f;
        float sum = wi + wj;
        if (sum <= 0f) return;
        Vector3 n = ci.Normal;
        if (wi > 0f)
        {
            MoveBody(bi!, -n * (ci.Depth * wi / sum));
            float vn = Vector3.Dot(bi!.Velocity, n);
            if (vn > 0f) bi.Velocity -= n * vn;
        }
        if (wj > 0f)
        {
            MoveBody(bj!, n * (ci.Depth * wj / sum));
            float vn = Vector3.Dot(bj!.Velocity, n);
            if (vn < 0f) bj.Velocity -= n * vn;
        }
    }

    // ---- callbacks ----

    private void Dispatch()
    {
        for (int k = 0; k < _prevCount; k++)
        {
            if (_prev[k].Silent || _prev[k].Matched) continue;
            Deliver(_prev[k], ContactPhase.Exit);
        }
        for (int k = 0; k < _curCount; k++)
        {
            ref var rec = ref _cur[k];
            bool stay = rec.Matched;
            if (Gone(rec.A) || Gone(rec.B))
            {
                // Destroyed or switched off by an earlier callback of this step: nothing more, and a pair
                // that never entered leaves no exit behind.
                if (!stay) rec.Silent = true;
                continue;
            }
            Deliver(rec, stay ? ContactPhase.Stay : ContactPhase.Enter);
        }
    }

    private void Deliver(in ContactRecord rec, ContactPhase phase)
    {
        bool trigger = rec.Id.Kind == ContactKind.Trigger;
        // Liveness is judged once per event, so both sides hear the same event; a side destroyed by an
        // earlier callback loses its own remaining receivers only. Exits reach the live side alone.
        bool liveA = !Gone(rec.A), liveB = !Gone(rec.B);
        if (phase != ContactPhase.Exit && !(liveA && liveB)) return;
        if (liveA)
        {
            if (trigger) SendTrigger(rec.A, rec.BodyA, rec.B, phase);
            else SendCollision(rec.A, rec.BodyA, new Collision(rec.A, rec.B, rec.Point, -rec.Normal, Velocity(rec.BodyA) - Velocity(rec.BodyB)), phase);
        }
        if (liveB)
        {
            if (trigger) SendTrigger(rec.B, rec.BodyB, rec.A, phase);
            else SendCollision(rec.B, rec.BodyB, new Collision(rec.B, rec.A, rec.Point, rec.Normal, Velocity(rec.BodyB) - Velocity(rec.BodyA)), phase);
        }
    }

    private static Vector3 Velocity(Rigidbody? b) => b == null || b.IsKinematic ? Vector3.Zero : b.Velocity;

    private enum ContactPhase { Enter, Stay, Exit }

    private static ContactCallbacks PhaseFlag(bool trigger, ContactPhase phase) => (trigger, phase) switch
    {
        (true, ContactPhase.Enter) => ContactCallbacks.TriggerEnter,
        (true, ContactPhase.Stay) => ContactCallbacks.TriggerStay,
        (true, _) => ContactCallbacks.TriggerExit,
        (false, ContactPhase.Enter) => ContactCallbacks.CollisionEnter,
        (false, ContactPhase.Stay) => ContactCallbacks.CollisionStay,
        (false, _) => ContactCallbacks.CollisionExit,
    };

    private static void SendTrigger(Collider self, Rigidbody? body, Collider other, ContactPhase phase)
    {
        if ((self.ReceiverMask(body) & PhaseFlag(true, phase)) == 0) return;
        var go = self.GameObject;
        SendTriggerTo(go, other, phase);
        if (body != null && body.AttachedTo != go && !body.IsDestroyed) SendTriggerTo(body.GameObject, other, phase);
    }

    private static void SendTriggerTo(GameObject go, Collider other, ContactPhase phase)
    {
        var flag = PhaseFlag(true, phase);
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.ContactMask & flag) == 0) continue;
            if (!b.Live || b.IsDoomed || b.IsDestroyed) continue;
            try
            {
                if (phase == ContactPhase.Enter) b.CallTriggerEnter(other);
                else if (phase == ContactPhase.Stay) b.CallTriggerStay(other);
                else b.CallTriggerExit(other);
            }
            catch (Exception e) { Log.Exception(e, $"{flag} of {b.GetType().Name} on {b.Name}"); }
        }
    }

    private static void SendCollision(Collider self, Rigidbody? body, in Collision collision, ContactPhase phase)
    {
        if ((self.ReceiverMask(body) & PhaseFlag(false, phase)) == 0) return;
        var go = self.GameObject;
        SendCollisionTo(go, collision, phase);
        if (body != null && body.AttachedTo != go && !body.IsDestroyed) SendCollisionTo(body.GameObject, collision, phase);
    }

    private static void SendCollisionTo(GameObject go, in Collision collision, ContactPhase phase)
    {
        var flag = PhaseFlag(false, phase);
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.ContactMask & flag) == 0) continue;
            if (!b.Live || b.IsDoomed || b.IsDestroyed) continue;
            try
            {
                if (phase == ContactPhase.Enter) b.CallCollisionEnter(collision);
                else if (phase == ContactPhase.Stay) b.CallCollisionStay(collision);
                else b.CallCollisionExit(collision);
            }
            catch (Exception e) { Log.Exception(e, $"{flag} of {b.GetType().Name} on {b.Name}"); }
        }
    }

    // ---- queries ----

    private bool Accepts(int index, int layerMask, QueryTriggerInteraction triggers)
    {
        var c = _snap[index];
        if (c == null || Gone(c)) return false;
        if ((layerMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger)
        {
            bool hit = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
            if (!hit) return false;
        }
        return true;
    }

    private int NextStamp()
    {
        if (++_stampValue == int.MaxValue)
        {
            Array.Clear(_stamp);
            _stampValue = 1;
        }
        return _stampValue;
    }

    /// <summary>Nearest hit along the ray; ties go to the shape created first.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance)) return false;
        EnsureSynced();
        _grid.CollectRay(origin, direction, maxDistance, _candidates, _stamp, NextStamp());
        float best = float.PositiveInfinity;
        int bestIndex = int.MaxValue;
        Vector3 bestNormal = default;
        for (int k = 0; k < _candidates.Count; k++)
        {
            int idx = _candidates[k];
            if (!Accepts(idx, layerMask, triggers)) continue;
            if (!ShapeMath.Ray(_shapes[idx], origin, direction, maxDistance, out float t, out var n)) continue;
            if (t < best || (t == best && idx < bestIndex)) { best = t; bestIndex = idx; bestNormal = n; }
        }
        if (bestIndex == int.MaxValue) return false;
        hit = new RaycastHit(_snap[bestIndex], origin + direction * best, bestNormal, best);
        return true;
    }

    /// <summary>Every shape along the ray into <paramref name="results"/>, nearest first (ties by creation order); returns the count stored.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, RaycastHit[]? results, out RaycastHit[] all)
    {
        all = Array.Empty<RaycastHit>();
        if (!PrepareRay(ref direction, maxDistance)) return 0;
        EnsureSynced();
        _grid.CollectRay(origin, direction, maxDistance, _candidates, _stamp, NextStamp());
        int n = 0;
        for (int k = 0; k < _candidates.Count; k++)
        {
            int idx = _candidates[k];
            if (!Accepts(idx, layerMask, triggers)) continue;
            if (!ShapeMath.Ray(_shapes[idx], origin, direction, maxDistance, out float t, out var normal)) continue;
            if (n == _hitBuffer.Length)
            {
                Array.Resize(ref _hitBuffer, n * 2);
                Array.Resize(ref _hitKeys, n * 2);
            }
            _hitBuffer[n] = new RaycastHit(_snap[idx], origin + direction * t, normal, t);
            // Non-negative floats order like their bit patterns: distance first, then creation order.
            _hitKeys[n] = ((long)BitConverter.SingleToInt32Bits(t) << 32) | (uint)idx;
            n++;
        }
        Array.Sort(_hitKeys, _hitBuffer, 0, n);
        if (results == null)
        {
            all = n == 0 ? Array.Empty<RaycastHit>() : new RaycastHit[n];
            Array.Copy(_hitBuffer, all, n);
            Array.Clear(_hitBuffer, 0, n);
            return n;
        }
        int stored = Math.Min(n, results.Length);
        Array.Copy(_hitBuffer, results, stored);
        Array.Clear(_hitBuffer, 0, n);
        return stored;
    }

    private static bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        if (!(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    /// <summary>Shapes overlapping a query shape, in creation order, into <paramref name="results"/> (or a new array).</summary>
    internal int Overlap(in WorldShape query, int layerMask, QueryTriggerInteraction triggers, Collider[]? results, out Collider[] all, bool firstOnly = false)
    {
        all = Array.Empty<Collider>();
        EnsureSynced();
        _grid.CollectAabb(query.Min, query.Max, _shapes, _candidates, _stamp, NextStamp());
        int n = 0;
        for (int k = 0; k < _candidates.Count; k++)
        {
            int idx = _candidates[k];
            if (!Accepts(idx, layerMask, triggers)) continue;
            ShapeMath.Contact(query, _shapes[idx], out var ci);
            if (ci.Depth <= OverlapEpsilon) continue;
            if (n == _overlapBuffer.Length) Array.Resize(ref _overlapBuffer, n * 2);
            _overlapBuffer[n++] = idx;
            if (firstOnly) break;
        }
        if (firstOnly) return n;
        Array.Sort(_overlapBuffer, 0, n);
        if (results == null)
        {
            all = n == 0 ? Array.Empty<Collider>() : new Collider[n];
            for (int i = 0; i < n; i++) all[i] = _snap[_overlapBuffer[i]];
            return n;
        }
        int stored = Math.Min(n, results.Length);
        for (int i = 0; i < stored; i++) results[i] = _snap[_overlapBuffer[i]];
        return stored;
    }

    // ---- records ----

    internal enum ContactKind : byte { Trigger = 1, Collision = 2 }

    internal readonly struct PairId : IEquatable<PairId>
    {
        public readonly long A, B;
        public readonly ContactKind Kind;

        public PairId(long a, long b, ContactKind kind) { A = a; B = b; Kind = kind; }

        public bool Equals(PairId other) => A == other.A && B == other.B && Kind == other.Kind;
        public override bool Equals(object? obj) => obj is PairId p && Equals(p);
        public override int GetHashCode() => (int)(A * 0x9E3779B1L ^ B * 0x85EBCA77L ^ (long)Kind);
    }

    internal struct ContactRecord
    {
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public int IndexA, IndexB;
        public PairId Id;
        public long OrderA, OrderB;
        public Vector3 Point, Normal;
        /// <summary>Found in both steps (a stay); on a last-step record, not an exit.</summary>
        public bool Matched;
        /// <summary>Never entered (a side was gone before its enter): gives no exit either.</summary>
        public bool Silent;
    }
}
