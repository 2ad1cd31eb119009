using Quarrin.AI;
using Quarrin.Audio;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Voxel;

[Collection("Engine")]
public sealed class NothingOfTheOldWorldLeftTests : IDisposable
{
    /// <summary>Long enough for every pooled effect of the old world to finish and be let go.</summary>
    private const int SettleFrames = 240;

    private readonly WorldSwitchPlay _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void After_heavy_play_a_switch_leaves_only_the_scenes_managers_and_their_sound_sources_from_before()
    {
        // What the scene had besides its world before anything was played.
        var managers = new HashSet<SceneObject>(_run.LiveObjects().Where(o => o.Root != WorldSwitchPlay.World), ReferenceEqualityComparer.Instance);
        _run.PlayHard();
        var beforeSwitch = _run.LiveObjects();
        Assert.NotEmpty(AsteroidShatter.Shatters);

        _run.Switch(FrostReach.Template);
        _run.Frames(SettleFrames);

        List<SceneObject> leftovers = beforeSwitch
            .Where(o => SceneObject.Exists(o) && !managers.Contains(o) && !WorldSwitchPlay.IsSoundSource(o))
            .ToList();
        Assert.True(leftovers.Count == 0, "left from the old world: " + string.Join(", ", leftovers.Select(o => $"{o.Name} under {o.Root.Name}")));
        Assert.All(_run.Engine.Objects, o => Assert.NotEqual(StarSystem.WorldName, o.Root.Name));
    }

    [Fact]
    public void Thirty_visits_to_the_worlds_with_play_in_each_grow_no_objects_and_no_gpu_copies()
    {
        const int Rounds = 10;
        RenderSystem render = _run.Engine.GetSystem<RenderSystem>()!;
        var objects = new Dictionary<string, (int Objects, int Behaviours)>();
        // The art caches fill on the first round, so the GPU copies are held to what the second left.
        var copies = new Dictionary<string, (int Meshes, int Textures, string Names)>();
        // A ship type's picture is made the first time one is drawn, and two ships a visit may leave a type
        // undrawn until a late round: a dozen drawn first, all in view, fill the placed side's pictures before any count.
        _run.PlaceShipsInView(12);
        _run.Frames(2);
        for (int round = 0; round < Rounds; round++)
        {
            foreach (GameWorld world in GameWorlds.All)
            {
                _run.PlayHard();
                _run.Switch(world.Template);
                // The ships that happen to come through the gates while the world settles would draw trails and
                // shields of their own, so the new world's gates stay shut: every GPU copy left is the old world's.
                foreach (GateManager gates in WorldSwitchPlay.InWorld<GateManager>()) gates.Enabled = false;
                _run.Frames(SettleFrames);
                (int, int) count = Count();
                if (round == 0) objects[world.Name] = count;
                else Assert.Equal((world.Name, objects[world.Name]), (world.Name, count));

                (int Meshes, int Textures) gpu = (render.LiveMeshes, render.LiveTextures);
                if (round == 1) copies[world.Name] = (gpu.Meshes, gpu.Textures, render.DescribeLiveCopies());
                else if (round > 1)
                {
                    (int meshes, int textures, string names) = copies[world.Name];
                    Assert.True((meshes, textures) == gpu,
                        $"{world.Name}, visit {round + 1}: {gpu.Meshes} meshes and {gpu.Textures} textures on the GPU where the second visit left {meshes} and {textures}.\n"
                        + $"Now: {render.DescribeLiveCopies()}\nThen: {names}");
                }
            }
        }
        // What the render system let go, the renderer underneath let go too.
        var backend = (NullRenderBackend)render.Backend;
        Assert.Equal((backend.LiveMeshes, backend.LiveTextures), (render.LiveMeshes, render.LiveTextures));
        // The sound pool is the scene's and keeps its sources, but never more than it may hold.
        Assert.InRange(_run.Engine.Objects.Count(WorldSwitchPlay.IsSoundSource), 1, AudioController.MaximumSources);
    }

    /// <summary>Live objects and behaviours, leaving out the sound pool, which fills as sounds play.</summary>
    private (int Objects, int Behaviours) Count()
    {
        List<SceneObject> live = _run.LiveObjects().Where(o => !WorldSwitchPlay.IsSoundSource(o)).ToList();
        return (live.Count, live.Sum(o => o.Behaviours.Count));
    }
}
