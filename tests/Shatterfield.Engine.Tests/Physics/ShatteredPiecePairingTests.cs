using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Tests.Physics;

/// <summary>
/// The pieces of a fresh shatter bring thousands of new circles into the broad phase in one step. A piece with
/// many moved circles is paired by one sweep of the box around them instead of one query per circle; the sweep
/// must find exactly the pairs the queries find, so the same scene plays the same either way.
/// </summary>
public sealed class ShatteredPiecePairingTests
{
    private const int PieceLayer = 3;
    private const int DebrisLayer = 4;
    private const int Pieces = 6;
    private const float Radius = 9f;

    /// <summary>
    /// A disc of circles cracked into six sectors of one group, flung apart and turning; balls thrown in
    /// across it from every side, one resting against its rim, debris on a layer the pieces never meet
    /// drifting through, and a wall the pieces fly at. Halfway through a second disc cracks beside it.
    /// </summary>
    private sealed class ShatterScene : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        public readonly List<PhysicsBody> Bodies = new();

        public ShatterScene(bool sweep)
        {
            if (!sweep) Scene.World.BodySweepMinimum = int.MaxValue;
            Scene.World.SetLayersCollide(PieceLayer, DebrisLayer, false);
            Crack(Vector2.Zero, "first");
            var random = new Random(11);
            for (int i = 0; i < 10; i++)
            {
                float angle = MathF.Tau * i / 10f;
                var from = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (Radius + 6f + (float)random.NextDouble() * 4f);
                Bodies.Add(Scene.Ball("ball " + i, from, radius: 0.4f + 0.1f * (i % 3), velocity: -from * 0.8f));
            }
            Bodies.Add(Scene.Ball("resting", new Vector2(Radius + 0.6f, 0f), radius: 0.8f));
            SceneObject debris = Scene.Object("debris", new Vector2(-Radius - 4f, 1f), DebrisLayer);
            Bodies.Add(debris.AddBehaviour<PhysicsBody>(b =>
            {
                b.Velocity = new Vector2(6f, 0f);
                b.AngularVelocity = 90f;
            }));
            debris.AddBehaviour<CircleGroupCollider>().SetCircles(Line(new Vector2(-3f, 0f), new Vector2(3f, 0f), 0.3f), 0.25f);
            Scene.Wall("wall", new Vector2(0f, -Radius - 8f), new Vector2(40f, 1f));
        }

        public void Crack(Vector2 centre, string name)
        {
            var group = new object();
            for (int k = 0; k < Pieces; k++)
            {
                float from = MathF.Tau * k / Pieces, to = MathF.Tau * (k + 1) / Pieces, middle = (from + to) / 2f;
                SceneObject obj = Scene.Object($"{name} piece {k}", centre, PieceLayer);
                var outward = new Vector2(MathF.Cos(middle), MathF.Sin(middle));
                Bodies.Add(obj.AddBehaviour<PhysicsBody>(b =>
                {
                    b.CollisionGroup = group;
                    b.Velocity = outward * (3f + k);
                    b.AngularVelocity = k % 2 == 0 ? 25f : -40f;
                }));
                obj.AddBehaviour<CircleGroupCollider>().SetCircles(Sector(from, to), 0.35f);
            }
        }

        public void Run(int steps) => Scene.Run(steps);

        public (long offered, int potential, int touching, long swept) Counts() =>
            (Scene.World.PairsOffered, Scene.World.PotentialContactCount, Scene.World.ContactCount, Scene.World.BodiesSwept);

        public List<(Vector2, float)> Placements() => Bodies.Select(b => (b.Position, b.Rotation)).ToList();

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>Circles half a unit apart filling a sector of the disc, a crack's width in from its straight edges.</summary>
    private static Vector2[] Sector(float from, float to)
    {
        var centres = new List<Vector2>();
        for (float y = -Radius; y <= Radius; y += 0.5f)
            for (float x = -Radius; x <= Radius; x += 0.5f)
            {
                var p = new Vector2(x, y);
                float angle = MathF.Atan2(y, x);
                if (angle < 0f) angle += MathF.Tau;
                if (p.Length() > Radius || angle < from || angle >= to) continue;
                if (p.Length() * MathF.Sin(MathF.Min(angle - from, to - angle)) < 0.3f) continue;
                centres.Add(p);
            }
        return centres.ToArray();
    }

    private static Vector2[] Line(Vector2 from, Vector2 to, float spacing)
    {
        int n = (int)(Vector2.Distance(from, to) / spacing) + 1;
        return Enumerable.Range(0, n).Select(i => Vector2.Lerp(from, to, i / (float)(n - 1))).ToArray();
    }

    [Fact]
    public void Swept_pieces_are_paired_and_play_exactly_as_when_every_circle_is_queried()
    {
        using var swept = new ShatterScene(sweep: true);
        using var queried = new ShatterScene(sweep: false);
        int touchedSomething = 0;
        for (int step = 0; step < 160; step++)
        {
            if (step == 70)
            {
                swept.Crack(new Vector2(2f * Radius + 6f, 3f), "second");
                queried.Crack(new Vector2(2f * Radius + 6f, 3f), "second");
            }
            swept.Run(1);
            queried.Run(1);
            var (offered, potential, touching, _) = queried.Counts();
            var ours = swept.Counts();
            Assert.Equal((offered, potential, touching), (ours.offered, ours.potential, ours.touching));
            Assert.Equal(queried.Placements(), swept.Placements());
            if (touching > 0) touchedSomething++;
        }
        Assert.True(touchedSomething > 40, $"the balls touched the pieces in {touchedSomething} steps only: the scene shows nothing");
        Assert.True(swept.Counts().swept >= 2 * Pieces, $"only {swept.Counts().swept} bodies swept: the sweep never ran");
        Assert.Equal(0, queried.Counts().swept);
    }
}
