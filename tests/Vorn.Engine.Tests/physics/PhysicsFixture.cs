/*
 * Builds the small scenes the physics tests run on one headless loop. Ground, Box and StaticBox
 * each create a named object in Loop, place it and give it a box collider; only Box adds a
 * Rigidbody, so only its objects move under the simulation. A Recorder attached to such an object
 * turns the reports it receives into text entries, which a test reads back after stepping the
 * loop.
 */
using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Physics;

/// <summary>A headless loop with helpers that build small physics scenes.</summary>
public abstract class PhysicsFixture : EngineFixture
{
    protected PhysicsSystem World => PhysicsSystem.Of(Loop);

    /// <summary>A static 40 m square slab whose top face is at y = 0.</summary>
    protected SceneObject Ground(int layer = 0)
    {
        var g = new SceneObject(Loop, "Ground") { Layer = layer };
        // The slab is 1 m thick, so a centre at -0.5 puts its top at -0.5 + 0.5 = 0. Tests measure
        // resting heights from that surface.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return g;
    }

    /// <summary>
    /// The size is the edge of a cube centred on the position, so a default box resting on Ground
    /// has its centre at y = 0.5.
    /// </summary>
    protected Rigidbody Box(Vector3 position, float mass = 1f, float size = 1f, string name = "Box")
    {
        var o = new SceneObject(Loop, name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    protected SceneObject StaticBox(Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string name = "Static")
    {
        var o = new SceneObject(Loop, name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>Records the trigger and collision reports an object receives.</summary>
    protected sealed class Recorder : Component, ITriggerHandler, ICollisionHandler
    {
        public readonly List<string> Calls = new();
        public readonly List<Collision> Collisions = new();

        public void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter:" + other.Name);

        public void OnTriggerExit(Collider other) => Calls.Add("TriggerExit:" + other.Name);

        public void OnCollisionEnter(Collision collision)
        {
            Calls.Add("CollisionEnter:" + collision.SceneObject.Name);
            Collisions.Add(collision);
        }

        public void OnCollisionExit(Collision collision) => Calls.Add("CollisionExit:" + collision.SceneObject.Name);

        public int Count(string call) => Calls.Count(c => c == call);
    }
}
