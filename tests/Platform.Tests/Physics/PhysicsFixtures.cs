/*
 * Supplies the physics tests with a moving component, a trigger journal, builders for a ground
 * slab and cubes, and a runner that turns seconds into frames. The components read time from the
 * current engine, so an engine must be running when they update.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests;

/// <summary>Moves its object at a constant velocity every frame, after an optional wait.</summary>
public class Mover : Component
{
    public Vector3 Velocity;
    public float Delay;
    private float m_time;

    protected internal override void Update()
    {
        // Time is added before the check: with a Delay of 0.05 and frames of 0.02 s, the object
        // first moves in the third frame, at 0.06.
        m_time += Engine.Current.Clock.DeltaTime;
        if (m_time > Delay) Transform.Position += Velocity * Engine.Current.Clock.DeltaTime;
    }
}

/// <summary>Writes "enter:Name" / "exit:Name" for every trigger hook it receives.</summary>
public class TriggerLog : Component
{
    public readonly List<string> Lines = new();
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Lines.Add("enter:" + other.SceneObject.Name);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit:" + other.SceneObject.Name);
}

internal static class PhysicsScene
{
    public static SceneObject Ground(float y = 0f)
    {
        var g = new SceneObject("Ground");
        // The box is 1 high, so lowering its centre by half puts the top face at y.
        g.Transform.Position = new Vector3(0, y - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return g;
    }

    public static (SceneObject obj, RigidBody body) Cube(string name, Vector3 position, bool kinematic = false, Transform? parent = null, float size = 1f)
    {
        var o = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        return (o, rb);
    }

    /// <summary>Runs frames of 0.02 s (one fixed step each).</summary>
    public static void Run(TestHost host, float seconds)
    {
        // Rounds because the float quotient can land just under a whole number, and truncating
        // would then lose a frame; 1 s gives 50 frames.
        int frames = (int)MathF.Round(seconds / 0.02f);
        host.Steps(frames, 0.02f);
    }
}
