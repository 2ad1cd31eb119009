using nkast.Aether.Physics2D.Dynamics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly int[] _collidesWith = new int[LayerMask.LayerCount];
    private readonly string?[] _layerNames = new string?[LayerMask.LayerCount];

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool LayersCollide(int a, int b) =>
        LayerMask.IsValidLayer(a) && LayerMask.IsValidLayer(b) && (_collidesWith[a] & (1 << b)) != 0;

    /// <summary>Sets whether two layers collide (both ways); existing contacts between them end at the next step.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (!LayerMask.IsValidLayer(a)) throw new ArgumentOutOfRangeException(nameof(a), a, "Physics layers run from 0 to 30.");
        if (!LayerMask.IsValidLayer(b)) throw new ArgumentOutOfRangeException(nameof(b), b, "Physics layers run from 0 to 30.");
        if (collide)
        {
            _collidesWith[a] |= 1 << b;
            _collidesWith[b] |= 1 << a;
        }
        else
        {
            _collidesWith[a] &= ~(1 << b);
            _collidesWith[b] &= ~(1 << a);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            if (c._appliedLayer == a || c._appliedLayer == b) ApplyFilters(c);
        }
    }

    /// <summary>The layers that layer <paramref name="layer"/> collides with, as a mask.</summary>
    public int GetCollisionMask(int layer) => LayerMask.IsValidLayer(layer) ? _collidesWith[layer] : 0;

    /// <summary>The name the layer file gave a layer, or null.</summary>
    public string? GetLayerName(int layer) => LayerMask.IsValidLayer(layer) ? _layerNames[layer] : null;

    /// <summary>The layer with this name in the layer file, or -1.</summary>
    public int LayerOf(string name) => Array.IndexOf(_layerNames, name);

    /// <summary>Every layer collides with every layer again.</summary>
    public void ResetLayerMatrix()
    {
        Array.Fill(_collidesWith, LayerMask.All);
        Array.Clear(_layerNames);
        RefreshAllFilters();
    }

    /// <summary>Loads the matrix from a file; a missing or bad file is logged with its path and the current matrix stays.</summary>
    public bool LoadLayerMatrix(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Error($"Physics layer file \"{path}\" not found: every layer collides with every layer.");
                return false;
            }
            if (info.Length > LayerMatrixFile.MaxBytes)
            {
                Log.Error($"Physics layer file \"{path}\" is {info.Length} bytes, more than {LayerMatrixFile.MaxBytes}: the layer matrix stays as it was.");
                return false;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Error($"Physics layer file \"{path}\" could not be read ({e.Message}): the layer matrix stays as it was.");
            return false;
        }
        return LoadLayerMatrixJson(text, path);
    }

    /// <summary>Loads the matrix from JSON text; <paramref name="sourceName"/> names it in messages.</summary>
    public bool LoadLayerMatrixJson(string json, string sourceName)
    {
        var collides = new int[LayerMask.LayerCount];
        var names = new string?[LayerMask.LayerCount];
        if (!LayerMatrixFile.TryParse(json ?? string.Empty, collides, names, out string error))
        {
            Log.Error($"Physics layer file \"{sourceName}\": {error}. The layer matrix stays as it was.");
            return false;
        }
        collides.CopyTo(_collidesWith, 0);
        names.CopyTo(_layerNames, 0);
        RefreshAllFilters();
        return true;
    }

    internal void ApplyFilter(Collider2D c, Fixture f)
    {
        int layer = c._appliedLayer;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)(_collidesWith[layer] & ~c.ExcludedLayers);
        f.IsSensor = c._appliedTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
    }

    internal void ApplyFilters(Collider2D c)
    {
        if (c._parked) return;
        for (int i = 0; i < c._liveFixtures; i++) ApplyFilter(c, c._fixtures[i]);
    }

    private void RefreshAllFilters()
    {
        for (int i = 0; i < _colliders.Count; i++) ApplyFilters(_colliders[i]);
    }
}
