/*
 * Checks how the low-pass cut-off on the sound effects follows the zoom. The first tests call
 * UpdateLowPass directly with a chosen wanted zoom and camera. The later ones check that the
 * controller registers itself as the zoom listener, and run the whole chain from the input
 * controller's orthoSize through the easing camera to the mixer. Each test has its own sound
 * stage.
 */
using Quarrin.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Audio;

[Collection("Engine")]
public sealed class ZoomLowPassTests : IDisposable
{
    private readonly SoundStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>The wanted zoom gates the filter; the camera's present (easing) zoom sets how far it closes.</summary>
    [Theory]
    [InlineData(25f, 25f, 200, 22000f)]
    [InlineData(10f, 200f, 200, 22000f)]
    [InlineData(200f, 200f, 200, 4000f)]
    [InlineData(25.5f, 25f, 200, 17500f)]
    [InlineData(60f, 50f, 200, 13000f)]
    [InlineData(200f, 60f, 200, 11200f)]
    [InlineData(150f, 150f, 200, 4000f)]
    [InlineData(60f, 25f, 101, 13000f)]
    public void The_effects_cut_off_follows_the_zoom(float wanted, float cameraZoom, int widestZoom, float hz)
    {
        // The rows fit 22000 - 18000 × min(1, camera zoom / half the widest zoom), once the wanted
        // zoom is above 25. Camera 60 with widest 200 gives 60 / 100 = 0.6, so 11200 Hz. The half
        // is a whole number: widest 101 gives 50, so camera 25 lands on exactly 13000.
        Camera camera = _stage.AddCamera(cameraZoom);
        new SceneObject(_stage.Engine, "Camera control").AddBehaviour<CameraControl>(c => c.zoomRange = new IntegerVector2(8, widestZoom));
        // The camera field is static, so the row's camera is put in after the behaviour has been
        // added.
        CameraControl._camera = camera;
        AudioController controller = _stage.AddController();

        controller.UpdateLowPass(wanted);

        Assert.Equal(hz, _stage.Parameter(SoundMixerLayout.SfxLowPass), 1);
    }

    [Fact]
    public void Without_a_camera_control_the_widest_zoom_is_200_and_the_main_camera_is_measured()
    {
        _stage.AddCamera(100f);
        AudioController controller = _stage.AddController();
        // Half of 200 is 100, so a camera at 100 is just far enough out to reach the 4000 Hz
        // floor.
        controller.UpdateLowPass(100f);
        Assert.Equal(4000f, _stage.Parameter(SoundMixerLayout.SfxLowPass), 1);
    }

    [Fact]
    public void The_controller_hears_every_zoom_step_while_enabled_and_no_longer_once_disabled()
    {
        AudioController controller = _stage.AddController();
        Assert.Same(controller, InputController.ZoomListener);
        controller.Enabled = false;
        Assert.Null(InputController.ZoomListener);
        controller.Enabled = true;
        Assert.Same(controller, InputController.ZoomListener);
    }

    [Fact]
    public void With_the_game_paused_the_cut_off_falls_as_the_camera_eases_out_and_opens_at_once_on_zooming_back_in()
    {
        // Time is stopped for the whole test, so the easing and the filter must both work without
        // scaled time.
        _stage.Engine.Time.TimeScale = 0f;
        _stage.AddCamera(20f);
        new SceneObject(_stage.Engine, "Camera target").AddBehaviour<CameraTarget>();
        new SceneObject(_stage.Engine, "Camera control").AddBehaviour<CameraControl>();
        InputController input = new SceneObject(_stage.Engine, "Input").AddBehaviour<InputController>();
        _stage.AddController();
        _stage.Frames(1);
        Assert.Equal(22000f, _stage.Parameter(SoundMixerLayout.SfxLowPass), 1);

        input.orthoSize = 200f;
        var cutOffs = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            _stage.Frames(1);
            cutOffs.Add(_stage.Parameter(SoundMixerLayout.SfxLowPass));
        }
        // One frame in, the camera has eased only part of the way, so the cut-off lies between the
        // open 22000 and the floor.
        Assert.InRange(cutOffs[0], 14000f, 17000f);
        // Equal neighbours are allowed because the cut-off stays at 4000 once it gets there.
        for (int i = 1; i < cutOffs.Count; i++) Assert.True(cutOffs[i] <= cutOffs[i - 1], $"frame {i}: {cutOffs[i]} after {cutOffs[i - 1]}");
        Assert.Equal(4000f, cutOffs[^1], 1);

        input.orthoSize = 20f;
        _stage.Frames(1);
        Assert.Equal(22000f, _stage.Parameter(SoundMixerLayout.SfxLowPass), 1);
        // Proves that the wanted zoom opened the filter: the camera itself is still far enough out
        // to keep it closed.
        Assert.True(CameraControl._camera!.OrthographicSize > 100f, "the camera is still easing in");
    }
}
