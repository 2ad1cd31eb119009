/*
 * Runs the "Game" scene without a window and checks what it holds: planets, moon, asteroid ring,
 * managers, placement plane, border and background. The scene tests build a GameRun for a number
 * of frames and then look things up through its Body, Pieces and All; several also require that
 * nothing was logged as a problem. Managers are reached through static members that GameRun resets
 * at both ends, so two runs must not overlap. The remaining tests need no played scene: one reads
 * the scene list of a GameHost, and the others check the background's shader sources as text.
 */
using Quarrin.Weapons;
using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Content.Worlds;
using Shatterfield.Content;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Voxel;

[Collection("Engine")]
public class GameSceneTests
{
    /// <summary>The "Game" scene headless after <paramref name="frames"/> frames, with the errors it logged.</summary>
    private sealed class GameRun : IDisposable
    {
        private readonly LogRecorder _log;

        /// <summary>
        /// The order matters: statics are cleared first so nothing from an earlier test is seen,
        /// and the recorder exists before the game so that errors logged while the scene opens are
        /// caught too.
        /// </summary>
        public GameRun(int frames)
        {
            StaticState.ResetAll();
            _log = new LogRecorder();
            Game = new HeadlessGame(3, GameScene.SceneName);
            Game.Frames(frames);
        }

        public HeadlessGame Game { get; }

        public IReadOnlyList<string> Problems => _log.Problems;

        public List<T> All<T>() where T : class
        {
            var all = new List<T>();
            Game.Engine.FindBehaviours(all);
            return all;
        }

        /// <summary>
        /// Assert.Single makes the lookup a check as well: it fails when no body has the name and
        /// also when two share it.
        /// </summary>
        public VoxelSpawner Body(string name) => Assert.Single(All<VoxelSpawner>(), s => s.objectName == name);

        /// <summary>
        /// Pieces already removed or waiting to be destroyed can still be found in the engine, so
        /// they are left out, or a body that had just broken would be counted with its old piece.
        /// </summary>
        public List<VoxelObject> Pieces(string body) =>
            All<VoxelObject>().Where(p => !p.IsRemoved && !p.SceneObject.IsDestroyPending && p.spawner!.objectName == body).ToList();

        /// <summary>
        /// The recorder goes first, so messages from tearing the game down are not recorded. The
        /// statics are cleared last, after the game can no longer write to them.
        /// </summary>
        public void Dispose()
        {
            _log.Dispose();
            Game.Dispose();
            StaticState.ResetAll();
        }
    }

