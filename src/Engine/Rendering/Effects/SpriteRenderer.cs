using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// Draws a sprite as one quad in its object's space, tinted by <see cref="Colour"/> through the vertex
/// colours, mirrored about the pivot by <see cref="FlipX"/>/<see cref="FlipY"/>. The quad is rebuilt only
/// when something about it changed. The material shows the sprite's texture: without a material the
/// renderer makes its own, and a material showing another texture is copied for this renderer.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A behaviour releases what it owns when its object is destroyed; the live GPU counts hold it to that.")]
public sealed class SpriteRenderer : Renderer
{
    [NotCloned] private readonly Mesh _mesh = new("Sprite");
    private Sprite? _sprite;
    private Colour _colour = Colour.White;
    private bool _flipX;
    private bool _flipY;
    private Vector2? _size;
    [NotCloned] private bool _meshStale = true;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            _meshStale = true;
        }
    }

    /// <summary>Tint multiplied into the sprite's pixels.</summary>
    public Colour Colour
    {
        get => _colour;
        set
        {
            if (_colour == value) return;
            _colour = value;
            _meshStale = true;
        }
    }

    public bool FlipX
    {
        get => _flipX;
        set
        {
            if (_flipX == value) return;
            _flipX = value;
            _meshStale = true;
        }
    }

    public bool FlipY
    {
        get => _flipY;
        set
        {
            if (_flipY == value) return;
            _flipY = value;
            _meshStale = true;
        }
    }

    /// <summary>Size in units to stretch the sprite to; the sprite's own size when null.</summary>
    public Vector2? Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            _meshStale = true;
        }
    }

    /// <summary>The size drawn, in units before the object's scale.</summary>
    public Vector2 DrawnSize => _size ?? _sprite?.Size ?? Vector2.Zero;

    /// <summary>The quad is the renderer's own; the sprite's texture belongs to whoever made the sprite.</summary>
    protected override void OnDestroyed() => _mesh.Dispose();

    protected internal override Mesh? GetMesh(out MeshSpace space)
    {
        space = MeshSpace.Local;
        if (_sprite == null) return null;
        ShowSpriteTexture(_sprite);
        if (_meshStale) RebuildMesh(_sprite);
        return _mesh;
    }

    private void ShowSpriteTexture(Sprite sprite)
    {
        Material? material = Material;
        if (material == null) Material = new Material { Name = "Sprite", MainTexture = sprite.Texture };
        else if (!ReferenceEquals(material.MainTexture, sprite.Texture)) OwnMaterial!.MainTexture = sprite.Texture;
    }

    private void RebuildMesh(Sprite sprite)
    {
        _meshStale = false;
        Vector2 size = DrawnSize;
        float left = -sprite.Pivot.X * size.X, right = left + size.X;
        float bottom = -sprite.Pivot.Y * size.Y, top = bottom + size.Y;
        if (_flipX) (left, right) = (-left, -right);
        if (_flipY) (bottom, top) = (-bottom, -top);
        RectF uvRect = sprite.UVRect;
        Span<Vector3> vertices = _mesh.EditVertices(4);
        Span<Vector2> uv = _mesh.EditUV(4);
        Span<Colour32> colours = _mesh.EditColours(4);
        Span<int> triangles = _mesh.EditTriangles(6);
        vertices[0] = new Vector3(left, bottom, 0f);
        vertices[1] = new Vector3(right, bottom, 0f);
        vertices[2] = new Vector3(right, top, 0f);
        vertices[3] = new Vector3(left, top, 0f);
        uv[0] = new Vector2(uvRect.X, uvRect.Y);
        uv[1] = new Vector2(uvRect.XMax, uvRect.Y);
        uv[2] = new Vector2(uvRect.XMax, uvRect.YMax);
        uv[3] = new Vector2(uvRect.X, uvRect.YMax);
        colours.Fill(_colour.ToColour32());
        // A single flip mirrors the quad and turns its winding; keep it counter-clockwise.
        bool mirrored = _flipX != _flipY;
        triangles[0] = 0;
        triangles[1] = mirrored ? 2 : 1;
        triangles[2] = mirrored ? 1 : 2;
        triangles[3] = 0;
        triangles[4] = mirrored ? 3 : 2;
        triangles[5] = mirrored ? 2 : 3;
    }
}
