using System.Numerics;

namespace Threadly.Engine.Particles;

/// <summary>One live particle, in canvas (world) coordinates: where it is, where it goes and how old it is.</summary>
internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Rotation;
    public float Age;
    public float Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Lifetime > 0f ? MathF.Min(Age / Lifetime, 1f) : 1f;
}
