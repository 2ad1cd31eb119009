/*
 * Wraps a program id and caches uniform locations by name, so that the driver is asked only the
 * first time a name is used.
 */
using Raylib_cs;

namespace Shatterfield.Engine.Rendering.Raylib;

/// <summary>A linked GL program and its uniform locations, looked up once per name.</summary>
internal sealed unsafe class GlProgram
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public GlProgram(uint id)
    {
        // Id must be set before the two lookups, which read it.
        Id = id;
        Mvp = Location("mvp");
        Model = Location("matModel");
    }

    public uint Id;
    public readonly int Mvp;
    public readonly int Model;

    public int Location(string name)
    {
        if (_locations.TryGetValue(name, out int location)) return location;
        byte[] bytes = RaylibRenderBackend.NullTerminated(name);
        fixed (byte* b = bytes) location = Rlgl.GetLocationUniform(Id, (sbyte*)b);
        // The -1 for an absent uniform is cached too, so it is not asked for again.
        _locations[name] = location;
        return location;
    }
}
