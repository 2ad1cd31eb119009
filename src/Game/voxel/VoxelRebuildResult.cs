/// <summary>What a piece's rebuild left: a mesh and collider to hand on, or nothing worth keeping.</summary>
public enum VoxelRebuildResult
{
    Built,
    Removed,
}
