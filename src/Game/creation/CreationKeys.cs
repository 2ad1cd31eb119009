using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

/// <summary>
/// Creation mode's keys and the right button, beside the mouse and touch controls: the right button removes ground
/// (or cools) whatever the chosen sign, H toggles heat, minus and equals change the brush range, a PNG dropped on the window becomes the canvas's planet map, X exports the planet map as a PNG to the pictures folder, Enter makes the
/// painting a planet when no slot menu is open and no UI element is selected (Enter then presses the selected element instead).
/// </summary>
public sealed class CreationKeys : SceneBehaviour
{
    public const float RangeStep = 2f;
    public const float MinimumRange = 2f;
    public const float MaximumRange = 40f;

    public CreationController? controller;

    /// <summary>Raised when a key changes a brush setting, so the creation UI can show it.</summary>
    public event Action? BrushChanged;

    private InputSystem? _input;

    protected override void OnCreated() => _input = Engine.GetSystem<InputSystem>();

    protected override void OnFrame()
    {
        if (_input == null || !CreationController.IsPainting) return;
        if (GameUI.instanceExists && GameUI.instance!.currentUI != GameUI.UIType.Creation) return;
        InputState keys = _input.State;
        if (keys.GetKeyDown(Key.H))
        {
            CreationController.SetHeat(!CreationController.paintHeat);
            BrushChanged?.Invoke();
        }
        for (int i = 0; i < keys.DroppedFiles.Count; i++) CreationController.ImportPlanetMap(keys.DroppedFiles[i]);
        if (keys.GetKeyDown(Key.X)) CreationController.ExportPlanetMap(Shatterfield.Engine.Storage.PlatformFolders.PicturesFolder(), Engine.Time.Now);
        if (keys.GetKeyDown(Key.Minus)) ChangeRange(-RangeStep);
        if (keys.GetKeyDown(Key.Equals)) ChangeRange(RangeStep);
        if (keys.GetKeyDown(Key.Enter) && !UISaveLoadMenus.AnyOpen && Engine.GetSystem<UISystem>()?.Selected == null && controller != null && !IsDestroyed)
        {
            controller.MakePlanet();
            return;
        }
        if (keys.GetPointerButton(PointerButton.Right) && !InputController.IsPointerOverGameObject()) RemoveAtPointer(keys);
    }

    private void ChangeRange(float step)
    {
        CreationController.SetRange(Math.Clamp(CreationController.range + step, MinimumRange, MaximumRange));
        BrushChanged?.Invoke();
    }

    private static void RemoveAtPointer(InputState keys)
    {
        Camera? camera = CameraControl._camera;
        if (!Exists(camera)) return;
        PlacementHit hit = InputController.PlacementHitAt(camera!, keys.PointerPosition);
        if (!hit.IsHit) return;
        CreationController.PaintCustomPlanet(new System.Numerics.Vector2(hit.Point.X, hit.Point.Y), -MathF.Abs(CreationController.intensity));
    }
}
