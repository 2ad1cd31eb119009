using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Quarrin.SceneManagement;

/// <summary>A key that selects a palette weapon; a binding without a weapon (its kind was left out) does nothing.</summary>
public readonly record struct WeaponKeyBinding(Key Key, Template? Weapon);
