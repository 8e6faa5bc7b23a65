using System.Numerics;

namespace QuietHalls.Platform.UI;

/// <summary>
/// The screen-space trigger world (order 250: each physics step right after the 3D simulation).
/// It keeps the enabled <see cref="Collider2D"/> shapes, tests every pair in which one shape is a
/// trigger and delivers enter, stay and exit to the components of both objects. The number of
/// screen triggers is small (a cursor tool and what it works on), so pairs are tested directly;
/// a step allocates nothing once its lists have grown.
/// </summary>
public sealed class Physics2D : EngineModule
{
    private enum Phase { Enter, Stay, Exit }

    private readonly struct Contact
    {
        public readonly long key;
        public readonly Collider2D a, b;
        public Contact(long key, Collider2D a, Collider2D b) { this.key = key; this.a = a; this.b = b; }
    }

    private readonly List<Collider2D> _colliders = new();
    private readonly List<Shape2D> _shapes = new();
    private readonly List<Contact> _overlaps = new();
    private readonly HashSet<long> _overlapKeys = new();
    private readonly List<Contact> _contacts = new();
    private readonly HashSet<long> _contactKeys = new();

    public override int Order => 250;

    /// <summary>The enabled screen shapes.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>True while the two shapes are in contact (as of the last physics step).</summary>
    public bool AreTouching(Collider2D a, Collider2D b) => _contactKeys.Contains(Key(a, b));

    internal void Register(Collider2D c)
    {
        if (c._registered) return;
        c._registered = true;
        _colliders.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c._registered) return;
        c._registered = false;
        _colliders.Remove(c);
        for (var i = _contacts.Count - 1; i >= 0; i--)
        {
            if (i >= _contacts.Count) continue;
            var k = _contacts[i];
            if (k.a != c && k.b != c) continue;
            _contacts.RemoveAt(i);
            _contactKeys.Remove(k.key);
            Deliver(k.a, k.b, Phase.Exit);
        }
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        var (lo, hi) = a.id < b.id ? (a.id, b.id) : (b.id, a.id);
        return ((long)lo << 32) | (uint)hi;
    }

    protected internal override void PhysicsStep(float dt)
    {
        // 1. what overlaps now (no callbacks yet, so the list cannot change under us)
        _shapes.Clear();
        for (var i = 0; i < _colliders.Count; i++) _shapes.Add(_colliders[i].ScreenShape());
        _overlaps.Clear();
        _overlapKeys.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            var sa = _shapes[i];
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (a.sceneObject == b.sceneObject) continue;
                if (!sa.Overlaps(_shapes[j])) continue;
                var key = Key(a, b);
                _overlaps.Add(new Contact(key, a, b));
                _overlapKeys.Add(key);
            }
        }
        // 2. enter or stay; a shape switched off by an earlier callback of this step is skipped
        for (var i = 0; i < _overlaps.Count; i++)
        {
            var o = _overlaps[i];
            if (!o.a._registered || !o.b._registered) continue;
            if (_contactKeys.Add(o.key))
            {
                _contacts.Add(o);
                Deliver(o.a, o.b, Phase.Enter);
            }
            else Deliver(o.a, o.b, Phase.Stay);
        }
        // 3. contacts that ended
        for (var i = _contacts.Count - 1; i >= 0; i--)
        {
            if (i >= _contacts.Count) continue;
            var k = _contacts[i];
            if (_overlapKeys.Contains(k.key)) continue;
            _contacts.RemoveAt(i);
            _contactKeys.Remove(k.key);
            Deliver(k.a, k.b, Phase.Exit);
        }
    }

    private static void Deliver(Collider2D a, Collider2D b, Phase phase)
    {
        Send(a, b, phase);
        Send(b, a, phase);
    }

    private static void Send(Collider2D self, Collider2D other, Phase phase)
    {
        var obj = self._sceneObject;
        if (obj == null || obj.isGone || obj.isDestroyed || !obj.activeInHierarchy) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.isDestroyed || !c.isCreated) continue;
            try
            {
                if (phase == Phase.Enter) c.OnTriggerEnter2D(other);
                else if (phase == Phase.Stay) c.OnTriggerStay2D(other);
                else c.OnTriggerExit2D(other);
            }
            catch (Exception e) { Log.Exception(e, $"{c} OnTrigger{phase}2D"); }
            if (comps.Count <= i) break;
        }
    }

    protected internal override void OnShutdown()
    {
        _colliders.Clear();
        _contacts.Clear();
        _contactKeys.Clear();
    }
}
