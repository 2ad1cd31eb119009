namespace Shatterfield.Engine.Core;

/// <summary>Raised when code touches the placement or behaviours of a scene object that has been destroyed.</summary>
public sealed class DestroyedObjectException : InvalidOperationException
{
    public DestroyedObjectException(string objectName)
        : base($"The scene object \"{objectName}\" has been destroyed but is still being used. Check SceneObject.Exists(obj) before touching it.")
    {
    }
}
