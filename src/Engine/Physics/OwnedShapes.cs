using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// The owner and layer of a library shape, found by its exact (sealed) type: a compare of the
/// type per kind instead of the interface cast, which the filters would pay on every pair of
/// every step. Boxes first: the city is made of them.
/// </summary>
internal static class OwnedShapes
{
    /// <summary>The collider a shape stands for; null for a shape the engine did not make.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Collider? OwnerOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        OwnedBoxShape s => s.Owner,
        OwnedTransformedShape s => s.Owner,
        OwnedSphereShape s => s.Owner,
        OwnedCapsuleShape s => s.Owner,
        _ => null,
    };

    /// <summary>The layer kept on a shape; false for a shape the engine did not make.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryLayer(IDynamicTreeProxy proxy, out int layer)
    {
        switch (proxy)
        {
            case OwnedBoxShape s: layer = s.Layer; return true;
            case OwnedTransformedShape s: layer = s.Layer; return true;
            case OwnedSphereShape s: layer = s.Layer; return true;
            case OwnedCapsuleShape s: layer = s.Layer; return true;
            default: layer = 0; return false;
        }
    }

    /// <summary>
    /// The tree's pair filter: the library's default (shapes of one body never pair, anything not
    /// a body's shape always does), with the engine's shapes told apart without class casts.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TreePairs(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (IsOwned(proxyA) && IsOwned(proxyB))
            return !ReferenceEquals(Unsafe.As<RigidBodyShape>(proxyA).RigidBody, Unsafe.As<RigidBodyShape>(proxyB).RigidBody);
        return Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    private static bool IsOwned(IDynamicTreeProxy proxy) =>
        proxy is OwnedBoxShape or OwnedTransformedShape or OwnedSphereShape or OwnedCapsuleShape;
}
