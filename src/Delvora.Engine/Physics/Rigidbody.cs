using System.Numerics;
using Delvora.Engine.Scene;

namespace Delvora.Engine.Physics;

/// <summary>A light body. Kinematic, it only follows its transform (moved by code or a navigation agent) and lets
/// its colliders find contacts. Dynamic, the physics step moves it with its velocity and gravity and stops it on
/// the ground plane (y = 0).</summary>
public sealed class Rigidbody : Behaviour
{
    public bool IsKinematic { get; set; } = true;

    public bool UseGravity { get; set; } = true;

    public float Mass { get; set; } = 1f;

    public Vector3 Velocity { get; set; }

    /// <summary>A dynamic body at rest on the ground sleeps until it is woken or pushed.</summary>
    public bool IsSleeping { get; private set; }

    internal PhysicsWorld? World { get; set; }

    public void WakeUp() => IsSleeping = false;

    public void Sleep()
    {
        IsSleeping = true;
        Velocity = Vector3.Zero;
    }

    public void AddForce(Vector3 force, ForceMode mode)
    {
        var dv = mode == ForceMode.Impulse ? force / MathF.Max(Mass, 1e-6f) : force;
        Velocity += dv;
        IsSleeping = false;
    }

    protected internal override void OnEnable() => Scene?.GetSystem<PhysicsWorld>()?.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    internal override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        World = null;
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic || IsSleeping || dt <= 0)
        {
            return;
        }

        var v = Velocity;
        if (UseGravity)
        {
            v += gravity * dt;
        }

        var p = Transform.Position + v * dt;
        if (p.Y <= 0 && v.Y <= 0)
        {
            p.Y = 0;
            v = Vector3.Zero;
            IsSleeping = true;
        }

        Velocity = v;
        Transform.Position = p;
    }
}
