/*
 * Gives physics tests a headless scene that advances in fixed steps, and a journal that turns
 * contact callbacks into text lines. A test builds scenery with the static helpers, attaches
 * journals through Listen, advances time through Steps, then checks Lines or a journal's own
 * Collisions. The text list is static and shared by the journals, so its order is the order in
 * which reports arrived across objects; the PhysicsTest constructor empties it before a test runs.
 */
using Zul.Platform.Tests.Core;

namespace Zul.Platform.Tests.PhysicsWorld;

/// <summary>Writes every trigger and collision report it hears into a shared journal ("id.Enter(other)").</summary>
public sealed class ContactJournal : Behaviour
{
    public static readonly List<string> Lines = new();
    public string Id = "?";
    public readonly List<Collision> Collisions = new();

    public override void OnTriggerEnter(Collider other) => Lines.Add($"{Id}.Enter({other.Name})");
    public override void OnTriggerStay(Collider other) => Lines.Add($"{Id}.Stay({other.Name})");
    public override void OnTriggerExit(Collider other) => Lines.Add($"{Id}.Exit({other.Name})");

    public override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Lines.Add($"{Id}.Hit({collision.Collider.Name})");
    }

    public override void OnCollisionExit(Collision collision) => Lines.Add($"{Id}.Part({collision.Collider.Name})");
}

/// <summary>A headless engine stepping one fixed step per frame, with helpers to build physics scenery.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected PhysicsTest()
    {
        // At 0.02 s a frame holds one fixed step, so Steps(n) means n fixed steps until a test
        // changes FrameTime.
        Host.FrameTime = 0.02f;
        ContactJournal.Lines.Clear();
    }

    protected static List<string> Lines => ContactJournal.Lines;

    /// <summary>
    /// The dot keeps an id from matching a longer one: "car" finds "car.Enter(Zone)" but not
    /// "cart.Enter(Zone)".
    /// </summary>
    protected static string[] LinesOf(string id) => Lines.Where(l => l.StartsWith(id + ".", StringComparison.Ordinal)).ToArray();

    protected static GameObject Ground(float size = 200f, int layer = 0, PhysicsMaterial? material = null)
    {
        var go = new GameObject("Ground") { Layer = layer };
        // Half of the 1 m thickness lies below the centre, so the top surface is at y = 0 and
        // heights in the tests count from there.
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Material = material;
        return go;
    }

    protected static BoxCollider StaticBox(string name, Vector3 pos, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    protected static Rigidbody DynamicBox(string name, Vector3 pos, Vector3 size, float mass = 1f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    protected static ContactJournal Listen(GameObject go, string id)
    {
        var j = go.AddComponent<ContactJournal>();
        j.Id = id;
        return j;
    }

    protected void Steps(int n) => Host.Step(n);
}
