/*
 * Turns the mouse and touches into hover, press, drag and click notifications on scene objects.
 * Each poll lays out the canvases first, so the casts here hit current rectangles; the mouse is
 * then processed before the fingers, and that order decides who owns a stroke both report. A
 * pointer's state lives in its PointerTrack from frame to frame: the element under it is cast, the
 * hover chain updated, and Press, Drag and Release advance the stroke. These fill the one shared
 * event and send it to receivers found by walking up from the hit element.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Shatterfield.Engine.UI;

public sealed partial class UISystem
{
    private readonly PointerTrack _mouse = new() { Id = MousePointerId, InUse = true };
    private readonly PointerTrack[] _fingers = CreateFingerTracks();
    /// <summary>
    /// One instance serves every notification and is refilled by Fill, so a receiver that keeps a
    /// reference will see later values in it.
    /// </summary>
    private readonly PointerEvent _event = new();

    /// <summary>Whether the primary pointer (the mouse, or the first finger) is over a UI element that catches it.</summary>
    public bool IsPointerOverUI()
    {
        InputSystem? input = Engine.GetSystem<InputSystem>();
        if (input == null) return IsLive(_mouse.Hit);
        InputState state = input.State;
        // While the left button is held or has just come up, the mouse's stored hit answers even
        // if touches are listed, because a touch that mirrors the mouse gets no track of its own.
        if (state.TouchCount == 0 || state.GetPointerButton(PointerButton.Left) || state.GetPointerButtonUp(PointerButton.Left))
            return IsLive(_mouse.Hit);
        return IsPointerOverUI(state.GetTouch(0).FingerId);
    }

    /// <summary>Whether a pointer (<see cref="MousePointerId"/> or a finger id listed this frame) is over a UI element.</summary>
    public bool IsPointerOverUI(int pointerId)
    {
        if (pointerId == MousePointerId) return IsLive(_mouse.Hit);
        PointerTrack? track = FindFinger(pointerId);
        if (track != null) return IsLive(track.Hit);
        // A listed finger can lack a track: it began while the mouse was busy, found no free
        // track, or was lifted this frame and already released its track. It is cast afresh
        // against the last layout.
        InputSystem? input = Engine.GetSystem<InputSystem>();
        if (input == null || !input.State.TryGetTouchById(pointerId, out Touch touch)) return false;
        return CastTop(touch.Position) != null;
    }

    /// <summary>The element the mouse is over, or null.</summary>
    public SceneObject? HoveredByMouse => IsLive(_mouse.Hover) ? _mouse.Hover : null;

    private static PointerTrack[] CreateFingerTracks()
    {
        var tracks = new PointerTrack[InputState.MaxTouches];
        for (int i = 0; i < tracks.Length; i++) tracks[i] = new PointerTrack();
        return tracks;
    }

    /// <summary>
    /// Hits are stored during the poll, and behaviours may destroy or deactivate the object before
    /// someone asks, so stored references are checked at the time of the question.
    /// </summary>
    private static bool IsLive(SceneObject? obj) => obj != null && !obj.IsDestroyed && obj.ActiveInHierarchy;

    /// <summary>
    /// The mouse goes first, so AnyFingerPressed sees only finger strokes from earlier polls. If
    /// both start in the same frame, the mouse takes the stroke and the finger is then ignored as
    /// its mirror.
    /// </summary>
    private void ProcessPointers(InputState state)
    {
        ProcessMouse(state);
        ProcessFingers(state);
    }

    private void ProcessMouse(InputState state)
    {
        PointerTrack track = _mouse;
        track.MoveTo(state.PointerPosition);
        track.Hit = CastTop(track.Position);
        UpdateHover(track, track.Hit);
        // A finger that began the stroke owns it; the mouse a touch screen mirrors stays out of it.
        if (state.GetPointerButtonDown(PointerButton.Left) && !track.Pressed && !AnyFingerPressed())
            Press(track, PointerButton.Left);
        // Press, drag and release are tested in turn within one call, so a button that goes down
        // and up between two polls still gives a full press and click.
        if (track.Pressed) Drag(track);
        if (track.Pressed && !state.GetPointerButton(PointerButton.Left)) Release(track, cancelled: false);
    }

    private void ProcessFingers(InputState state)
    {
        for (int i = 0; i < _fingers.Length; i++) _fingers[i].Seen = false;
        // A desktop window mirrors the mouse as a finger: while the mouse drives a stroke, new fingers are that mirror.
        bool mouseBusy = _mouse.Pressed || state.GetPointerButton(PointerButton.Left) || state.GetPointerButtonUp(PointerButton.Left);
        for (int i = 0; i < state.TouchCount; i++)
        {
            Touch touch = state.GetTouch(i);
            PointerTrack? track = FindFinger(touch.FingerId);
            bool began = false;
            if (track == null)
            {
                // Only a touch in its Began phase can claim a track, so one turned away here stays
                // ignored until it is lifted, even after the mouse is let go.
                if (touch.Phase != TouchPhase.Began || mouseBusy) continue;
                track = FreeFinger();
                if (track == null) continue;
                track.InUse = true;
                track.Id = touch.FingerId;
                began = true;
            }
            track.Seen = true;
            track.MoveTo(touch.Position);
            track.Hit = CastTop(track.Position);
            if (touch.IsDown)
            {
                UpdateHover(track, track.Hit);
                if (began) Press(track, PointerButton.Left);
                else Drag(track);
                continue;
            }
            // The last movement is delivered before the release. Hover is cleared after it because
            // a lifted finger points at nothing, and the track is freed last since both calls
            // still read it.
            Drag(track);
            Release(track, cancelled: touch.Phase == TouchPhase.Canceled);
            UpdateHover(track, null);
            track.Free();
        }
        // A finger that vanished from the touch list without an end is released as cancelled: its
        // receivers get their pointer-up and end-drag, but no click.
        for (int i = 0; i < _fingers.Length; i++)
        {
            PointerTrack track = _fingers[i];
            if (!track.InUse || track.Seen) continue;
            Release(track, cancelled: true);
            UpdateHover(track, null);
            track.Free();
        }
    }

    private bool AnyFingerPressed()
    {
        for (int i = 0; i < _fingers.Length; i++)
            if (_fingers[i].InUse && _fingers[i].Pressed) return true;
        return false;
    }

    private PointerTrack? FindFinger(int fingerId)
    {
        for (int i = 0; i < _fingers.Length; i++)
            if (_fingers[i].InUse && _fingers[i].Id == fingerId) return _fingers[i];
        return null;
    }

    private PointerTrack? FreeFinger()
    {
        for (int i = 0; i < _fingers.Length; i++)
            if (!_fingers[i].InUse) return _fingers[i];
        return null;
    }

    private void Press(PointerTrack track, PointerButton button)
    {
        SceneObject? hit = track.Hit;
        track.Pressed = true;
        track.Button = button;
        track.PressPosition = track.Position;
        track.Dragging = false;
        track.ClickEligible = true;
        SelectOnPress(hit);

        // The three targets are found separately and may differ: a press on a button inside a
        // draggable panel can give the button the press and click, and the panel the drag.
        track.PressTarget = FindReceiver<IPointerPressReceiver>(hit);
        track.ClickTarget = FindReceiver<IPointerClickReceiver>(hit);
        track.DragTarget = FindReceiver<IPointerDragReceiver>(hit);
        track.PressedObject = track.PressTarget ?? track.ClickTarget ?? track.DragTarget;
        Fill(track);
        // Reset before sending because the event is reused; a receiver may turn it off in
        // OnPointerDown, and the answer is copied to the track for the whole stroke.
        _event.UseDragThreshold = true;
        Send<IPointerPressReceiver>(track.PressTarget, static (r, e) => r.OnPointerDown(e));
        track.UseDragThreshold = _event.UseDragThreshold;
    }

    private void Drag(PointerTrack track)
    {
        if (!track.Pressed || track.DragTarget == null) return;
        if (track.DragTarget.IsDestroyed)
        {
            track.DragTarget = null;
            track.Dragging = false;
            return;
        }
        if (!track.Dragging)
        {
            // The distance is measured from the press, not summed, and the limit is inclusive:
            // with the default 10, a press at (100, 100) becomes a drag at (106, 108). Without the
            // threshold, the first movement is enough.
            bool moved = track.UseDragThreshold
                ? Vector2.Distance(track.Position, track.PressPosition) >= DragThreshold
                : track.Delta != Vector2.Zero;
            if (!moved) return;
            track.Dragging = true;
            Fill(track);
            Send<IPointerDragReceiver>(track.DragTarget, static (r, e) => r.OnBeginDrag(e));
            if (track.PressTarget != null && track.PressTarget != track.DragTarget)
            {
                // Dragging something else (a panel behind a button) ends the button's press without a click.
                Send<IPointerPressReceiver>(track.PressTarget, static (r, e) => r.OnPointerUp(e));
                // Cleared so that Release does not send a second pointer-up. When the press target
                // is also the drag target, this branch is skipped and the release can still click.
                track.PressTarget = null;
                track.ClickEligible = false;
            }
        }
        if (track.Delta == Vector2.Zero) return;
        Fill(track);
        Send<IPointerDragReceiver>(track.DragTarget, static (r, e) => r.OnDrag(e));
    }

    private void Release(PointerTrack track, bool cancelled)
    {
        if (!track.Pressed) return;
        Fill(track);
        Send<IPointerPressReceiver>(track.PressTarget, static (r, e) => r.OnPointerUp(e));
        // A click needs the release to resolve to the same receiver as the press, not the same
        // element: pressing a button's label and releasing on its icon still clicks the button.
        if (!cancelled && track.ClickEligible && track.ClickTarget != null
            && FindReceiver<IPointerClickReceiver>(track.Hit) == track.ClickTarget)
            Send<IPointerClickReceiver>(track.ClickTarget, static (r, e) => r.OnPointerClick(e));
        if (track.Dragging) Send<IPointerDragReceiver>(track.DragTarget, static (r, e) => r.OnEndDrag(e));
        track.EndStroke();
    }

    private void UpdateHover(PointerTrack track, SceneObject? hit)
    {
        SceneObject? old = track.Hover;
        if (old != null && old.IsDestroyed) old = null;
        if (old == hit)
        {
            // Reached with a destroyed old element and no new hit as well, where the assignment
            // drops the stale reference.
            track.Hover = hit;
            return;
        }
        Fill(track);
        // Objects above both elements get neither exit nor enter. Moving from button A to button B
        // in one panel sends exit to A and enter to B, while the panel hears nothing.
        SceneObject? common = CommonAncestor(old, hit);
        for (SceneObject? node = old; node != null && node != common; node = node.Parent)
            Send<IPointerHoverReceiver>(node, static (r, e) => r.OnPointerExit(e));
        track.Hover = hit;
        // Exits carry the old hovered element, filled in above; enters carry the new one.
        _event.Hovered = hit;
        for (SceneObject? node = hit; node != null && node != common; node = node.Parent)
            Send<IPointerHoverReceiver>(node, static (r, e) => r.OnPointerEnter(e));
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (SceneObject? node = a; node != null; node = node.Parent)
            if (node.IsSelfOrDescendant(b)) return node;
        return null;
    }

    private void SelectOnPress(SceneObject? hit)
    {
        Selectable? selectable = null;
        for (SceneObject? node = hit; node != null && selectable == null; node = node.Parent)
        {
            // The search stops at the nearest active control. If that one cannot be navigated to,
            // the selection is cleared rather than passed to a control further up.
            Selectable? found = node.GetBehaviour<Selectable>();
            if (found != null && found.IsActiveAndEnabled) selectable = found;
        }
        // A press on nothing, or on something that cannot be selected, clears the selection before
        // any behaviour sees the press, so a keyboard selection never keeps the world from a tap.
        if (selectable != null && selectable.CanBeNavigatedTo) SetSelected(selectable.SceneObject);
        else SetSelected(null);
    }

    private void Fill(PointerTrack track)
    {
        _event.PointerId = track.Id;
        _event.Position = track.Position;
        _event.Delta = track.Delta;
        _event.PressPosition = track.PressPosition;
        _event.Button = track.Button;
        _event.Hovered = track.Hover;
        _event.Pressed = track.PressedObject;
        _event.IsDragging = track.Dragging;
    }

    private static SceneObject? FindReceiver<T>(SceneObject? start) where T : class
    {
        for (SceneObject? node = start; node != null; node = node.Parent)
        {
            IReadOnlyList<SceneBehaviour> behaviours = node.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is T && behaviours[i].IsActiveAndEnabled) return node;
        }
        return null;
    }

    private void Send<T>(SceneObject? target, Action<T, PointerEvent> call) where T : class
    {
        if (target == null || target.IsDestroyed) return;
        IReadOnlyList<SceneBehaviour> behaviours = target.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not T receiver || !behaviours[i].IsActiveAndEnabled) continue;
            // A throwing receiver is logged and the loop goes on. If the exception escaped,
            // Release would skip EndStroke and leave the track pressed.
            try
            {
                call(receiver, _event);
            }
            catch (Exception e)
            {
                Log.Error($"{behaviours[i].GetType().Name} on \"{target.Name}\" failed on a pointer notification: {e}");
            }
        }
    }
}
