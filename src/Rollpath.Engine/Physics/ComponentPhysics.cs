using System.Reflection;

namespace Rollpath.Engine;

/// <summary>Which physics callbacks a component type overrides.</summary>
[Flags]
internal enum PhysicsCallbacks
{
    None = 0,
    CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4,
    TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
}

public abstract partial class Component
{
    // ---- physics callbacks ----
    // Delivered after each physics step, triggers first, to the components of the collider's object and of
    // its rigid body's object (enabled or not, as long as the object is active). A pair of colliders gets one
    // Enter, a Stay every step it keeps touching, and one Exit, also when a collider is disabled or destroyed.

    /// <summary>This object's collider began to touch another (at least one of the two has a non-kinematic rigid body).</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Every further step of the touch.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }
    /// <summary>The two colliders no longer touch.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }
    /// <summary>A collider entered this trigger, or this collider entered a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    PhysicsCallbacks? physicsFlags;

    internal PhysicsCallbacks physicsCallbacks => physicsFlags ??= PhysicsCallbackCache.Of(GetType());

    internal void RunCollision(PairPhase phase, Collision c)
    {
        try
        {
            switch (phase)
            {
                case PairPhase.Enter: OnCollisionEnter(c); break;
                case PairPhase.Stay: OnCollisionStay(c); break;
                default: OnCollisionExit(c); break;
            }
        }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnCollision{phase} on \"{owner?.name}\""); }
    }

    internal void RunTrigger(PairPhase phase, Collider other)
    {
        try
        {
            switch (phase)
            {
                case PairPhase.Enter: OnTriggerEnter(other); break;
                case PairPhase.Stay: OnTriggerStay(other); break;
                default: OnTriggerExit(other); break;
            }
        }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnTrigger{phase} on \"{owner?.name}\""); }
    }
}

internal static class PhysicsCallbackCache
{
    static readonly Dictionary<Type, PhysicsCallbacks> cache = new();

    public static PhysicsCallbacks Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var f)) return f;
            f = PhysicsCallbacks.None;
            if (Overrides(t, "OnCollisionEnter", typeof(Collision))) f |= PhysicsCallbacks.CollisionEnter;
            if (Overrides(t, "OnCollisionStay", typeof(Collision))) f |= PhysicsCallbacks.CollisionStay;
            if (Overrides(t, "OnCollisionExit", typeof(Collision))) f |= PhysicsCallbacks.CollisionExit;
            if (Overrides(t, "OnTriggerEnter", typeof(Collider))) f |= PhysicsCallbacks.TriggerEnter;
            if (Overrides(t, "OnTriggerStay", typeof(Collider))) f |= PhysicsCallbacks.TriggerStay;
            if (Overrides(t, "OnTriggerExit", typeof(Collider))) f |= PhysicsCallbacks.TriggerExit;
            cache[t] = f;
            return f;
        }
    }

    static bool Overrides(Type t, string name, Type arg)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, new[] { arg }, null);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
