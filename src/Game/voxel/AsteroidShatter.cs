using Shatterfield.Engine.Core;

/// <summary>Marks debris that broken asteroids leave, so a world change can sweep all of it away at once.</summary>
public sealed class AsteroidShatter : SceneBehaviour
{
    private static readonly List<AsteroidShatter> _asteriodShatterList = new();

    static AsteroidShatter() => StaticState.Register(StaticScope.World, typeof(AsteroidShatter), DestroyAsteroidShatters, nameof(_asteriodShatterList));

    /// <summary>Every live piece of debris.</summary>
    public static IReadOnlyList<AsteroidShatter> Shatters => _asteriodShatterList;

    /// <summary>Destroys every piece of debris (at the end of the frame) and empties the list.</summary>
    public static void DestroyAsteroidShatters()
    {
        for (int i = 0; i < _asteriodShatterList.Count; i++)
        {
            AsteroidShatter shatter = _asteriodShatterList[i];
            if (Exists(shatter)) SceneObject.Destroy(shatter.SceneObject);
        }
        _asteriodShatterList.Clear();
    }

    protected override void OnCreated() => _asteriodShatterList.Add(this);

    protected override void OnDestroyed() => _asteriodShatterList.Remove(this);
}
