/*
 * Guards the rule that mutable statics are listed in StaticState under a scope (World, Scene or
 * Run) and are put back when that scope is reset. The first tests use reflection through
 * GameStatics to compare the statics that exist with those registered. The later ones play a
 * headless game, then reset, change scene or switch world, and look at what the statics still
 * hold. Snapshot, HeldBy and DeadHeldBy read the registered fields, and Describe turns a reference
 * into text for the first two.
 */
using System.Collections;
using System.Reflection;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.Foundation;

/// <summary>The game's statics all sit in the registry, and its resets leave nothing behind.</summary>
[Collection("Engine")]
public sealed class StaticRegistryTests : IDisposable
{
    /// <summary>
    /// Resetting before as well as after each test keeps statics left by another test class out of
    /// the baseline.
    /// </summary>
    public StaticRegistryTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void Every_static_that_holds_state_is_registered_in_a_scope_or_says_why_it_needs_no_reset()
    {
        var unregistered = new List<string>();
        foreach (Type type in GameStatics.Types())
        {
            GameStatics.Member[] state = GameStatics.StateOf(type).ToArray();
            if (state.Length == 0) continue;
            // Classes register from their static constructors; the check must not depend on a test having touched them.
            GameStatics.Touch(type);
            // Collecting every offender before asserting lets one failure list them all.
            unregistered.AddRange(state.Where(m => !GameStatics.IsRegistered(m)).Select(m => m.ToString()));
        }
        Assert.True(unregistered.Count == 0,
            "Register these with StaticState in their class's static constructor, or mark them [NotGameState(why)]:\n" + string.Join("\n", unregistered));
    }

    [Fact]
    public void The_closed_managers_are_checked_each_with_its_own_instance_slot()
    {
        // Singleton<T> keeps one slot per manager type; a check that only saw the open generic would miss them all.
        Type[] managers = GameStatics.Types().Where(t => t.IsConstructedGenericType && t.GetGenericTypeDefinition() == typeof(Quarrin.Utilities.Singleton<>)).ToArray();
        Assert.Contains(typeof(Quarrin.Utilities.Singleton<Quarrin.SceneManagement.SceneController>), managers);
        Assert.Contains(typeof(Quarrin.Utilities.Singleton<CameraControl>), managers);
        foreach (Type manager in managers)
        {
            GameStatics.Touch(manager);
            // The owner must be the closed type, such as Singleton<CameraControl>, because each
            // closed type has its own _instance field.
            Assert.Contains(StaticState.Registrations, r => r.Owner == manager && r.Members.Contains("_instance"));
        }
        // The scene controller sits on an object kept across loads, so a scene load must not forget it.
        Assert.Equal(StaticScope.Run, StaticState.Registrations.Single(r => r.Owner == typeof(Quarrin.Utilities.Singleton<Quarrin.SceneManagement.SceneController>)).Scope);
        // Single also fails if a manager is registered twice, so this checks one registration as
        // well as its scope.
        Assert.Equal(StaticScope.Scene, StaticState.Registrations.Single(r => r.Owner == typeof(Quarrin.Utilities.Singleton<CameraControl>)).Scope);
    }

    [Fact]
    public void Every_registered_name_is_a_static_of_the_class_that_registers_it()
    {
        foreach (Type type in GameStatics.Types()) GameStatics.Touch(type);
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var unknown = new List<string>();
        // Registrations are strings and can go stale when a member is renamed; only owners in the
        // assemblies GameStatics covers are looked up.
        foreach (StaticRegistration registration in StaticState.Registrations.Where(r => GameStatics.Assemblies.Contains(r.Owner.Assembly)))
        {
            foreach (string name in registration.Members)
            {
                // A name may stand for a field, a property or an event, and DeclaredOnly refuses
                // one that belongs to a base class.
                bool known = registration.Owner.GetField(name, statics) != null
                    || registration.Owner.GetProperty(name, statics) != null
                    || registration.Owner.GetEvent(name, statics) != null;
                if (!known) unknown.Add($"{registration.Owner.FullName}.{name}");
            }
        }
        Assert.Empty(unknown);
    }

    [Fact]
    public void After_a_played_game_the_fixture_reset_puts_every_static_back_as_it_found_it()
    {
        // Touching the types first registers their statics before the baseline is taken; one
        // registered later would be missing from fresh and so never compared.
        foreach (Type type in GameStatics.Types()) GameStatics.Touch(type);
        StaticState.ResetAll();
        Dictionary<string, string> fresh = Snapshot();
        Assert.Empty(HeldBy(StaticScope.World, StaticScope.Scene, StaticScope.Run));

        // The block disposes the game before the reset below, so the final snapshot is not taken
        // while a game is still running.
        using (var game = new HeadlessGame(5, GameScene.SceneName))
        {
            game.Input.Drag(game.Engine.Time.FrameCount + 10, 300, 300, 800, 420, 20).Wheel(60, -2);
            game.Frames(90);
            // The game really filled its registries and moved its numbers, or the check below would prove nothing.
            Assert.NotEmpty(HeldBy(StaticScope.World, StaticScope.Scene, StaticScope.Run));
            Assert.NotEqual(fresh, Snapshot());
        }
        StaticState.ResetAll();

        Dictionary<string, string> after = Snapshot();
        // Only keys from the baseline are compared, and each difference is printed as the old
        // value, an arrow and the new one.
        string[] changed = fresh.Keys.Where(k => after[k] != fresh[k]).Select(k => $"{k}: {fresh[k]} -> {after[k]}").ToArray();
        Assert.True(changed.Length == 0, "not put back by the reset:\n" + string.Join("\n", changed));
        Assert.Empty(HeldBy(StaticScope.World, StaticScope.Scene, StaticScope.Run));
    }

