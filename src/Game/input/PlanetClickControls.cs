using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;

/// <summary>
/// Until the weapons arrive: a left click craters the piece under the pointer with a meteor-sized impact, a right
/// click shatters it, so the whole path from crater to chunks to shatter can be seen.
/// </summary>
public sealed class PlanetClickControls : SceneBehaviour
{
    public float impactRange = 1.2f;
    public float impactIntensity = 2f;

    private readonly List<VoxelObject> _pieces = new();

    protected override void OnFrame()
    {
        InputSystem? input = Engine.GetSystem<InputSystem>();
        Camera? camera = Engine.GetSystem<RenderSystem>()?.MainCamera;
        if (input == null || camera == null) return;
        InputState state = input.State;
        bool crater = state.GetPointerButtonDown(PointerButton.Left);
        bool shatter = state.GetPointerButtonDown(PointerButton.Right);
        if (!crater && !shatter) return;
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(state.PointerPosition, 0f));
        world.Z = 0f;
        VoxelObject? piece = PieceAt(world);
        if (piece == null) return;
        if (crater) piece.ObjectImpact(world, impactRange, impactIntensity, true);
        else piece.ShatterPlanet();
    }

    /// <summary>The piece owning the square under the point, or failing that one owning a square within half a unit.</summary>
    public VoxelObject? PieceAt(Vector3 world)
    {
        _pieces.Clear();
        Engine.FindBehaviours(_pieces);
        // Look a little further out each round, so a click just off the rim still finds the body.
        for (int round = 0; round <= 2; round++)
        {
            float reach = round * 0.2f;
            foreach (VoxelObject piece in _pieces)
            {
                if (piece.IsRemoved) continue;
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if ((round > 0 || (dx == 0 && dy == 0)) && piece.OwnsSquareAt(world + new Vector3(dx * reach, dy * reach, 0f))) return piece;
            }
        }
        return null;
    }
}
