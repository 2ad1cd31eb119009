using Quarrin.Audio;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;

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
    public void Visiting_the_worlds_again_and_again_with_play_in_each_grows_nothing()
    {
        var firstVisit = new Dictionary<string, (int Objects, int Behaviours)>();
        for (int round = 0; round < 3; round++)
        {
            foreach (GameWorld world in GameWorlds.All)
            {
                _run.PlayHard();
                _run.Switch(world.Template);
                _run.Frames(SettleFrames);
                (int, int) count = Count();
                if (round == 0) firstVisit[world.Name] = count;
                else Assert.Equal((world.Name, firstVisit[world.Name]), (world.Name, count));
            }
        }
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
