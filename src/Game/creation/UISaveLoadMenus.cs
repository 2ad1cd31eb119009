using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

/// <summary>
/// The save and load menus of creation mode, three slots each: S opens the save menu and L the load menu, 1, 2, 3 or
/// a click pick the first, second or third slot (stored as slots 0, 1, 2), Escape or the close button shut the menu.
/// The Escape that shuts a menu goes no further: the game's Menu button asks <see cref="TakesEscape"/> first.
/// </summary>
public sealed class UISaveLoadMenus : SceneBehaviour
{
    public SceneObject? saveMenu;
    public SceneObject? loadMenu;
    public Button[] saveSlotButtons = Array.Empty<Button>();
    public Button[] loadSlotButtons = Array.Empty<Button>();
    public Button? closeSaveMenuBtn;
    public Button? closeLoadMenuBtn;

    [NotGameState("the frame of the last Escape a menu took; only compared with the frame that asks")]
    private static int s_escapeTakenFrame = -1;

    private static bool s_anyOpen;

    static UISaveLoadMenus() => StaticState.Register(StaticScope.Scene, typeof(UISaveLoadMenus), static () => s_anyOpen = false, nameof(s_anyOpen));

    private InputSystem? _input;

    /// <summary>True while a save or load menu is open.</summary>
    public static bool AnyOpen => s_anyOpen;

    /// <summary>Whether Escape this frame belongs to a slot menu (open, or shut by it this very frame).</summary>
    public static bool TakesEscape(int frame) => s_anyOpen || s_escapeTakenFrame == frame;

    public bool SaveMenuOpen => saveMenu != null && saveMenu.ActiveSelf;

    public bool LoadMenuOpen => loadMenu != null && loadMenu.ActiveSelf;

    protected override void OnCreated()
    {
        _input = Engine.GetSystem<InputSystem>();
        for (int i = 0; i < saveSlotButtons.Length; i++)
        {
            int slot = i;
            saveSlotButtons[i].Clicked += () => Save(slot);
        }
        for (int i = 0; i < loadSlotButtons.Length; i++)
        {
            int slot = i;
            loadSlotButtons[i].Clicked += () => Load(slot);
        }
        if (closeSaveMenuBtn != null) closeSaveMenuBtn.Clicked += Close;
        if (closeLoadMenuBtn != null) closeLoadMenuBtn.Clicked += Close;
        Close();
    }

    protected override void OnDisabled() => s_anyOpen = false;

    protected override void OnFrame()
    {
        if (_input == null) return;
        InputState keys = _input.State;
        if (!CreationController.IsPainting || (GameUI.instanceExists && GameUI.instance!.currentUI != GameUI.UIType.Creation))
        {
            if (s_anyOpen) Close();
            return;
        }
        if (keys.GetKeyDown(Key.Escape) && s_anyOpen)
        {
            s_escapeTakenFrame = Time.FrameCount;
            Close();
            return;
        }
        if (!s_anyOpen)
        {
            if (keys.GetKeyDown(Key.S)) Open(save: true);
            else if (keys.GetKeyDown(Key.L)) Open(save: false);
            return;
        }
        int picked = keys.GetKeyDown(Key.Digit1) ? 0 : keys.GetKeyDown(Key.Digit2) ? 1 : keys.GetKeyDown(Key.Digit3) ? 2 : -1;
        if (picked < 0) return;
        if (SaveMenuOpen) Save(picked);
        else Load(picked);
    }

    public void Open(bool save)
    {
        saveMenu?.SetActive(save);
        loadMenu?.SetActive(!save);
        s_anyOpen = true;
    }

    public void Close()
    {
        saveMenu?.SetActive(false);
        loadMenu?.SetActive(false);
        s_anyOpen = false;
    }

    private void Save(int slot)
    {
        if (CreationController.SaveCustomPlanet(slot)) Close();
    }

    /// <summary>An empty or unreadable slot leaves the menu open, so the player can pick another.</summary>
    private void Load(int slot)
    {
        if (CreationController.LoadCustomPlanet(slot)) Close();
    }
}
