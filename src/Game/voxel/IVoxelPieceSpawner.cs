/// <summary>Receives the groups of squares a piece's detachment scan cuts off, and makes new pieces of them at once.</summary>
public interface IVoxelPieceSpawner
{
    /// <summary>
    /// Makes a piece owning <paramref name="group"/> (unsorted) that claims its squares before this call returns,
    /// and returns it (null when none was made). The list is the parent's working list: copy what must outlive the call.
    /// </summary>
    VoxelPiece? SpawnDetachedPiece(VoxelPiece parent, List<int> group);
}
