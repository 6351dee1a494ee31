using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using SolverWorld = Jitter2.World;

namespace Talvorin.Platform;

/// <summary>
/// Finds the contact points of a sleeping body again after it was placed somewhere new. Placing a body
/// throws away its saved contact points, and the solver's collision pass, which runs before sleeping bodies
/// wake, passes it by; without a fresh set the woken body would spend its first step with nothing under it,
/// falling by a step of gravity into what it stood on.
/// </summary>
internal static class PlacedSleeperContacts
{
    /// <summary>Refills every contact of <paramref name="body"/> whose shapes still meet at the body's new pose.</summary>
    public static void Redetect(SolverWorld world, RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var key = arbiter.Handle.Data.Key;
            if (arbiter.Body1.ShapeWithId(key.Key1) is { } a && arbiter.Body2.ShapeWithId(key.Key2) is { } b) Detect(world, a, b);
        }
    }

    /// <summary>The solver's own test of a shape pair: overlap, its contact filter, then the manifold of points.</summary>
    private static void Detect(SolverWorld world, RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (!NarrowPhase.MprEpa(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position,
                out var pointA, out var pointB, out var normal, out var penetration)) return;
        if (world.NarrowPhaseFilter is { } filter && !filter.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration)) return;
        var manifold = new CollisionManifold();
        manifold.BuildManifold(a, b, pointA, pointB, normal);
        world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, normal, ref manifold);
    }
}
