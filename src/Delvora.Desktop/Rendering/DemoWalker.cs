using System.Numerics;
using Delvora.Engine.Scene;

namespace Delvora.Desktop.Rendering;

/// <summary>Walks its object round a circle about the origin, facing the way it goes.</summary>
public sealed class DemoWalker : Behaviour
{
    public float Radius { get; set; } = 5f;

    public float Phase { get; set; }

    /// <summary>World units a second.</summary>
    public float Speed { get; set; } = 1.2f;

    protected override void Update()
    {
        var a = Phase + Scene!.Clock.Time * Speed / Radius;
        Transform.LocalPosition = new Vector3(MathF.Cos(a) * Radius, 0f, MathF.Sin(a) * Radius);
        var dir = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
    }
}
