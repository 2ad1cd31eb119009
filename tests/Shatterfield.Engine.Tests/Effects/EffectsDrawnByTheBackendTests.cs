/*
 * Checks that effects arrive at the render backend as draw calls with the right mesh, matrix and
 * texture. The constructor adds a render system over a null backend that records draws, plus a
 * camera for it to render from. Tests step frames and then match the recorded draws to renderers
 * through DrawOf. The record grows with every frame, so it is cleared before the frame of
 * interest.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

[Collection(EffectsCollection.Name)]
public sealed class EffectsDrawnByTheBackendTests : IDisposable
{
    private readonly EffectScene _scene = new();
    private readonly NullRenderBackend _backend = new() { RecordDraws = true };
    private readonly Texture2D _texture = new(32, 32);

    public EffectsDrawnByTheBackendTests()
    {
        _scene.Engine.AddSystem(new RenderSystem(_backend));
        SceneObject eye = _scene.Spawn("Camera");
        eye.Position = new Vector3(0f, 0f, -10f);
        eye.AddBehaviour<Camera>(c => c.OrthographicSize = 30f);
    }

    public void Dispose()
    {
        // The engine goes first because its sprites still refer to the texture.
        _scene.Dispose();
        _texture.Dispose();
    }

    /// <summary>
    /// Finds the latest recorded draw that used this very mesh instance. Null means either that the
    /// renderer has no mesh or that it was not drawn, so an assertion on the matrix fails in both
    /// cases.
    /// </summary>
    private NullDrawRecord? DrawOf(Renderer renderer)
    {
        Mesh? mesh = renderer.GetMesh(out _);
        return mesh == null ? null : _backend.Draws.LastOrDefault(d => ReferenceEquals(d.Mesh, mesh));
    }

    [Fact]
    public void Every_effect_reaches_the_backend_as_a_mesh_in_its_own_space()
    {
        var effect = _scene.Spawn<ParticleEffect>(e =>
        {
            e.EmissionRate = 50f;
            e.StartSpeed = 1f;
        }, "Sparks");
        var trail = _scene.Spawn<TrailRenderer>(name: "Trail");
        var line = _scene.Spawn<LineRenderer>(l => l.SetPositions(new[] { Vector3.Zero, new Vector3(5f, 5f, 0f) }), "Beam");
        var sprite = _scene.Spawn<SpriteRenderer>(s => s.Sprite = new Sprite(_texture, pixelsPerUnit: 16f), "Hull");
        sprite.SceneObject.Position = new Vector3(4f, -3f, 0f);

        for (int i = 0; i < 30; i++)
        {
            // The trail needs movement to have any length to draw.
            trail.SceneObject.Position += new Vector3(0.5f, 0f, 0f);
            _backend.Draws.Clear();
            _scene.Frame();
        }

        // An identity matrix means the vertices are already in world space, as for particles,
        // trail and line. The sprite instead keeps local vertices and is placed by its object's
        // matrix.
        Assert.Equal(Matrix4x4.Identity, DrawOf(effect)?.Model);
        Assert.Equal(Matrix4x4.Identity, DrawOf(trail)?.Model);
        Assert.Equal(Matrix4x4.Identity, DrawOf(line)?.Model);
        Assert.Equal(sprite.SceneObject.LocalToWorld, DrawOf(sprite)?.Model);
        Assert.Same(_texture, DrawOf(sprite)!.Uniforms[Material.MainTextureProperty].Texture);
    }

    [Fact]
    public void Stopped_effect_is_no_longer_drawn()
    {
        var effect = _scene.Spawn<ParticleEffect>(e => e.EmissionRate = 50f, "Sparks");
        _scene.Frames(10);
        Assert.NotNull(DrawOf(effect));

        effect.Stop(ParticleStopBehaviour.StopEmittingAndClear);
        _backend.Draws.Clear();
        _scene.Frame();

        Assert.Null(effect.GetMesh(out _));
        // Looked up by mesh name because GetMesh now returns null, so DrawOf would give null even
        // if a stale draw had been sent.
        Assert.DoesNotContain(_backend.Draws, d => d.Mesh.Name == "Particles");
    }
}
