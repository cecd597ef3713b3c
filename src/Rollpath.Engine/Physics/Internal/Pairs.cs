using System.Numerics;

namespace Rollpath.Engine;

internal enum PairPhase { Enter, Stay, Exit }

/// <summary>One contact point of a pair: the normal points from collider a toward collider b.</summary>
internal struct ContactPointData
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    public float impulse;
}

/// <summary>Two colliders touching, with all the contact points of their shape pairs gathered in one step.</summary>
internal sealed class ContactPair
{
    public readonly ColliderData a, b;   // a.id < b.id
    public readonly int genA, genB;
    public readonly List<ContactPointData> points = new();
    public Vector3 impulseOnB;           // the solver's normal impulses acting on b
    public Vector3 relativeVelocity;     // velocity of b minus velocity of a, before the solver ran
    public PhysicsBody? bodyA, bodyB;
    public int seenStep = -1;
    public bool entered;

    public ContactPair(ColliderData a, ColliderData b)
    {
        this.a = a; this.b = b; genA = a.generation; genB = b.generation;
    }

    public (ColliderData, ColliderData, int, int) key => (a, b, genA, genB);
}

/// <summary>A trigger and a collider (or two triggers) overlapping.</summary>
internal sealed class TriggerPair
{
    public readonly ColliderData a, b;   // a.id < b.id
    public readonly int genA, genB;
    public int seenStep = -1;
    public bool entered;

    public TriggerPair(ColliderData a, ColliderData b)
    {
        this.a = a; this.b = b; genA = a.generation; genB = b.generation;
    }
}

internal readonly struct PairEvent<T>
{
    public readonly PairPhase phase;
    public readonly T pair;
    public PairEvent(PairPhase phase, T pair) { this.phase = phase; this.pair = pair; }
}
