/*
 * Turns key presses into moves of the selection and calls on the selected object. ProcessKeyboard
 * takes one input state in a fixed order, Tab, arrows, Enter, Escape, so Enter already acts on
 * whatever Tab or an arrow has just selected. Move, Tab, Submit and Cancel are public and do the
 * same work without a key. Exceptions from controls, receivers and Escape handlers are logged
 * here, so they don't stop the keys handled after them.
 */
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Shatterfield.Engine.UI;

public sealed partial class UISystem
{
    /// <summary>
    /// The held arrow that is repeating, or Key.None; _repeatAt has meaning only while this is set.
    /// </summary>
    private Key _repeatKey;
    private double _repeatAt;

    /// <summary>
    /// Moves the selection as an arrow key would. With nothing selected it selects <see cref="FirstSelected"/>
    /// if set, and otherwise leaves the arrows to the game (they may steer a ship).
    /// </summary>
    public void Move(MoveDirection direction)
    {
        SceneObject? selected = Selected;
        if (selected == null)
        {
            // If FirstSelected is destroyed, inactive or not navigable, this still selects the
            // first navigable control in the list.
            if (FirstSelected != null) SelectFirst(forward: true);
            return;
        }
        Selectable? control = selected.GetBehaviour<Selectable>();
        // An enabled control decides alone what an arrow does: the search below is skipped even if
        // OnMove throws.
        if (control != null && control.IsActiveAndEnabled)
        {
            try
            {
                control.OnMove(direction);
            }
            catch (Exception e)
            {
                Log.Error($"{control.GetType().Name} on \"{selected.Name}\" failed on an arrow key: {e}");
            }
            return;
        }
        UIRect? rect = selected.GetBehaviour<UIRect>();
        if (rect != null) FindNearest(rect, direction)?.Select();
    }

    /// <summary>Moves the selection to the next control in drawing order (or the previous one), wrapping round.</summary>
    public void Tab(bool backwards)
    {
        SceneObject? selected = Selected;
        // Stays -1 when nothing is selected or the selection is not a listed control; Tab then
        // starts from an end of the list.
        int at = -1;
        for (int i = 0; i < _selectables.Count && selected != null; i++)
            if (_selectables[i].SceneObject == selected) at = i;
        if (at < 0)
        {
            SelectFirst(forward: !backwards);
            return;
        }
        int count = _selectables.Count;
        // Stops short of a full circle, so with no other navigable control the selection stays
        // put.
        for (int step = 1; step < count; step++)
        {
            // C#'s % keeps the sign: from index 0 of 4 going backwards, -1 % 4 is -1, plus 4 is 3.
            Selectable next = _selectables[((at + (backwards ? -step : step)) % count + count) % count];
            if (!next.CanBeNavigatedTo) continue;
            next.Select();
            return;
        }
    }

    /// <summary>Enter: the selection's submit receivers (a button clicks, a toggle switches).</summary>
    public void Submit()
    {
        SceneObject? selected = Selected;
        if (selected == null) return;
        IReadOnlyList<SceneBehaviour> behaviours = selected.Behaviours;
        // Works on the object selected at the start, even if a receiver moves the selection
        // meanwhile.
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not ISubmitReceiver receiver || !behaviours[i].IsActiveAndEnabled) continue;
            try
            {
                receiver.OnSubmit();
            }
            catch (Exception e)
            {
                Log.Error($"{behaviours[i].GetType().Name} on \"{selected.Name}\" failed on Enter: {e}");
            }
        }
    }

    /// <summary>Escape: the selection's cancel receivers, then <see cref="CancelPressed"/>.</summary>
    public void Cancel()
    {
        SceneObject? selected = Selected;
        if (selected != null)
        {
            IReadOnlyList<SceneBehaviour> behaviours = selected.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is not ICancelReceiver receiver || !behaviours[i].IsActiveAndEnabled) continue;
                try
                {
                    receiver.OnCancel();
                }
                catch (Exception e)
                {
                    Log.Error($"{behaviours[i].GetType().Name} on \"{selected.Name}\" failed on Escape: {e}");
                }
            }
        }
        // Raised even with nothing selected or after a receiver has failed.
        try
        {
            CancelPressed?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"An Escape handler of the UI failed: {e}");
        }
    }

    private void ProcessKeyboard(InputState state)
    {
        if (TabNavigation && state.GetKeyDown(Key.Tab)) Tab(backwards: state.GetKey(Key.Shift));
        ProcessArrows(state);
        if (state.GetKeyDown(Key.Enter)) Submit();
        if (state.GetKeyDown(Key.Escape)) Cancel();
    }

    private void ProcessArrows(InputState state)
    {
        if (!ArrowNavigation)
        {
            // Forgets the held key, so switching navigation back on needs a fresh press.
            _repeatKey = Key.None;
            return;
        }
        double now = Engine.Time.RealTimeSinceStart;
        // One direction per call: Left wins over Right, then Up, then Down.
        Key pressed = state.GetKeyDown(Key.Left) ? Key.Left
            : state.GetKeyDown(Key.Right) ? Key.Right
            : state.GetKeyDown(Key.Up) ? Key.Up
            : state.GetKeyDown(Key.Down) ? Key.Down
            : Key.None;
        if (pressed != Key.None)
        {
            _repeatKey = pressed;
            _repeatAt = now + RepeatDelay;
            Move(DirectionOf(pressed));
            return;
        }
        if (_repeatKey == Key.None) return;
        if (!state.GetKey(_repeatKey))
        {
            _repeatKey = Key.None;
            return;
        }
        // The tiny tolerance keeps rounding from delaying a due repeat by a frame.
        if (now + 1e-9 < _repeatAt) return;
        // Counting from the due time keeps the rate even, while the Max limits catching up after a
        // stall. With interval 0.1, due 1.0 and now 1.5, the next is due at 1.4, not 1.1.
        _repeatAt = Math.Max(_repeatAt + RepeatInterval, now - RepeatInterval);
        Move(DirectionOf(_repeatKey));
    }

    /// <summary>
    /// Anything but the other three arrows gives Down, so callers rule out Key.None first.
    /// </summary>
    private static MoveDirection DirectionOf(Key key) => key switch
    {
        Key.Left => MoveDirection.Left,
        Key.Right => MoveDirection.Right,
        Key.Up => MoveDirection.Up,
        _ => MoveDirection.Down,
    };

    private void SelectFirst(bool forward)
    {
        SceneObject? first = FirstSelected;
        if (first != null && !first.IsDestroyed && first.ActiveInHierarchy)
        {
            Selectable? control = first.GetBehaviour<Selectable>();
            // An object without a control is accepted as it is, and FirstSelected wins in both
            // directions.
            if (control == null || control.CanBeNavigatedTo)
            {
                SetSelected(first);
                return;
            }
        }
        int count = _selectables.Count;
        for (int i = 0; i < count; i++)
        {
            Selectable candidate = _selectables[forward ? i : count - 1 - i];
            if (!candidate.CanBeNavigatedTo) continue;
            candidate.Select();
            return;
        }
    }
}
