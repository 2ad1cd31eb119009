namespace Shatterfield.Engine.Rendering;

/// <summary>A shader name resolved to a backend program; a fallback one draws in a plain colour.</summary>
internal sealed class CompiledShader
{
    public CompiledShader(string name, object? program, bool isFallback)
    {
        Name = name;
        Program = program;
        IsFallback = isFallback;
    }

    public string Name { get; }

    /// <summary>Null only if even the built-in fallback could not be compiled.</summary>
    public object? Program { get; }

    public bool IsFallback { get; }
}
