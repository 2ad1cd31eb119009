using System.Runtime.InteropServices;
using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.UI.Menu;

/// <summary>
/// On desktop processors a menu entry rests in the selected colour until the player first touches the
/// keyboard, so a mouse player sees the entry point lit; from the first key on it rests as authored.
/// On ARM processors (phones and tablets) it does nothing.
/// </summary>
public class UIMobileSetColour : SceneBehaviour
{
    private Colour _originalIconColour;
    private Colour _originalTextColour;
    private bool _usedKeyboard;
    private bool _saved;
    private UIMenuItem? _item;

    /// <summary>The processor type the choice is made on; the machine's own unless set.</summary>
    public string ProcessorType { get; set; } = RuntimeInformation.ProcessArchitecture.ToString();

    /// <summary>A key has gone down since the entry appeared, and the authored colours are back.</summary>
    public bool UsedKeyboard => _usedKeyboard;

    protected override void OnFirstFrame()
    {
        _item = SceneObject.GetBehaviour<UIMenuItem>();
        if (_item == null || ProcessorType.Contains("ARM", StringComparison.OrdinalIgnoreCase)) return;
        _originalIconColour = _item.originalIconColour;
        _originalTextColour = _item.originalTextColour;
        _saved = true;
        Colour selected = ColourController.SelectedColour;
        _item.originalIconColour = selected;
        _item.originalTextColour = selected;
        _item.RestoreColours();
    }

    protected override void OnFrame()
    {
        if (_usedKeyboard || !_saved || _item == null || !Exists(_item)) return;
        InputSystem? input = Engine.GetSystem<InputSystem>();
        if (input == null || !input.State.AnyKeyDown) return;
        _item.originalIconColour = _originalIconColour;
        _item.originalTextColour = _originalTextColour;
        // The key may just have selected this entry; keep its selected look then.
        if (Engine.GetSystem<UISystem>()?.Selected == SceneObject) _item.OnSelect();
        else _item.RestoreColours();
        _usedKeyboard = true;
    }
}
