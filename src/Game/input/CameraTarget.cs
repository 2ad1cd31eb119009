using Shatterfield.Engine.Core;

/// <summary>Marks the invisible anchor that camera drags move; the camera eases towards it when it follows nothing.</summary>
public sealed class CameraTarget : SceneBehaviour
{
}
