/*
 * Compare puts larger depths first, then smaller orders, then smaller registration numbers, and is
 * exposed as a ready delegate for sorting code.
 */
namespace Shatterfield.Engine.Rendering;

/// <summary>What a renderer is sorted by: depth (far first), sorting order, then when it registered.</summary>
internal readonly struct DrawSortKey
{
    public static readonly Comparison<DrawSortKey> Comparison = Compare;

    public readonly float Depth;
    public readonly int Order;
    public readonly long Registration;
    public readonly Renderer Renderer;

    public DrawSortKey(float depth, int order, long registration, Renderer renderer)
    {
        Depth = depth;
        Order = order;
        Registration = registration;
        Renderer = renderer;
    }

    private static int Compare(DrawSortKey a, DrawSortKey b)
    {
        // The operands are swapped to sort depth descending: a at 5 and b at 2 give -1, so a comes
        // first.
        int c = b.Depth.CompareTo(a.Depth);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Registration.CompareTo(b.Registration);
    }
}
