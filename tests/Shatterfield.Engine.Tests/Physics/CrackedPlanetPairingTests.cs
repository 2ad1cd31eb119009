using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Tests.Physics;

/// <summary>
/// Two halves of a cracked planet drifting side by side keep thousands of circle pairs across the crack whose
/// boxes overlap; a broad phase that hands those pairs to the contact manager again every step made each step
/// cost hundreds of milliseconds after long play, since every pair walks a half's whole contact list.
/// </summary>
public sealed class CrackedPlanetPairingTests
{
    private const float Radius = 14f;
    private const float Spacing = 0.5f;
    private const float CircleRadius = 0.35f;
    private const int PieceLayer = 3;
    private const int DebrisLayer = 4;

    /// <summary>Circles half a unit apart filling a half disc, flat side on the crack, the crack <paramref name="gap"/> wide.</summary>
    private static Vector2[] HalfDisc(float side, float gap)
    {
        var centres = new List<Vector2>();
        for (float y = gap / 2f; y <= Radius; y += Spacing)
            for (float x = -Radius; x <= Radius; x += Spacing)
                if (x * x + y * y <= Radius * Radius) centres.Add(new Vector2(x, side * y));
        return centres.ToArray();
    }

    private static PhysicsBody Piece(PhysicsScene scene, string name, Vector2[] centres, int layer, Vector2 velocity, float spin)
    {
        SceneObject obj = scene.Object(name, Vector2.Zero, layer);
        PhysicsBody body = obj.AddBehaviour<PhysicsBody>(b =>
        {
            b.Velocity = velocity;
            b.AngularVelocity = spin;
        });
        obj.AddBehaviour<CircleGroupCollider>().SetCircles(centres, CircleRadius);
        return body;
    }

    /// <summary>
    /// The halves sit a crack apart (close enough for their circles' boxes to meet, too far to touch) and drift
    /// together; turning debris on a layer the pieces never meet passes through them.
    /// </summary>
    private static PhysicsScene CrackedPlanet()
    {
        var scene = new PhysicsScene();
        scene.World.SetLayersCollide(PieceLayer, DebrisLayer, false);
        var drift = new Vector2(3f, 1.5f);
        Piece(scene, "north half", HalfDisc(+1f, 0.9f), PieceLayer, drift, 0f);
        Piece(scene, "south half", HalfDisc(-1f, 0.9f), PieceLayer, drift, 0f);
        Piece(scene, "debris", HalfDisc(+1f, 0f), DebrisLayer, -drift, -20f);
        return scene;
    }

    [Fact]
    public void Halves_drifting_side_by_side_are_not_paired_again_every_step()
    {
        using PhysicsScene scene = CrackedPlanet();
        scene.Run(10);
        int kept = scene.World.PotentialContactCount;
        Assert.True(kept > 1000, $"only {kept} pairs across the crack: the fixture shows nothing");
        Assert.Equal(0, scene.World.ContactCount);

        const int steps = 200;
        long before = scene.World.PairsOffered;
        scene.Run(steps);
        double perStep = (scene.World.PairsOffered - before) / (double)steps;

        // Only pairs whose boxes newly meet as the halves turn reach the contact manager, not every pair kept.
        Assert.True(perStep < kept / 20.0, $"{perStep:F0} pairs a step offered again for {kept} kept");
        Assert.True(scene.World.PotentialContactCount > kept / 2, $"{scene.World.PotentialContactCount} pairs kept of {kept}: the halves came apart");
    }
}
