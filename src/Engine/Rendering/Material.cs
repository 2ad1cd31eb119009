using System.Numerics;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// A shader (by name: content/shaders/NAME.vs and NAME.fs, compiled once and shared) plus named values.
/// A value the material does not set is taken from <see cref="ShaderGlobals"/>; uniforms the shader
/// does not declare are ignored.
/// </summary>
public sealed class Material
{
    public const string DefaultShader = "unlit";
    public const string ColourProperty = "_Colour";
    public const string MainTextureProperty = "_MainTex";

    private readonly ShaderPropertyStore _properties = new();
    private string _shaderName;

    public Material(string shaderName = DefaultShader)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        _shaderName = shaderName;
        Name = shaderName;
        _properties.SetColour(ColourProperty, Colour.White);
    }

    /// <summary>A private copy of <paramref name="source"/>: same shader, blend and values; later changes do not leak either way.</summary>
    public Material(Material source)
    {
        _shaderName = source._shaderName;
        Name = source.Name;
        Blend = source.Blend;
        _properties.CopyFrom(source._properties);
    }

    public string Name { get; set; }

    public string ShaderName
    {
        get => _shaderName;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _shaderName = value;
        }
    }

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>The values this material sets itself.</summary>
    public ShaderPropertyStore Properties => _properties;

    /// <summary>Main tint ("_Colour"); white for a new material.</summary>
    public Colour Colour
    {
        get => _properties.TryGet(ColourProperty, out ShaderProperty p) || ShaderGlobals.Store.TryGet(ColourProperty, out p) ? ToColour(p.Value) : Colour.White;
        set => _properties.SetColour(ColourProperty, value);
    }

    /// <summary>Main texture ("_MainTex"); the shaders sample white when none is set.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public void SetFloat(string name, float value) => _properties.SetFloat(name, value);

    public void SetColour(string name, Colour value) => _properties.SetColour(name, value);

    public void SetVector(string name, Vector4 value) => _properties.SetVector(name, value);

    public void SetTexture(string name, Texture? texture) => _properties.SetTexture(name, texture);

    /// <summary>Whether the material sets this value itself (a global of the same name does not count).</summary>
    public bool HasOwnValue(string name) => _properties.Contains(name);

    /// <summary>Drops the material's own value so the global one shows through again.</summary>
    public bool ClearValue(string name) => _properties.Remove(name);

    public float GetFloat(string name) => Lookup(name, out ShaderProperty p) ? p.Value.X : 0f;

    public Colour GetColour(string name) => Lookup(name, out ShaderProperty p) ? ToColour(p.Value) : Colour.Clear;

    public Vector4 GetVector(string name) => Lookup(name, out ShaderProperty p) ? p.Value : Vector4.Zero;

    public Texture? GetTexture(string name) => Lookup(name, out ShaderProperty p) ? p.Texture : null;

    public override string ToString() => $"{Name} ({_shaderName})";

    private bool Lookup(string name, out ShaderProperty property) =>
        _properties.TryGet(name, out property) || ShaderGlobals.Store.TryGet(name, out property);

    private static Colour ToColour(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
