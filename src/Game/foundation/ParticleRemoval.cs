using System.Collections;
using Shatterfield.Engine.Core;

/// <summary>Destroys a non-pooled effect a fixed time of game time after it was created.</summary>
public class ParticleRemoval : SceneBehaviour
{
    public float removalTime = 5f;

    protected override void OnCreated() => StartSequence(RemoveObject());

    private IEnumerator RemoveObject()
    {
        yield return Wait.Seconds(removalTime);
        SceneObject.Destroy(SceneObject);
    }
}
