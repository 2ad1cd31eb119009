using System.Numerics;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// Two colliders in touch: Aether reports one contact per pair of fixtures, a behaviour wants one per pair
/// of colliders, so the fixture contacts are counted here.
/// </summary>
internal sealed class ContactPair
{
    public Collider2D A = null!;
    public Collider2D B = null!;
    public long Key;
    public int TouchCount;
    public bool IsTrigger;
    public int BeganStep = -1;
    public int DataStep = -1;

    /// <summary>Kept open across a shape replacement until the step after it shows whether the colliders still touch.</summary>
    public bool Suspended;

    public Vector2 Normal;
    public int PointCount;
    public Vector2 Point0;
    public Vector2 Point1;
    public Vector2 RelativeVelocity;

    public void Reset()
    {
        A = null!;
        B = null!;
        TouchCount = 0;
        Suspended = false;
        BeganStep = -1;
        DataStep = -1;
        PointCount = 0;
    }
}
