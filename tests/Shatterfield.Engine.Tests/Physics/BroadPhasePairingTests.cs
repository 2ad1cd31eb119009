/*
 * Checks which pairs of fixtures the engine's BodyPairBroadPhase offers to Aether, and which
 * contacts come of them. One test runs two equal worlds side by side, one of them on Aether's
 * DynamicTreeBroadPhase, and compares their contacts after each step. Others call UpdatePairs
 * directly and collect the offered proxy pairs. The rest work through PhysicsScene, where hinges,
 * collision groups and late additions decide whether overlapping bodies may touch, and a
 * ContactRecorder tells what was heard.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Dynamics;
using Shatterfield.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Shatterfield.Engine.Tests.Physics;

public sealed class BroadPhasePairingTests
{
    /// <summary>
    /// The same world twice, once on Aether's own broad phase: a turning, drifting piece of many circles, balls
    /// thrown through it, a wide static trigger it drifts into, a filter switched off and on, and a body
    /// disabled and enabled again; and two halves of a cracked piece drifting side by side with turning debris
    /// their filters keep out.
    /// </summary>
    private sealed class TwinWorld
    {
        public readonly World World;
        /// <summary>
        /// The index in this list is a fixture's identity across both worlds, so fixtures must be
        /// created and added in the same order in each. The piece's circles take 0 to 399, the
        /// trigger 400 and the balls 401 to 412.
        /// </summary>
        public readonly List<Fixture> Fixtures = new();
        private readonly Body _piece;
        private readonly List<Body> _balls = new();

        public TwinWorld(IBroadPhase broadPhase)
        {
            World = new World(broadPhase) { Gravity = AVector2.Zero };
            _piece = World.CreateBody(new AVector2(0f, 0f), 0f, BodyType.Dynamic);
            // The fixed seed gives both worlds the same balls; an unseeded generator would make
            // them differ from the start.
            var random = new Random(7);
            for (int i = 0; i < 400; i++)
            {
                float angle = MathF.Tau * i / 400f;
                // Five interleaved rings with radii from 2 to 3.2, so the piece is a hollow band
                // with room for balls inside.
                float r = 2f + 0.3f * (i % 5);
                var circle = new CircleShape(0.15f, 1f) { Position = new AVector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r) };
                Fixtures.Add(_piece.CreateFixture(circle));
            }
            _piece.LinearVelocity = new AVector2(1.5f, 0.2f);
            _piece.AngularVelocity = 0.8f;

            Body trigger = World.CreateBody(new AVector2(6f, 0f), 0f, BodyType.Static);
            // In world units the trigger spans x from 5 to 11. The piece's rim starts at about
            // 3.35, so at a speed of 1.5 it needs roughly 1.1 seconds, or 66 steps, to get there
            // if the balls do not deflect it.
            var sector = new Vertices { new(-1f, -6f), new(5f, -6f), new(5f, 6f), new(-1f, 6f) };
            Fixture wide = trigger.CreateFixture(new PolygonShape(sector, 1f));
            wide.IsSensor = true;
            Fixtures.Add(wide);

            for (int i = 0; i < 12; i++)
            {
                Body ball = World.CreateBody(new AVector2(-6f + i, (float)random.NextDouble() * 8f - 4f), 0f, BodyType.Dynamic);
                ball.LinearVelocity = new AVector2((float)random.NextDouble() * 6f - 3f, (float)random.NextDouble() * 6f - 3f);
                // Balls 0, 3, 6 and 9 are bullets, which brings Aether's continuous collision into
                // the comparison as well.
                ball.IsBullet = i % 3 == 0;
                Fixtures.Add(ball.CreateFixture(new CircleShape(0.3f, 1f)));
                _balls.Add(ball);
            }

            var drift = new AVector2(0.9f, -0.4f);
            for (int side = -1; side <= 1; side += 2)
            {
                // Both halves share one origin and lie on either side of it. Their innermost rows
                // are 0.18 apart with circles 0.14 wide, which leaves a gap of 0.04: near enough
                // for the boxes to overlap without the circles touching. The equal drift keeps
                // that gap until something hits them.
                Body half = World.CreateBody(new AVector2(-4f, 9f), 0f, BodyType.Dynamic);
                for (int row = 0; row < 4; row++)
                    for (int column = -12; column <= 12; column++)
                        Fixtures.Add(half.CreateFixture(new CircleShape(0.07f, 1f) { Position = new AVector2(column * 0.1f, side * (0.09f + row * 0.1f)) }));
                half.LinearVelocity = drift;
            }
            Body debris = World.CreateBody(new AVector2(-4f, 9f), 0f, BodyType.Dynamic);
            for (int i = 0; i < 40; i++)
            {
                // The specks start among the halves' circles, so boxes overlap in plenty although
                // the filters allow no contact.
                Fixture speck = debris.CreateFixture(new CircleShape(0.07f, 1f) { Position = new AVector2(-2f + i * 0.1f, 0.05f * (i % 3)) });
                speck.CollisionCategories = Category.Cat2;
                // The other fixtures keep Aether's default category, which is not Cat2, so this
                // mask rejects them.
                speck.CollidesWith = Category.Cat2;
                Fixtures.Add(speck);
            }
            debris.LinearVelocity = drift;
            debris.AngularVelocity = 1.5f;
        }

        public void Step(int step)
        {
            // Changes are made before the world steps, so ball 0 collides with nothing from step
            // 40 through 89, and ball 1 is out of the world's collisions from step 60 through 119.
            if (step == 40) _balls[0].FixtureList[0].CollidesWith = Category.None;
            if (step == 90) _balls[0].FixtureList[0].CollidesWith = Category.All;
            if (step == 60) _balls[1].Enabled = false;
            if (step == 120) _balls[1].Enabled = true;
            World.Step(1f / 60f);
        }

        /// <summary>Every contact as the indices of its two fixtures, smaller first, and whether it touches.</summary>
        public List<(int, int, bool)> Contacts()
        {
            var contacts = new List<(int, int, bool)>();
            foreach (var contact in World.ContactList)
            {
                // Which fixture becomes A depends on the order in which a pair was offered, so the
                // indices are put in order before comparing.
                int a = Fixtures.IndexOf(contact.FixtureA), b = Fixtures.IndexOf(contact.FixtureB);
                contacts.Add((Math.Min(a, b), Math.Max(a, b), contact.IsTouching));
            }
            // The contact list's order also depends on the broad phase; sorting leaves only the
            // set of contacts to compare.
            contacts.Sort();
            return contacts;
        }
    }

    [Fact]
    public void Contacts_are_made_and_ended_as_with_Aethers_own_broad_phase()
    {
        var stock = new TwinWorld(new DynamicTreeBroadPhase());
        var ours = new TwinWorld(new BodyPairBroadPhase());
        int sawTrigger = 0;
        for (int step = 0; step < 240; step++)
        {
            stock.Step(step);
            ours.Step(step);
            List<(int, int, bool)> expected = stock.Contacts();
            // Comparing after each step makes the test fail at the first difference, before it can
            // spread through the motion.
            Assert.Equal(expected, ours.Contacts());
            // A contact with a piece circle has the trigger as its larger index, one with a ball
            // as its smaller, so both places are looked at.
            if (expected.Any(c => c.Item2 == 400 || c.Item1 == 400)) sawTrigger++;
        }
        // Two worlds without any trigger contacts would agree too, so the run must contain enough
        // steps that have one.
        Assert.True(sawTrigger > 30, "the piece never reached the trigger, so the test shows nothing");
    }

    [Fact]
    public void Fixtures_of_one_body_are_never_paired()
    {
        var ours = new TwinWorld(new BodyPairBroadPhase());
        var offered = new List<(int, int)>();
        var broadPhase = ours.World.ContactManager.BroadPhase;
        ours.Step(0);
        broadPhase.UpdatePairs((a, b) => offered.Add((a, b)));
        // Touching a proxy marks it for pairing again, so the second update has pairs to offer
        // even where nothing moved.
        foreach (Fixture f in ours.Fixtures)
            for (int i = 0; i < f.ProxyCount; i++) broadPhase.TouchProxy(f.Proxies[i].ProxyId);
        broadPhase.UpdatePairs((a, b) => offered.Add((a, b)));

        Assert.NotEmpty(offered);
        Assert.All(offered, pair => Assert.NotSame(broadPhase.GetProxy(pair.Item1).Fixture.Body, broadPhase.GetProxy(pair.Item2).Fixture.Body));
        // Both updates write to the same list, so a pair offered in each of them would fail here
        // too.
        Assert.Equal(offered.Count, offered.Distinct().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Overlapping_bodies_held_apart_by_a_hinge_collide_once_it_lets_them(bool byDisabling)
    {
        using var scene = new PhysicsScene();
        PhysicsBody head = scene.Ball("head", Vector2.Zero);
        // The centres are 0.6 apart, closer than two radii, so only the hinge keeps these balls
        // from colliding.
        PhysicsBody tail = scene.Ball("tail", new Vector2(0.6f, 0f));
        HingeJoint hinge = tail.SceneObject.AddBehaviour<HingeJoint>(h =>
        {
            h.ConnectedBody = head;
            h.EnableCollision = false;
        });
        var recorder = tail.SceneObject.AddBehaviour<ContactRecorder>();
        scene.Run(5);
        Assert.DoesNotContain("begin head", recorder.Calls);

        // Neither way moves the bodies, so the contact has to come from an overlap that was
        // already there.
        if (byDisabling) hinge.Enabled = false;
        else hinge.EnableCollision = true;
        scene.Run(2);

        Assert.Contains("begin head", recorder.Calls);
    }

    public static TheoryData<string, bool> Groups => new()
    {
        { "one group", false },
        { "two groups", true },
        { "one in a group", true },
        { "no group", true },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Bodies_of_one_collision_group_pass_through_each_other_and_others_collide(string groups, bool collide)
    {
        using var scene = new PhysicsScene();
        object shared = new(), other = new();
        PhysicsBody left = scene.Ball("left", new Vector2(-1f, 0f), velocity: new Vector2(5f, 0f));
        PhysicsBody right = scene.Ball("right", new Vector2(1f, 0f), velocity: new Vector2(-5f, 0f));
        // Without a group both sides are null, and two nulls must not count as one shared group.
        left.CollisionGroup = groups == "no group" ? null : shared;
        right.CollisionGroup = groups switch { "one group" => shared, "two groups" => other, _ => null };
        var recorder = right.SceneObject.AddBehaviour<ContactRecorder>();
        scene.Run(30);

        Assert.Equal(collide, recorder.Calls.Contains("begin left"));
        // In 30 steps of 0.02 an unhindered ball travels 3 units, which takes the right one from 1
        // to -2; a collision keeps it on its own side.
        Assert.Equal(collide, right.SceneObject.Position.X > 0f);
    }

    [Fact]
    public void Bodies_put_into_one_group_while_touching_end_their_contact_at_the_next_step()
    {
        using var scene = new PhysicsScene();
        PhysicsBody a = scene.Ball("a", Vector2.Zero, radius: 1f);
        PhysicsBody b = scene.Ball("b", new Vector2(1.5f, 0f), radius: 1f);
        a.Mass = 1000f;
        b.Mass = 1000f;
        var recorder = b.SceneObject.AddBehaviour<ContactRecorder>();
        scene.Run(2);
        Assert.Contains("begin a", recorder.Calls);

        var group = new object();
        a.CollisionGroup = group;
        b.CollisionGroup = group;
        // The balls started 0.5 deep in each other, so the contact has to end because of the group
        // and not wait for them to part.
        scene.Run(2);

        Assert.Contains("end a", recorder.Calls);
        Assert.Equal(0, scene.World.ContactCount);
    }

    [Fact]
    public void Held_pairing_keeps_every_moved_proxy_and_offers_each_pair_once_when_let_go()
    {
        // Pairing is held before the world gets its first body, so no pair can slip out while the
        // row is built.
        var broadPhase = new BodyPairBroadPhase { PairingHeld = true };
        var world = new World(broadPhase) { Gravity = AVector2.Zero };
        // Each body added makes Aether ask for pairs; held, the asks find nothing and lose nothing.
        for (int i = 0; i < 6; i++)
            world.CreateBody(new AVector2(i * 0.5f, 0f), 0f, BodyType.Dynamic).CreateFixture(new CircleShape(0.4f, 1f));
        Assert.Empty(world.ContactList);
        var offered = new List<(int, int)>();
        broadPhase.UpdatePairs((a, b) => offered.Add((a, b)));
        Assert.Empty(offered);

        broadPhase.PairingHeld = false;
        broadPhase.UpdatePairs((a, b) => offered.Add((a, b)));

        // Neighbours 0.5 apart with radius 0.4 overlap; so do the fat boxes of bodies two apart.
        Assert.Contains((0, 1), offered.Select(p => (Math.Min(p.Item1, p.Item2), Math.Max(p.Item1, p.Item2))));
        Assert.Equal(offered.Count, offered.Distinct().Count());
        // Six bodies in a row have five neighbouring pairs; the four pairs two apart can bring the
        // count to nine.
        Assert.True(offered.Count >= 5);
    }

    [Fact]
    public void A_body_added_between_steps_touches_at_the_very_next_step()
    {
        using var scene = new PhysicsScene();
        PhysicsBody resting = scene.Ball("resting", Vector2.Zero);
        var recorder = resting.SceneObject.AddBehaviour<ContactRecorder>();
        scene.Run(3);
        scene.Ball("newcomer", new Vector2(0.8f, 0f));
        // A second body added in the same pause, far out of reach, must not make the newcomer's
        // pair get lost.
        scene.Ball("far", new Vector2(30f, 0f));
        scene.Run(1);

        Assert.Contains("begin newcomer", recorder.Calls);
    }
}
