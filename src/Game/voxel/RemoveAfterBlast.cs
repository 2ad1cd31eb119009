using Shatterfield.Engine.Core;

/// <summary>
/// Removes a shatter blast once it has given its sound back. The blast is made outside any world, so nothing
/// else would ever remove it and every shatter would leave an object behind.
/// </summary>
public sealed class RemoveAfterBlast : SceneBehaviour
{
    private PlanetKillerBlast? _blast;

    protected override void OnCreated() => _blast = SceneObject.GetBehaviour<PlanetKillerBlast>();

    protected override void OnAfterFrame()
    {
        if (_blast == null || !_blast.playing) SceneObject.Destroy(SceneObject);
    }
}
