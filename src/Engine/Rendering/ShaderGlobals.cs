using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// Values every material sees under their names unless the material sets its own ("_MoveAmount",
/// "_ZoomScale", "_Grid_Colour", ...). One store for the whole game, as the frame runs on one thread.
/// </summary>
public static class ShaderGlobals
{
    private static readonly ShaderPropertyStore _store = new();

    static ShaderGlobals() => StaticState.Register(StaticScope.Run, typeof(ShaderGlobals), static () => _store.Clear(), nameof(_store));

    public static ShaderPropertyStore Store => _store;

    public static void SetFloat(string name, float value) => _store.SetFloat(name, value);

    public static void SetColour(string name, Colour value) => _store.SetColour(name, value);

    public static void SetVector(string name, Vector4 value) => _store.SetVector(name, value);

    public static void SetTexture(string name, Texture? texture) => _store.SetTexture(name, texture);

    public static bool Has(string name) => _store.Contains(name);

    public static float GetFloat(string name) => _store.TryGet(name, out ShaderProperty p) ? p.Value.X : 0f;

    public static Colour GetColour(string name) =>
        _store.TryGet(name, out ShaderProperty p) ? new Colour(p.Value.X, p.Value.Y, p.Value.Z, p.Value.W) : Colour.Clear;

    public static Vector4 GetVector(string name) => _store.TryGet(name, out ShaderProperty p) ? p.Value : Vector4.Zero;

    public static Texture? GetTexture(string name) => _store.TryGet(name, out ShaderProperty p) ? p.Texture : null;

    public static bool Remove(string name) => _store.Remove(name);
}
