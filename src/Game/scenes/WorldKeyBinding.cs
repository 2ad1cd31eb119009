using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Quarrin.SceneManagement;

/// <summary>A key that switches to a world.</summary>
public readonly record struct WorldKeyBinding(Key Key, Template World);
