/*
 * Copies what raylib reports into an InputState, one frame per Poll call. Poll starts the frame,
 * then passes on keys, mouse, wheel, dropped files, typed text, gamepad and touches. For keys,
 * buttons and fingers it reports only what is down now; the state compares that with what it
 * already holds to record presses and releases. RaylibKeyMap supplies up to two raylib keys for
 * each Key.
 */
using System.Numerics;
using Raylib_cs;
using Shatterfield.Engine.Core;
using RaylibApi = Raylib_cs.Raylib;

namespace Shatterfield.Engine.Input.Raylib;

/// <summary>
/// Reads keyboard, mouse, wheel, typed text and touches from the open raylib window. Poll once per
/// frame after raylib has polled its events (after EndDrawing).
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private const int MaxTypedPerFrame = InputState.MaxTypedCharacters;

    [NotGameState("a lookup table, never written")]
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    /// <summary>
    /// Both buffers are reused by each poll; only the first count entries belong to the current
    /// frame.
    /// </summary>
    private readonly int[] _touchIds = new int[InputState.MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[InputState.MaxTouches];

    private static unsafe void ReadDroppedFiles(InputState state)
    {
        FilePathList dropped = RaylibApi.LoadDroppedFiles();
        try
        {
            for (uint i = 0; i < dropped.Count; i++)
            {
                string? path = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)dropped.Paths[i]);
                // DropFile throws on a blank path, so those are filtered out first.
                if (!string.IsNullOrWhiteSpace(path)) state.DropFile(path);
            }
        }
        finally
        {
            // The list is native memory, so it is released even when reading a path throws.
            RaylibApi.UnloadDroppedFiles(dropped);
        }
    }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        int height = RaylibApi.GetScreenHeight();
        // This must come first: it clears last frame's presses and releases, and sets the screen
        // height FromWindowPixels flips with. At height 600, a window y of 100 becomes 500.
        state.BeginFrame(RaylibApi.GetScreenWidth(), height);

        foreach (Key key in Keys)
        {
            KeyboardKey first = RaylibKeyMap.First[(int)key];
            // Skips None and Shift, which have no raylib key. Passing Shift on as not held would
            // release a held LeftShift, and its own entry would then press it again every frame.
            if (first == KeyboardKey.Null) continue;
            KeyboardKey second = RaylibKeyMap.Second[(int)key];
            bool held = RaylibApi.IsKeyDown(first) || (second != KeyboardKey.Null && RaylibApi.IsKeyDown(second));
            state.SetKeyHeld(key, held);
        }

        Vector2 mouse = RaylibApi.GetMousePosition();
        state.MovePointer(state.FromWindowPixels(mouse.X, mouse.Y));
        state.SetButtonHeld(PointerButton.Left, RaylibApi.IsMouseButtonDown(MouseButton.Left));
        state.SetButtonHeld(PointerButton.Right, RaylibApi.IsMouseButtonDown(MouseButton.Right));
        state.SetButtonHeld(PointerButton.Middle, RaylibApi.IsMouseButtonDown(MouseButton.Middle));
        state.ScrollWheel(RaylibApi.GetMouseWheelMove());
        if (RaylibApi.IsFileDropped()) ReadDroppedFiles(state);

        for (int i = 0; i < MaxTypedPerFrame; i++)
        {
            // raylib hands out queued characters one per call and returns 0 once the queue is
            // empty.
            int codePoint = RaylibApi.GetCharPressed();
            if (codePoint == 0) break;
            state.TypeCharacter(codePoint);
        }

        ReadGamepad(state);

        // A desktop window mirrors the mouse as touch 0; the state merges both into one primary
        // pointer, so the touches are passed on exactly as raylib reports them.
        int count = Math.Clamp(RaylibApi.GetTouchPointCount(), 0, InputState.MaxTouches);
        for (int i = 0; i < count; i++)
        {
            _touchIds[i] = RaylibApi.GetTouchPointId(i);
            Vector2 touch = RaylibApi.GetTouchPosition(i);
            _touchPositions[i] = state.FromWindowPixels(touch.X, touch.Y);
        }
        // Runs with a count of 0 too, which is how the last lifted finger gets ended.
        state.SyncTouches(_touchIds.AsSpan(0, count), _touchPositions.AsSpan(0, count));
    }

    private static void ReadGamepad(InputState state)
    {
        const int pad = 0;
        // Without a gamepad the stick reads zero and the buttons read up, so unplugging it while a
        // button is held records a release.
        bool available = RaylibApi.IsGamepadAvailable(pad);
        // raylib's stick y grows downwards; ours grows up like the screen's.
        state.SetGamepadAxis(Input.GamepadAxis.LeftX, available ? RaylibApi.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX) : 0f);
        state.SetGamepadAxis(Input.GamepadAxis.LeftY, available ? -RaylibApi.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY) : 0f);
        state.SetGamepadButton(Input.GamepadButton.South, available && RaylibApi.IsGamepadButtonDown(pad, Raylib_cs.GamepadButton.RightFaceDown));
        state.SetGamepadButton(Input.GamepadButton.RightShoulder, available && RaylibApi.IsGamepadButtonDown(pad, Raylib_cs.GamepadButton.RightTrigger1));
    }
}