    [Fact]
    public void The_game_scene_opens_a_star_system_with_the_rocky_planet_at_the_centre_and_its_moon_in_orbit()
    {
        using var run = new GameRun(30);
        VoxelSpawner planet = run.Body("Planet");
        Assert.Equal((256, 256), (planet.sizeX, planet.sizeY));
        Assert.Equal(Vector2.Zero, planet.SceneObject.Position2D);
        Assert.Single(run.Pieces("Planet"));

        VoxelObject moon = Assert.Single(run.Pieces("Moon"));
        Vector2 fromCentre = moon.SceneObject.Position2D;
        Assert.InRange(fromCentre.Length(), 40f, 52f);
        // Circling the origin: moving across the line to the planet, not along it.
        Vector2 velocity = moon.rb!.Velocity;
        // Speed is checked before direction, because normalising a zero velocity gives NaN and the
        // next assertion would then fail with a misleading message.
        Assert.True(velocity.Length() > 1f, "the moon stands still");
        // The dot product of two unit vectors is the cosine of the angle between them, so staying
        // under 0.2 allows about 11.5 degrees away from a right angle.
        Assert.True(MathF.Abs(Vector2.Dot(Vector2.Normalize(velocity), Vector2.Normalize(fromCentre))) < 0.2f, "the moon is not in orbit");
        Assert.True(moon.spawner!.IsOrbiting);
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void The_second_planet_is_smaller_than_the_first_and_clear_of_it_and_the_moon()
    {
        using var run = new GameRun(5);
        VoxelSpawner planet = run.Body("Planet"), moon = run.Body("Moon"), second = run.Body(StarSystem.SecondPlanetName);
        // Grid size times scale gives the width in world units: 256 squares at a scale of 0.5 span
        // 128.
        float Span(VoxelSpawner s) => s.sizeX * s.SceneObject.LocalScale.X;
        Assert.True(Span(second) < Span(planet));
        float secondDistance = second.SceneObject.Position2D.Length();
        // Compares the second planet's nearest edge with the moon's farthest edge, both as
        // distances from the origin, so the result does not depend on where on their orbits they
        // stand. At distances 150 and 46 with spans 60 and 20, that is 120 against 56.
        Assert.True(secondDistance - Span(second) / 2f > moon.SceneObject.Position2D.Length() + Span(moon) / 2f, "the second planet's orbit crosses the moon's");
        Assert.Single(run.Pieces(StarSystem.SecondPlanetName));
    }

    [Fact]
    public void A_ring_of_asteroids_circles_the_planets_without_any_touching_another()
    {
        using var run = new GameRun(60);
        List<Asteroid> asteroids = run.All<Asteroid>();
        Assert.Equal(StarSystem.RingAsteroids, asteroids.Count);
        Assert.All(asteroids, a =>
        {
            Assert.Equal(Asteroid.AsteroidLayer, a.SceneObject.Layer);
            // One unit of slack on either side leaves room for drift during the 60 frames.
            Assert.InRange(a.SceneObject.Position2D.Length(), StarSystem.RingInnerRadius - 1f, StarSystem.RingOuterRadius + 1f);
            // Nothing struck them while the scene settled.
            Assert.Equal(10f, a.Health);
        });
        var angles = asteroids.Select(a => MathF.Atan2(a.SceneObject.Position.Y, a.SceneObject.Position.X)).OrderBy(x => x).ToList();
        // Sorted neighbours give all gaps but the one across the jump from pi to -pi, which is
        // appended by adding a full turn to the first angle. Angles -3, 0 and 3 give gaps of 3, 3
        // and about 0.28.
        float widestGap = angles.Zip(angles.Skip(1), (a, b) => b - a).Append(angles[0] + MathF.Tau - angles[^1]).Max();
        // A twelfth of a turn is 30 degrees.
        Assert.True(widestGap < MathF.Tau / 12f, "the ring has a hole");
    }

    [Fact]
    public void A_ring_asteroid_worn_down_breaks_into_flying_chunks_with_its_crack_where_it_was()
    {
        using var run = new GameRun(5);
        Asteroid asteroid = run.All<Asteroid>()[0];
        // Taken before the hit, to be compared with the debris once the asteroid is gone.
        Vector3 where = asteroid.SceneObject.Position;
        // A weapon's hit reaches the asteroid through the same routing every weapon body uses.
        CollisionController.CheckCollisionObject(asteroid.SceneObject, asteroid.SceneObject.Position, 10f);
        // The hit of 10 matches the full health of 10 a ring asteroid starts with, so one is
        // enough. The frames let the destruction and the debris take effect before they are
        // checked.
        run.Game.Frames(2);

        Assert.True(asteroid.SceneObject.IsDestroyed);
        Assert.Equal(StarSystem.RingAsteroids - 1, run.All<Asteroid>().Count);
        AsteroidShatter debris = Assert.Single(AsteroidShatter.Shatters);
        Assert.Equal(where, debris.SceneObject.Position);
        var chunks = new List<PhysicsBody>();
        debris.SceneObject.GetBehavioursInChildren(chunks);
        Assert.Equal(AsteroidTemplates.DebrisChunks, chunks.Count);
        // The sound is looked for among all sources in the scene, since the asteroid itself no
        // longer exists to carry it.
        Assert.Contains(run.All<Shatterfield.Engine.Audio.AudioSource>(), s => s.IsPlaying && s.Clip == AsteroidSounds.Break);
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void The_game_scene_carries_the_managers_the_placement_plane_and_the_border()
    {
        using var run = new GameRun(2);
        Assert.True(ObjectPoolManager.instanceExists);
        Assert.True(CameraControl.instanceExists);
        Assert.True(InputController.instanceExists);
        Assert.True(AudioController.instanceExists);
        Assert.NotNull(CameraControl._camera);
        Assert.NotNull(CameraControl.instance!.cameraTarget);

        // The pointer ray through the middle of the screen lands on the plane at the origin, in front of nothing.
        Ray ray = CameraControl._camera!.ScreenPointToRay(new Vector3(640f, 360f, 0f));
        Assert.True(PlacementPlane.Raycast(run.Game.Engine, ray, out PlacementHit hit));
        Assert.Equal(0f, hit.Point.X, 2);
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.Equal(0f, hit.Point.Z, 2);

        Borders border = Assert.Single(run.All<Borders>());
        // The collider list is static, so the exact count also shows colliders left over from an
        // earlier world.
        Assert.Equal(PlayAreaBorder.Segments, Borders.colliders.Count);
        Assert.All(Borders.colliders, c => Assert.True(c.IsTrigger));
        // The border has to hang under the world's root and not the scene's, so that it belongs to
        // the world it surrounds.
        Assert.Same(run.Game.Engine.FindRoot(StarSystem.WorldName), border.SceneObject.Root);
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void The_camera_feeds_the_space_background_and_the_world_gives_it_its_colours()
    {
        using var run = new GameRun(10);
        SceneObject background = CameraControl.instance!.backgroundPlane!;
        Material material = background.GetBehaviour<MeshRenderer>()!.Material!;
        Assert.Equal(SpaceBackground.ShaderName, material.ShaderName);
        Assert.Equal(StarSystem.SpaceColour1, material.GetColour(SceneSettings.SpaceColour1Property));
        Assert.Equal(StarSystem.SpaceColour2, material.GetColour(SceneSettings.SpaceColour2Property));
        Assert.Equal(StarSystem.SpaceColour3, material.GetColour(SceneSettings.SpaceColour3Property));

        float zoom = CameraControl._camera!.OrthographicSize;
        // Zoom was read after the last frame and nothing runs in between, so the shader value must
        // match exactly; a value sent a frame late would differ whenever the camera zooms.
        Assert.Equal(zoom, ShaderGlobals.GetFloat(CameraControl.ZoomScaleProperty));
        Assert.Equal(new Vector4(CameraControl._camera.SceneObject.Position, 0f), ShaderGlobals.GetVector(CameraControl.MoveAmountProperty));
        Assert.Equal(zoom * 0.5f, background.LocalScale.X, 3);
        // It covers the whole view, whatever the camera's aspect.
        RectF view = CameraControl._camera.VisibleWorldRect;
        float halfCover = SpaceBackground.QuadSize / 2f * background.LocalScale.X;
        // Half the quad is held against the full longer side of the view, which is twice what a
        // quad centred on the camera needs.
        Assert.True(halfCover > MathF.Max(view.Width, view.Height), "the background does not cover the view");
        // The background must lie behind the play plane at z = 0 yet nearer to the camera than its
        // far clip distance, or it would cover the bodies or be cut away.
        Assert.True(background.Position.Z > 0f && background.Position.Z - CameraControl._camera.SceneObject.Position.Z < CameraControl._camera.FarClip);
    }

    [Fact]
    public void The_executable_opens_the_menu_first_and_the_game_planet_and_engine_scenes_stay_registered()
    {
        using var host = new GameHost(GameHostOptions.Scratch(1));
        GameEngine engine = host.Engine;
        Assert.Equal("Menu", GameContent.StartScene);
        Assert.True(engine.Scenes.Contains("Menu"));
        Assert.True(engine.Scenes.Contains("Game"));
        Assert.True(engine.Scenes.Contains("Planets"));
        Assert.True(engine.Scenes.Contains("Engine"));
    }

    [Theory]
    [InlineData(".vs")]
    [InlineData(".fs")]
    public void The_space_background_shader_compiles_as_written(string extension)
    {
        // The shader is read from the content folder beside the test binaries, so it has to be
        // copied there by the build; a missing file throws here.
        string source = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "shaders", SpaceBackground.ShaderName + extension));
        Assert.True(GlslSourceCheck.Check(source, out string error), error);
    }

    [Theory]
    [InlineData("_MoveAmount")]
    [InlineData("_ZoomScale")]
    [InlineData("_SpaceColour1")]
    [InlineData("_SpaceColour2")]
    [InlineData("_SpaceColour3")]
    [InlineData("_SpaceOffset")]
    public void The_space_background_shader_reads_what_the_camera_and_the_world_send_it(string uniform)
    {
        string source = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "shaders", SpaceBackground.ShaderName + ".fs"));
        // Matches a declaration such as "uniform vec4 _SpaceColour1;" with any type. The names are
        // compared as text, so a uniform has to be renamed in the shader and in the code that
        // sends it together.
        Assert.Matches($@"uniform\s+\w+\s+{uniform}\s*;", source);
    }
}
