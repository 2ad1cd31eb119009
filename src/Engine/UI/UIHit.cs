using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.UI;

/// <summary>An element under a screen point: its object and the graphic the point lies on.</summary>
public readonly record struct UIHit(SceneObject SceneObject, UIGraphic Graphic, Vector2 ScreenPoint);
