using System.Numerics;
using Shatterfield.Engine.Core;

namespace Quarrin.AI;

/// <summary>Something to shoot at in the keyboard ship's arena: it takes hits and, worn out, turns up again elsewhere in the arena.</summary>
public sealed class PlayerTarget : SceneBehaviour
{
    public float health = 5f;

    /// <summary>Half the side of the square it reappears in.</summary>
    public float arenaHalf = 60f;

    public int timesDestroyed;

    private float _full;

    protected override void OnCreated() => _full = health;

    public void Hit(float damage)
    {
        health -= damage;
        if (health > 0f) return;
        timesDestroyed++;
        health = _full;
        float x = GameRandom.Range(-arenaHalf, arenaHalf), y = GameRandom.Range(-arenaHalf, arenaHalf);
        SceneObject.Position = new Vector3(x, y, 0f);
    }
}
