using System.Numerics;
using System.Runtime.InteropServices;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Text;

/// <summary>
/// A line or paragraph of shaped text drawn in window pixels after the world. It re-rasterises only
/// when its text, size or width changes, and uploads only then.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A behaviour releases what it owns when its object is destroyed; the live GPU counts hold it to that.")]
public sealed class ScreenText : SceneBehaviour, IScreenOverlay
{
    private readonly TextBlock _block = new();
    private Texture2D? _texture;
    private int _uploadedVersion = -1;
    private RenderSystem? _system;

    /// <summary>Where the anchor point sits, in window pixels from the bottom-left.</summary>
    public Vector2 ScreenPosition { get; set; }

    /// <summary>Which point of the text box sits at <see cref="ScreenPosition"/>: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0f, 1f);

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Drop shadow under the glyphs, offset down-right by this many pixels; 0 for none.</summary>
    public float ShadowOffset { get; set; } = 2f;

    public Colour ShadowColour { get; set; } = new(0f, 0f, 0f, 0.6f);

    public int OverlayOrder { get; set; } = 100;

    public TextBlock Block => _block;

    public string Text
    {
        get => _block.Text;
        set => _block.Text = value;
    }

    public float SizePixels
    {
        get => _block.SizePixels;
        set => _block.SizePixels = value;
    }

    /// <summary>The texture holding the rasterised text (after the first draw).</summary>
    public Texture2D? Texture => _texture;

    protected override void OnEnabled()
    {
        _system = Engine.GetSystem<RenderSystem>();
        _system?.AddOverlay(this);
    }

    protected override void OnDisabled()
    {
        _system?.RemoveOverlay(this);
        _system = null;
    }

    protected override void OnDestroyed() => _texture?.Dispose();

    public void DrawOverlay(ScreenDrawer drawer)
    {
        Upload();
        if (_texture == null || _block.Text.Length == 0) return;
        var rect = new RectF(ScreenPosition.X - Pivot.X * _block.Width, ScreenPosition.Y - Pivot.Y * _block.Height, _block.Width, _block.Height);
        if (ShadowOffset > 0f && ShadowColour.A > 0f)
            drawer.DrawTexture(_texture, new RectF(rect.X + ShadowOffset, rect.Y - ShadowOffset, rect.Width, rect.Height), ShadowColour);
        drawer.DrawTexture(_texture, rect, Colour);
    }

    /// <summary>Brings the texture in line with the text; nothing happens when nothing changed.</summary>
    public void Upload()
    {
        _block.Refresh();
        if (_texture != null && _uploadedVersion == _block.Version) return;
        int width = _block.Width, height = _block.Height;
        if (_texture == null) _texture = new Texture2D(width, height) { Name = "Text" };
        else if (_texture.Width != width || _texture.Height != height) _texture.Resize(width, height);
        ReadOnlySpan<Colour32> source = MemoryMarshal.Cast<byte, Colour32>(_block.PixelSpan);
        Span<Colour32> target = _texture.EditPixels();
        // Text rows run top-down; texture rows bottom-up.
        for (int y = 0; y < height; y++) source.Slice(y * width, width).CopyTo(target.Slice((height - 1 - y) * width, width));
        _texture.Apply();
        _uploadedVersion = _block.Version;
    }
}
