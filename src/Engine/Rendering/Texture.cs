namespace Shatterfield.Engine.Rendering;

/// <summary>Base of every image a material can sample: CPU textures and render targets.</summary>
public abstract class Texture : IDisposable
{
    private TextureFilter _filter = TextureFilter.Bilinear;
    private TextureWrap _wrap = TextureWrap.Clamp;

    internal object? GpuData;
    internal RenderSystem? GpuOwner;
    internal int UploadedVersion = -1;
    internal int UploadedSamplerVersion = -1;

    /// <summary>The backend's handle of the GPU copy, or null before the first upload.</summary>
    public object? GpuHandle => GpuData;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
    }

    public string Name { get; set; } = "Texture";

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public TextureFilter Filter
    {
        get => _filter;
        set
        {
            if (_filter == value) return;
            _filter = value;
            SamplerVersion++;
        }
    }

    public TextureWrap Wrap
    {
        get => _wrap;
        set
        {
            if (_wrap == value) return;
            _wrap = value;
            SamplerVersion++;
        }
    }

    /// <summary>Moves when filter or wrap change, which needs new sampler settings but no new pixels.</summary>
    public int SamplerVersion { get; private set; }

    /// <summary>Releases the GPU copy; safe to call again, and after the render system that held it has shut down.</summary>
    public virtual void Dispose()
    {
        GpuOwner?.Release(this);
        GpuOwner = null;
        GpuData = null;
        GC.SuppressFinalize(this);
        UploadedVersion = -1;
        UploadedSamplerVersion = -1;
    }
}
