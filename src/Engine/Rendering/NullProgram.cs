namespace Shatterfield.Engine.Rendering;

/// <summary>A shader program as the null backend holds it: only its name.</summary>
internal sealed class NullProgram
{
    public NullProgram(string name) => Name = name;

    public string Name { get; }

    public bool Released;
}
