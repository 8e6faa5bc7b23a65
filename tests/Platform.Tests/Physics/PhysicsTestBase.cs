/*
 * Gives the physics tests short ways to build a scene and to advance it by a known number of
 * physics steps. Tests first create objects with Box, Ball or Floor, then turn them into moving
 * ones with AddBody, and finally call PhysicsSteps before reading the outcome. ContactLog can be
 * added to an object to record its contact hooks in the order they are called.
 */
using System.Numerics;
using QuietHalls.Tests;

namespace QuietHalls.Platform.Tests.Physics;

/// <summary>Small scenes for the physics tests: boxes, balls, bodies and a contact recorder.</summary>
public abstract class PhysicsTestBase : EngineTestBase
{
    protected PhysicsWorld World => Engine.Module<PhysicsWorld>();

    protected SceneObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = Make(name);
        o.layer = layer;
        o.transform.position = position;
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return o;
    }

    /// <summary>
    /// The slab is 1 thick, so centring it half a unit below top puts its upper face exactly at
    /// top. It reaches 20 units from the origin along X and Z; anything beyond has no support.
    /// </summary>
    protected SceneObject Floor(float top = 0f) => Box("Floor", new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40));

    protected SceneObject Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var o = Make(name);
        o.transform.position = position;
        o.AddComponent<SphereCollider>().radius = radius;
        return o;
    }

    protected static RigidBody AddBody(SceneObject o, float mass = 1f)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>Writes every contact hook call as "object:Hook(other)".</summary>
    protected sealed class ContactLog : Component
    {
        /// <summary>
        /// An entry names the hook and the other collider only, as in "TriggerEnter(Zone)"; the
        /// object that carries the log is not written.
        /// </summary>
        public List<string> events = new();
        protected override void OnTriggerEnter(Collider other) => events.Add($"TriggerEnter({other.name})");
        protected override void OnTriggerStay(Collider other) => events.Add($"TriggerStay({other.name})");
        protected override void OnTriggerExit(Collider other) => events.Add($"TriggerExit({other.name})");
        protected override void OnCollisionEnter(Collision c) => events.Add($"CollisionEnter({c.collider.name})");
        protected override void OnCollisionStay(Collision c) => events.Add($"CollisionStay({c.collider.name})");
        protected override void OnCollisionExit(Collision c) => events.Add($"CollisionExit({c.collider.name})");

        /// <summary>The events with repeated stays folded: Enter, Stay, Exit.</summary>
        public List<string> Folded()
        {
            var r = new List<string>();
            // Only neighbouring repeats are dropped: Enter, Stay, Stay, Exit becomes three
            // entries, but stays that alternate between two colliders are all kept.
            foreach (var e in events) if (r.Count == 0 || r[^1] != e) r.Add(e);
            return r;
        }
    }

    /// <summary>Runs whole physics steps: frames of exactly one fixed step.</summary>
    protected void PhysicsSteps(int steps)
    {
        // The frame time matches the 0.02 passed to Step, so each turn of the loop is one physics
        // step. The usual frame time is put back afterwards because later Step calls of the test
        // rely on it.
        Engine.Clock.FixedFrameTime = 0.02f;
        for (var i = 0; i < steps; i++) Engine.Step(0.02f);
        Engine.Clock.FixedFrameTime = FrameTime;
    }
}
