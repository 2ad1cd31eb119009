using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

public sealed partial class VoxelObject
{
    /// <summary>Carves a crater at a world position (range in world units) and marks the piece for rebuild after this frame.</summary>
    public void ObjectImpact(Vector3 position, float range, float intensity, bool spawnImpact)
    {
        if (piece == null || spawner == null || _removed) return;
        float s = spawner.SceneObject.LocalScale.X;
        if (spawnImpact && impactEffect != null)
        {
            SceneObject effect = Poolable.TryGetPoolable(impactEffect);
            effect.SetPlacement(position, Quaternion.Identity);
        }
        bool large = piece.ObjectImpact(ToGrid(position), range / s, intensity, spawner.crackPattern);
        // A hit on a large piece ends the whole body's orbit.
        if (large && spawner.orbitObject != null) spawner.orbitObject = null;
        updateVoxels = true;
    }

    /// <summary>Whether this piece owns the square under a world position (what a click or a hit at that point would carve).</summary>
    public bool OwnsSquareAt(Vector3 position)
    {
        if (piece == null || spawner?.grid == null || _removed) return false;
        Vector2 g = ToGrid(position);
        int x = (int)MathF.Floor(g.X), y = (int)MathF.Floor(g.Y);
        VoxelGrid grid = spawner.grid;
        if (x < 0 || y < 0 || x >= grid.sizeX || y >= grid.sizeY) return false;
        return grid.chunkPointsIndex[grid.GetIndex(x, y)] == objectIndex;
    }

    /// <summary>Solid mass around a world position: the sum of positive densities within two ranges (grid units).</summary>
    public float GetDensity(Vector3 position, float range)
    {
        if (spawner?.grid == null) return 0f;
        return spawner.grid.SumDensity(ToGrid(position), range);
    }

    /// <summary>Cuts a ring of radius <paramref name="shieldSize"/> and half-width <paramref name="shieldWidth"/> around the generator.</summary>
    public void ShieldActivateChop(SceneObject generator, float shieldSize, float shieldWidth)
    {
        if (piece == null || spawner?.grid == null || _removed) return;
        VoxelGrid grid = spawner.grid;
        Vector2 centre = generator.Position2D;
        List<int> points = piece.objectPoints;
        for (int i = 0; i < points.Count; i++)
        {
            int p = points[i];
            if (grid.chunkPointsIndex[p] != objectIndex) continue;
            int x = p / grid.stride, y = p % grid.stride;
            Vector3 w = SceneObject.TransformPoint(new Vector3(x - grid.offset.X, y - grid.offset.Y, 0f));
            float b = MathF.Abs(shieldSize - Vector2.Distance(centre, new Vector2(w.X, w.Y)));
            if (b >= shieldWidth) continue;
            updateVoxels = true;
            grid.density[p] -= (shieldWidth - b) / 2.5f;
            grid.squareConfiguration[p] = -1;
            grid.shading[p].G += (shieldWidth - b) / 10f;
            grid.UpdateSplatPixel(p, x, y);
        }
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        float v = contact.RelativeVelocity.Length();
        var c = new Vector3(contact.Point0, 0f);
        if (v > 20f)
        {
            ObjectImpact(c, 5f, 2f, true);
            int layer = contact.Collider.SceneObject.Layer;
            if ((layer == VoxelSpawner.VoxelLayer || layer == VoxelSpawner.ShatterVoxelLayer) && impactSound != null)
                AudioController.PlaySound3D(impactSound, c);
        }
        else if (v > 10f)
        {
            ObjectImpact(c, 3f, 2f, false);
        }
    }

    private Vector2 ToGrid(Vector3 world)
    {
        Vector3 local = SceneObject.InverseTransformPoint(world);
        return new Vector2(local.X + spawner!.offset3.X, local.Y + spawner.offset3.Y);
    }
}
