using System.Numerics;
using System.Reflection;
using QuietHalls.Platform;
using QuietHalls.Tests;

namespace QuietHalls.Game.Tests.Events;

/// <summary>Relays wired to counters, and ways to deliver contacts without building a stack.</summary>
public abstract class RelayFixture : EngineTestBase
{
    /// <summary>A scene event target that counts what reaches it.</summary>
    public sealed class Counter : Component
    {
        public int hits;
        public List<float> times = new();
        public List<string> names = new();
        public void Hit() { hits++; times.Add(Time.time); }
        public void HitNamed(string name) { hits++; names.Add(name); times.Add(Time.time); }
        public void HitBool(bool value) { hits++; names.Add(value ? "true" : "false"); }
        /// <summary>What a useable object answers to.</summary>
        public void UseGameObject() => hits++;
    }

    protected Counter NewCounter(string name = "Counter") => Make(name).AddComponent<Counter>();

    protected static void Wire(SceneEvent e, Counter c) => e.AddListener(c.Hit, c);

    protected static void Wire(SceneEvent e, Counter c, string name) => e.AddListener(() => c.HitNamed(name), c);

    /// <summary>Delivers a contact hook the way the physics step does.</summary>
    protected static void Deliver(Component c, string hook, object arg)
    {
        var m = c.GetType().GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
                ?? throw new InvalidOperationException($"{c.GetType().Name} has no {hook}");
        m.Invoke(c, new[] { arg });
    }

    protected Collision CollisionWith(string tag)
    {
        var other = Make("Other_" + tag);
        other.tag = tag;
        var col = other.AddComponent<BoxCollider>();
        return new Collision(col, Vector3.Zero, Vector3.UnitY, Vector3.Zero);
    }
}
