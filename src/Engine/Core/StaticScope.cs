namespace Shatterfield.Engine.Core;

/// <summary>
/// How long a static's value is good for. The scopes nest: a world lives inside a scene, a scene inside
/// the run, so resetting one scope resets the narrower ones with it.
/// </summary>
public enum StaticScope
{
    /// <summary>Dies with the world shown: the world switch clears it.</summary>
    World = 0,

    /// <summary>Dies with the loaded scene: a scene load clears it once the old scene is gone.</summary>
    Scene = 1,

    /// <summary>Lives for the whole run (persistent singletons, art built once); only a fixture resets it.</summary>
    Run = 2,
}