    [Fact]
    public void Going_back_to_the_menu_leaves_no_world_or_scene_static_holding_a_piece_of_the_game_scene()
    {
        using var game = new HeadlessGame(5, GameScene.SceneName);
        game.Frames(30);
        // Shows that the camera static was filled by the game scene, so finding nothing dead later
        // means something.
        Assert.Contains(HeldBy(StaticScope.World, StaticScope.Scene), h => h.Contains("CameraControl._camera"));

        game.Engine.LoadSceneNow("Menu");

        // The Run scope is left out because its statics may outlive a scene load.
        string[] dead = DeadHeldBy(StaticScope.World, StaticScope.Scene).ToArray();
        Assert.True(dead.Length == 0, "still held after the game scene went:\n" + string.Join("\n", dead));
    }

    [Fact]
    public void A_world_switch_empties_the_world_registries_but_keeps_the_scene_managers()
    {
        using var game = new HeadlessGame(5, GameScene.SceneName);
        game.Frames(30);
        var asteroids = new List<Asteroid>();
        game.Engine.FindBehaviours(asteroids);
        // Damaging one asteroid and running 20 frames puts entries in Shatters, so there is
        // something for the switch to sweep.
        asteroids[0].DamageObject(100f);
        game.Frames(20);
        Assert.NotEmpty(AsteroidShatter.Shatters);
        Assert.NotEmpty(Borders.colliders);

        GameSceneController.ChangeScene(GameWorlds.All[1].Template);
        // Read before any frame runs, to show that ChangeScene itself empties the registry rather
        // than a later update.
        var sweptAtOnce = AsteroidShatter.Shatters.Count;
        game.Frames(2);

        Assert.Equal(0, sweptAtOnce);
        Assert.Empty(AsteroidShatter.Shatters);
        Assert.NotEmpty(Borders.colliders);
        // The list being filled is not enough: each collider must be alive, or the switch would
        // have destroyed borders it was meant to keep.
        Assert.All(Borders.colliders, c => Assert.False(c.IsDestroyed));
        Assert.True(CameraControl.instanceExists);
        Assert.True(GameSceneController.instanceExists);
    }

    /// <summary>Every registered static's value: numbers as they read, references by what they hold.</summary>
    private static Dictionary<string, string> Snapshot()
    {
        var values = new Dictionary<string, string>();
        foreach ((StaticRegistration _, GameStatics.Member member) in GameStatics.Registered(StaticScope.World, StaticScope.Scene, StaticScope.Run))
        {
            object? value = member.Field.GetValue(null);
            // Invariant culture keeps number text the same on every machine. Null and an empty
            // collection both become "", so a reset may leave either one.
            values[member.ToString()] = value is ValueType ? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "" : string.Join(", ", Describe(member, value));
        }
        return values;
    }

    /// <summary>Each registered static of the scopes that still holds something, as "Class.member: what".</summary>
    private static List<string> HeldBy(params StaticScope[] scopes) =>
        GameStatics.Registered(scopes)
            .SelectMany(r => Describe(r.Member, r.Member.Field.GetValue(null)))
            .ToList();

    /// <summary>
    /// Unlike HeldBy, this looks at every held item and keeps only those GameStatics.IsDead
    /// reports, since a live object may rightly stay.
    /// </summary>
    private static IEnumerable<string> DeadHeldBy(params StaticScope[] scopes) =>
        GameStatics.Registered(scopes)
            .SelectMany(r => GameStatics.Held(r.Member.Field.GetValue(null)).Where(GameStatics.IsDead).Select(h => $"{r.Member}: {h}"));

    /// <summary>
    /// Gives at most one line per member. Null and plain values give none, and a collection gives
    /// its first non-null item: [null, ship] yields one line for ship, while [] and [null] yield
    /// nothing.
    /// </summary>
    private static IEnumerable<string> Describe(GameStatics.Member member, object? value)
    {
        switch (value)
        {
            case null or ValueType:
                yield break;
            case IEnumerable items:
                foreach (object? item in items)
                {
                    if (item == null) continue;
                    yield return $"{member}: {item}";
                    yield break;
                }
                yield break;
            default:
                // A store without an enumerator, such as the shader globals, counts by its items.
                PropertyInfo? count = value.GetType().GetProperty("Count");
                if (count?.GetValue(value) is int n && n == 0) yield break;
                yield return $"{member}: {value}";
                yield break;
        }
    }
}
