using System.Collections;
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

public sealed partial class VoxelObject
{
    /// <summary>Seconds between the end of a shatter order and the start of the cracks' build-up.</summary>
    public const float ShatterDelay = 2f;

    /// <summary>Seconds the cracks take to open fully from nothing.</summary>
    public const float ShatterBuildUp = 3f;

    /// <summary>Seconds of game time after a shatter before the path grid is scanned again, once the fragments have spread.</summary>
    public const float ShatterRescanDelay = 10f;

    protected override void OnFrame()
    {
        // The obstacle limits how often it reports; a piece that shrank this far keeps it but stops reporting.
        if (totalDensity > gridDensityMinScan && ReadyForScan && SceneBehaviour.Exists(gridObstacle)) gridObstacle!.ScanNodes();
        if (!checkDetachTimer) return;
        waitToCheck -= Time.DeltaTime;
        if (waitToCheck <= 0f)
        {
            checkDetachTimer = false;
            checkDetach = true;
            updateVoxels = true;
        }
    }

    protected override void OnAfterFrame()
    {
        if (_removed || piece == null) return;
        if (spawner != null && spawner.IsOrbiting) Orbit();
        if (updateVoxels) GenerateObject();
    }

    /// <summary>The piece's mesh is its own; the splat map it shows is its spawner's and goes with the spawner.</summary>
    protected override void OnDestroyed() => mesh?.Dispose();

    /// <summary>Starts the shatter sequence; a piece already shattering ignores the call.</summary>
    public void ShatterPlanet()
    {
        if (shatter) return;
        shatter = true;
        StartSequence(ShatterRoutine());
    }

    private IEnumerator ShatterRoutine()
    {
        yield return Wait.Seconds(ShatterDelay);
        Material? material = meshRenderer?.OwnMaterial;
        float amount = material?.GetFloat(ShatterAmountProperty) ?? 0f;
        while (true)
        {
            amount = MathF.Min(amount + Time.DeltaTime / ShatterBuildUp, 1f);
            material?.SetFloat(ShatterAmountProperty, amount);
            if (amount >= 1f) break;
            yield return Wait.NextFrame;
        }
        if (piece == null || spawner == null || _removed) yield break;

        if (spawner.shatterPattern != null) piece.ApplyShatterEdges(spawner.shatterPattern);
        spawner.RefreshTexture();
        material?.SetFloat(ShatterAmountProperty, 0f);
        if (GameSceneController.instanceExists) GameSceneController.instance!.RescanGridRealtime(ShatterRescanDelay);
        GenerateObject();
        if (planetKillerBlast != null)
        {
            SceneObject blast = planetKillerBlast.Instantiate(Engine, null, SceneObject.Position, SceneObject.Rotation);
            blast.GetBehaviour<PlanetKillerBlast>()?.OnSpawn(totalDensity);
        }
    }

    /// <summary>
    /// Angular speed, in radians per second per unit of <see cref="orbitSpeed"/>: the turn the bodies always had
    /// at 60 frames a second, now the same at any frame rate and through dropped frames.
    /// </summary>
    public const float OrbitTurnRate = 0.5f;

    private void Orbit()
    {
        if (spawner!.orbitMagnitude <= 0f || rb == null) return;
        Vector2 p = SceneObject.Position2D;
        rb.Velocity = new Vector2(p.Y, -p.X) * OrbitTurnRate * orbitSpeed;
    }
}
