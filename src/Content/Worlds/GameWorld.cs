using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Worlds;

/// <summary>A world the player can choose: its name as shown and the template each visit is built from.</summary>
public sealed record GameWorld(string Name, Template Template);
