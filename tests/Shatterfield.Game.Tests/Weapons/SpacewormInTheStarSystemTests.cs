/*
 * Plays the space worm through simulated keys and taps in a full star system and checks its
 * steering, biting, damage, cutting, removal, HUD and sounds. Place goes through key 8, while
 * PlaceWithPieces selects a worm template of a chosen length directly; both then tap and return
 * the live worm. Input is queued for the next frame, so nothing happens until _play.Frames runs.
 * The tests also read static state such as the joystick, camera and weapon controller, and many
 * end by checking that the log recorded no errors.
 */
using System.Numerics;
using Quarrin.AI;
using Quarrin.Audio;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Play;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>The space worm placed with key 8 and a tap in the real star system, steered with the keys and biting with Space.</summary>
[Collection("Engine")]
public sealed class SpacewormInTheStarSystemTests : IDisposable
{
    // Open space below the planet, inside the border; the worm faces the centre and trails away from it.
    private static readonly Vector2 Open = new(40f, -40f);

    private readonly StarSystemPlay _play = new();
    private readonly LogRecorder _log = new();

    /// <summary>
    /// Released in the reverse order of creation.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _play.Dispose();
    }

    /// <summary>
    /// Null when no worm is live; a second live worm makes SingleOrDefault throw, so each lookup
    /// also guards the one-at-a-time rule.
    /// </summary>
    private static Spaceworm? Live() =>
        StarSystemPlay.LiveWeapons(SpacewormTemplates.Name).OfType<Spaceworm>().SingleOrDefault();

    /// <summary>The shipped worm, chosen with key 8 and placed with a tap.</summary>
    private Spaceworm Place(Vector2 at)
    {
        _play.Press(Key.Digit8);
        // Fails here when the key chose something else, before the tap can place the wrong weapon.
        Assert.Equal(SpacewormTemplates.Name, WeaponController._selectedWeapon?.Name);
        _play.Tap(at);
        return Live() ?? throw new InvalidOperationException("the tap placed no worm");
    }

    /// <summary>A worm of the shipped tuning with <paramref name="pieces"/> body pieces, placed with a tap.</summary>
    private Spaceworm PlaceWithPieces(Vector2 at, int pieces)
    {
        Assert.True(WeaponDataFiles.TryLoad(ContentFiles.BesideExecutable(), SpacewormTemplates.Kind, out WeaponData data));
        // Skips key 8, because the shipped selection has a fixed body length.
        WeaponController.SelectWeapon(SpacewormTemplates.Spaceworm(data, pieces));
        _play.Tap(at);
        return Live() ?? throw new InvalidOperationException("the tap placed no worm");
    }

    /// <summary>
    /// Runs one frame more than the length of the press, so the caller looks at the scene once the
    /// hold is over.
    /// </summary>
    private void Hold(Key key, int frames)
    {
        _play.Input.PressKey(_play.Next, key, frames);
        _play.Frames(frames + 1);
    }

    /// <summary>
    /// Searches the whole scene and not the worm's own list, so pieces cut loose are counted too.
    /// Those already marked for destruction are left out.
    /// </summary>
    private static List<SpacewormBody> PiecesInScene(GameEngine engine)
    {
        var found = new List<SpacewormBody>();
        engine.FindBehaviours(found, includeInactive: true);
        return found.Where(p => !p.SceneObject.IsDestroyPending).ToList();
    }

    private int BreakUps() => _play.Engine.Objects.Count(o => o.Name == SpacewormTemplates.BreakUp.Name && !o.IsDestroyPending);

    [Fact]
    public void Eight_and_a_tap_place_the_worm_facing_the_centre_with_its_body_trailing_behind_and_the_stick_up()
    {
        Spaceworm worm = Place(Open);

        Assert.True(worm.IsSteered);
        Assert.Equal(WeaponType.CONTROLLABLE, worm.type);
        // A dot product of unit vectors above 0.99 allows about 8 degrees of error.
        Assert.True(Vector2.Dot(worm.SceneObject.Facing, Vector2.Normalize(-Open)) > 0.99f, "the head faces the centre");
        Assert.Equal(SpacewormTemplates.BodyPieces, worm.snakeBodyObjs.Count);
        // Walks the chain from the head back, with each piece becoming the leader of the next.
        SceneObject leader = worm.SceneObject;
        for (int i = 0; i < worm.snakeBodyObjs.Count; i++)
        {
            SpacewormBody piece = worm.snakeBodyObjs[i]!;
            Assert.True(SceneBehaviour.Exists(piece));
            Assert.Same(worm, piece.spacewormHead);
            Assert.Equal(WeaponTags.SpacewormLayer, piece.SceneObject.Layer);
            // Falls by one per piece (2, 1, 0, ...), so each piece is drawn beneath the one ahead
            // of it.
            Assert.Equal(2 - i, piece.spriteRenderer!.SortingOrder);
            Assert.True(Vector2.Dot(leader.Position2D - piece.SceneObject.Position2D, worm.SceneObject.Facing) > 0f, $"piece {i} lies behind its leader");
            leader = piece.SceneObject;
        }
        Assert.Equal("Space worm tail", worm.snakeBodyObjs[^1]!.SceneObject.Name);

        Assert.True(Joystick.instance is PlayerJoystick { Shown: true });
        // Passes when the stick has no secondary button as well as when the button is inactive.
        Assert.False(Joystick.instance!._secondaryBtn?.ActiveSelf ?? false);
        Assert.True(UIShipIndicators.instance!.Shown);
        // The indicators count as shown, yet their group is transparent and takes no input while a
        // worm is steered.
        Assert.False(UIShipIndicators.instance.group!.Interactable);
        Assert.Equal(0f, UIShipIndicators.instance.group.Alpha);
        Assert.Same(worm.SceneObject, CameraControl.instance!.target);
        Assert.True(CameraControl.instance.follow);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Covers all four directions with a mix of letter and arrow keys.
    /// </summary>
    [Theory]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.S, 0f, -1f)]
    public void A_held_key_turns_the_worm_toward_it_and_it_swims_there_head_first(Key key, float x, float y)
    {
        Spaceworm worm = Place(Open);
        var toward = new Vector2(x, y);

        Hold(key, 180);

        Vector2 velocity = worm.rb!.Velocity;
        // Above 0.9 means within about 26 degrees of the held direction.
        Assert.True(Vector2.Dot(worm.SceneObject.Facing, toward) > 0.9f, $"the head faces {worm.SceneObject.Facing}");
        Assert.True(velocity.Length() > 12f, $"swimming at {velocity}");
        // The velocity must lie within about 37 degrees of the facing, so drifting sideways or
        // backwards fails.
        Assert.True(Vector2.Dot(Vector2.Normalize(velocity), worm.SceneObject.Facing) > 0.8f, $"swimming along {velocity}, never backing");
        // The first piece keeps up behind the head, however far it has swum.
        Vector2 firstPiece = worm.snakeBodyObjs[0]!.SceneObject.Position2D;
        Assert.InRange(Vector2.Distance(firstPiece, worm.bodyAnchor!.Position2D), 0f, 8f);
    }

    [Fact]
    public void Held_Space_bites_a_crater_into_the_planet_at_the_jaws_and_the_gnawing_fades_after_the_last_bite()
    {
        Vector2 edge = _play.PlanetEdge(Vector2.UnitX);
        // Near enough that the jaws reach the rim, far enough that the head itself does not touch it.
        Spaceworm worm = Place(edge + new Vector2(5.5f, 0f));
        // Taken before biting starts, as the crater is measured from where the jaws were at that
        // moment.
        Vector2 bite = worm.bitePoint!.Position2D;
        bool[] before = StarSystemPlay.SolidMask(_play.Planet);
        SceneObject upperJaw = worm.SceneObject.FindChild("Look")!.FindChild("Upper jaw")!;
        // The jaws move during the bite, so the widest angle over all the frames is kept instead
        // of the last one.
        float widest = 0f;

        // Only the press is sent, so Space stays down through the checks below until KeyUp.
        _play.Input.KeyDown(_play.Next, Key.Space);
        for (int i = 0; i < 30; i++)
        {
            _play.Frames(1);
            widest = MathF.Max(widest, upperJaw.LocalAngleZ);
        }

        List<Vector2> lost = StarSystemPlay.LostPoints(_play.Planet, before);
        Assert.NotEmpty(lost);
        // Half a unit beyond the crater radius is allowed for voxel points at the rim and small
        // movement of the head.
        Assert.All(lost, p => Assert.InRange(Vector2.Distance(p, bite), 0f, worm.data.Radius + 0.5f));
        Assert.True(worm.animator!.GetBool(Spaceworm.BiteParameter));
        Assert.True(widest > SpacewormTemplates.JawRestAngle + 10f, $"the jaws opened only to {widest}°");
        Assert.NotNull(worm.source);
        Assert.True(worm.source.IsPlaying);

        _play.Input.KeyUp(_play.Next, Key.Space);
        // The bite flag drops within two frames, but the sound source is only gone after the
        // further 40.
        _play.Frames(2);
        Assert.False(worm.animator.GetBool(Spaceworm.BiteParameter));
        _play.Frames(40);
        Assert.Null(worm.source);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_bite_in_open_space_craters_nothing_and_makes_no_gnawing()
    {
        Spaceworm worm = Place(Open);
        // Counted after placing, so only the bite itself could change it.
        int solid = StarSystemPlay.SolidCount(_play.Planet);

        Hold(Key.Space, 60);

        Assert.Equal(solid, StarSystemPlay.SolidCount(_play.Planet));
        Assert.Null(worm.source);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bite_held_for_a_second_deals_at_most_ten_damaging_bites_to_what_lies_at_the_jaws(bool byShootButton)
    {
        Spaceworm worm = Place(Open);
        // The jaws' position is flattened to z = 0, where the colliders meet.
        var rock = new SceneObject(_play.Engine, "Rock at the jaws") { Layer = WeaponTags.AsteroidLayer, Position = worm.bitePoint!.Position with { Z = 0f } };
        rock.AddBehaviour<CircleCollider>(c => c.Radius = 0.5f);
        // Health is set high so that the total damage can be read back from what is left.
        FakeAsteroid target = rock.AddBehaviour<FakeAsteroid>(a => a.Health = 1000f);
        _play.Frames(1);

        if (byShootButton)
        {
            // The on-screen button (and a gamepad's south button, which presses it) bites as Space does.
            WeaponController.instance!.OnShootButtonUseWeapon(true);
            // Matches the 60 + 1 frames that Hold runs, so both ways of biting get the same time.
            _play.Frames(61);
            WeaponController.instance.OnShootButtonUseWeapon(false);
        }
        else
        {
            Hold(Key.Space, 60);
        }

        // Lost health divided by the damage of one bite gives the number of bites that landed.
        float bites = (1000f - target.Health) / worm.data.Intensity;
        Assert.InRange(bites, 8f, 10f);
    }

    /// <summary>
    /// An index of -1 stands for the head, others for a body piece. Damage is the speed above a
    /// limit: the head takes 5 at speed 30 and nothing at 20, which fits a limit of 25, while a
    /// piece takes 15 at 30, which fits 15.
    /// </summary>
    [Theory]
    [InlineData(-1, 30f, 5f)]
    [InlineData(-1, 20f, 0f)]
    [InlineData(3, 30f, 15f)]
    [InlineData(3, 10f, 0f)]
    public void A_body_striking_the_worm_hurts_it_by_what_its_speed_passes_the_limit_and_the_look_shows_it(int pieceIndex, float speed, float damage)
    {
        Spaceworm worm = Place(Open);
        // The body draws up behind the head and comes to rest before anything is thrown at it.
        _play.Frames(120);
        SceneObject target = pieceIndex < 0 ? worm.SceneObject : worm.snakeBodyObjs[pieceIndex]!.SceneObject;
        float hpBefore = pieceIndex < 0 ? worm.HP : worm.snakeBodyObjs[pieceIndex]!.HP;
        // Perpendicular to the facing, so the rock comes from the side and meets only the chosen
        // part.
        Vector2 across = Vector2.Normalize(new Vector2(-worm.SceneObject.Facing.Y, worm.SceneObject.Facing.X));
        var rock = new SceneObject(_play.Engine, "Thrown rock") { Position = new Vector3(target.Position2D + across * 5f, 0f) };
        rock.AddBehaviour<CircleCollider>(c => c.Radius = 0.5f);
        rock.AddBehaviour<PhysicsBody>(b =>
        {
            b.Mass = 10f;
            // Without drag the rock still has its full starting speed after crossing the 5 units
            // to its target.
            b.Drag = 0f;
            b.Velocity = -across * speed;
        });

        _play.Frames(30);

        float hpAfter = pieceIndex < 0 ? worm.HP : worm.snakeBodyObjs[pieceIndex]!.HP;
        float defaultHP = pieceIndex < 0 ? worm.defaultHP : worm.snakeBodyObjs[pieceIndex]!.defaultHP;
        Shatterfield.Engine.Rendering.SpriteRenderer look = pieceIndex < 0 ? worm.spriteRenderer! : worm.snakeBodyObjs[pieceIndex]!.spriteRenderer!;
        Assert.InRange(hpBefore - hpAfter, damage - 0.75f, damage + 0.75f);
        // The material carries the lost share of the full hit points, so a loss of 5 out of 100
        // would show as 0.05.
        Assert.Equal((hpBefore - hpAfter) / defaultHP, look.Material!.GetFloat(Spaceworm.DamageProperty), 4);
    }

    [Fact]
    public void The_head_holds_at_no_hit_points_left_and_below_them_breaks_up_with_its_whole_body()
    {
        Spaceworm worm = Place(Open);
        // Copied first, so the pieces can still be checked after the worm has broken up.
        List<SpacewormBody> pieces = worm.snakeBodyObjs.Select(p => p!).ToList();

        // Takes exactly what is left, which lands on zero; only going below zero destroys the
        // head.
        worm.BodyPartHit(worm.HP);
        _play.Frames(1);
        Assert.Equal(0f, worm.HP);
        Assert.False(worm.destroyed);
        Assert.True(worm.IsSteered);

        worm.BodyPartHit(0.5f);
        Assert.True(worm.destroyed);
        // One break-up for each piece and one for the head.
        Assert.Equal(pieces.Count + 1, BreakUps());
        _play.Frames(2);
        Assert.True(worm.IsDestroyed);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        Assert.Null(WeaponController.instance!.IsShipInScene());
        Assert.True(Joystick.instance is PlayerJoystick { Shown: false });
        Assert.False(CameraControl.instance!.follow);
    }

    /// <summary>
    /// With 5 pieces, cutting index 1 leaves a tail of three and cutting index 3 leaves one; 3
    /// pieces cut at 1 also leave a single piece.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(3, 1)]
    [InlineData(5, 3)]
    public void A_piece_destroyed_by_a_hit_cuts_the_worm_and_the_tail_behind_hangs_on_as_a_loose_hinged_chain(int pieces, int cut)
    {
        Spaceworm worm = PlaceWithPieces(Open, pieces);
        // The body draws up behind the head and comes to rest first, so nothing of the tail moves by itself.
        _play.Frames(120);
        List<SpacewormBody> body = worm.snakeBodyObjs.Select(p => p!).ToList();
        SceneObject cutPiece = body[cut].SceneObject;

        // One point above a segment's hit points, since a hit that only reaches zero may leave the
        // part alive.
        CollisionController.CheckCollisionObject(cutPiece, cutPiece.Position, SpacewormTemplates.SegmentHP + 1f);
        _play.Frames(3);

        Assert.True(body[cut].IsDestroyed);
        // The list keeps one entry beyond the surviving pieces: a cut at 1 gives a count of 2, and
        // only index 0 is compared.
        Assert.Equal(cut + 1, worm.snakeBodyObjs.Count);
        for (int i = 0; i < cut; i++) Assert.Same(body[i], worm.snakeBodyObjs[i]);
        List<SpacewormBody> tail = body.Skip(cut + 1).ToList();
        Assert.All(tail, p => Assert.True(SceneBehaviour.Exists(p) && !p.SceneObject.IsDestroyPending));
        // Each hinge sits on the front piece and holds the one behind it, so the last piece has
        // none. For a tail of one the loop does not run.
        for (int i = 0; i < tail.Count - 1; i++)
        {
            Assert.NotNull(tail[i].Hinge);
            Assert.True(tail[i].Hinge!.IsConnected);
            Assert.Same(tail[i + 1].rb, tail[i].Hinge!.ConnectedBody);
        }
        Assert.Null(tail[^1].Hinge);

        // The head swims off with what it kept; the cut tail is driven no more and stays behind.
        List<Vector2> tailBefore = tail.Select(p => p.SceneObject.Position2D).ToList();
        Vector2 firstBefore = worm.snakeBodyObjs[0]!.SceneObject.Position2D;
        Hold(Key.W, 150);
        Assert.True(Vector2.Distance(worm.snakeBodyObjs[0]!.SceneObject.Position2D, firstBefore) > 20f, "the kept body stayed behind");
        Assert.InRange(Vector2.Distance(worm.snakeBodyObjs[0]!.SceneObject.Position2D, worm.bodyAnchor!.Position2D), 0f, 8f);
        for (int i = 0; i < tail.Count; i++)
            Assert.True(Vector2.Distance(tail[i].SceneObject.Position2D, tailBefore[i]) < 3f, $"{tail[i].Name} was dragged along");
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_world_switch_while_steering_sweeps_the_worm_and_its_cut_tail_and_takes_the_stick_HUD_and_exit_button_down()
    {
        Spaceworm worm = Place(Open);
        // Cutting the second piece leaves a loose tail that the worm's list no longer covers,
        // which the switch must still sweep.
        SceneObject second = worm.snakeBodyObjs[1]!.SceneObject;
        CollisionController.CheckCollisionObject(second, second.Position, SpacewormTemplates.SegmentHP + 1f);
        _play.Frames(3);
        Assert.Equal(SpacewormTemplates.BodyPieces - 1, PiecesInScene(_play.Engine).Count);
        UIButtonControl exit = _play.Engine.FindBehaviour<UIButtonControl>(includeInactive: true)!;
        // Visible before the switch, so the zero checked afterwards is a real change.
        Assert.Equal(1f, exit.group!.Alpha);

        _play.Press(Key.F2);
        _play.Frames(30);

        Assert.True(worm.IsDestroyed);
        Assert.Empty(PiecesInScene(_play.Engine));
        Assert.True(Joystick.instance is PlayerJoystick { Shown: false });
        Assert.False(UIShipIndicators.instance!.Shown);
        Assert.Equal(0f, exit.group.Alpha);
        Assert.False(CameraControl.instance!.follow);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void X_lets_go_of_the_worm_and_its_body_goes_with_it_without_breaking_up()
    {
        Spaceworm worm = Place(Open);
        List<SpacewormBody> pieces = worm.snakeBodyObjs.Select(p => p!).ToList();

        _play.Press(Key.X);

        Assert.True(worm.IsDestroyed);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        // Letting go removes the worm by another path than death, so no break-up effects appear.
        Assert.Equal(0, BreakUps());
        Assert.Null(WeaponController.instance!.IsShipInScene());
        Assert.True(Joystick.instance is PlayerJoystick { Shown: false });

        // One at a time: with the first gone, the next tap places a new worm.
        _play.Tap(Open);
        Assert.NotNull(Live());
        // The worm from the tap before is still live, so this second tap must add nothing.
        _play.Tap(Open + new Vector2(0f, -20f));
        Assert.Single(StarSystemPlay.LiveWeapons(SpacewormTemplates.Name));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_ship_HUD_the_worm_keeps_hidden_shows_again_for_a_ship_flown_after_it()
    {
        Place(Open);
        _play.Press(Key.X);
        UIGroup hud = UIShipIndicators.instance!.group!;
        // Still transparent after the worm has gone, so the next ship has to bring it back itself.
        Assert.Equal(0f, hud.Alpha);

        _play.Press(Key.Digit9);
        _play.Tap(Open);

        Assert.True(WeaponController._controllableShip is Controllable_Ship { IsFlown: true });
        Assert.Equal(1f, hud.Alpha);
        // A stick without a secondary button passes too.
        Assert.True(Joystick.instance!._secondaryBtn?.ActiveSelf ?? true);
    }

    [Theory]
    [InlineData("growl")]
    [InlineData("bite")]
    [InlineData("crunch")]
    [InlineData("head crunch")]
    public void Each_of_the_worms_sounds_beside_the_camera_is_heard_and_peaks_at_most_six_below_full_scale(string sound)
    {
        AudioClip clip = sound switch
        {
            "growl" => SpacewormSounds.Growl,
            "bite" => SpacewormSounds.Bite,
            "crunch" => SpacewormSounds.Crunch,
            _ => SpacewormSounds.HeadCrunch,
        };
        AudioMixer mixer = AudioSystem.Of(_play.Engine).Mixer;
        // Gives the scene half a minute's worth of nothing but its own sound to settle in frames
        // before measuring.
        _play.Frames(30);
        // The meters hold the highest peak since their last reset, so they are cleared before the
        // background and again before the sound.
        mixer.ResetMeters();
        _play.Frames(60);
        double background = mixer.UnlimitedPeakDbfs;
        mixer.ResetMeters();

        // Played straight below the camera on the z = 0 plane, so sideways distance does not
        // weaken it.
        AudioController.PlaySound3D(clip, CameraControl._camera!.SceneObject.Position with { Z = 0f });
        _play.Frames(90);

        double peak = mixer.UnlimitedPeakDbfs;
        // The sound must stand more than 3 dB above the scene: against a background of -40 it has
        // to pass -37.
        Assert.True(peak > background + 3, $"{sound} was not heard: {peak:0.0} dBFS against the scene's {background:0.0}");
        Assert.InRange(peak, -24.0, SpacewormSounds.PeakDbfs + 0.5);
    }
}
