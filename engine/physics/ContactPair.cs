using System.Numerics;

namespace Vorn.Engine.Physics;

/// <summary>Touching state of two bodies, counted over their shape pairs.</summary>
internal sealed class ContactPair
{
    public BodyLink A = null!;
    public BodyLink B = null!;
    public long Key;
    public int Count;
    public bool Reported;
    public bool Dirty;

    // Contact as seen from A: the normal points from B towards A; velocity of A relative to B.
    public Collider? ColliderA;
    public Collider? ColliderB;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;

    public BodyLink Other(BodyLink l) => ReferenceEquals(l, A) ? B : A;
}
