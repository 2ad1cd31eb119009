using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Paths;

/// <summary>A request to test again the nodes a world box touches; its stage says whether it was taken up.</summary>
public sealed class GridUpdateRequest
{
    public GridUpdateRequest(Bounds2D box) => Box = box;

    public Bounds2D Box { get; }

    public GridUpdateStage Stage { get; internal set; } = GridUpdateStage.Pending;

    public bool IsPending => Stage == GridUpdateStage.Pending;
}
