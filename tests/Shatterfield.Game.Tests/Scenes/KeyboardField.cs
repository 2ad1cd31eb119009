using Quarrin.SceneManagement;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Weapons;

namespace Shatterfield.Game.Tests.Scenes;

/// <summary>
/// A headless engine with scripted keys, a window of 640 x 360, a weapon controller and a log the fake
/// weapon kinds write to; the weapon and time statics are reset on both ends.
/// </summary>
internal sealed class KeyboardField : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;
    public const double Step = 1.0 / 50.0;

    public readonly GameEngine engine;
    public readonly ScriptedInputBackend script;
    public readonly WeaponController controller;
    public readonly List<string> log = new();

    public KeyboardField()
    {
        Log.WriteToStandardError = false;
        StaticState.ResetAll();
        engine = new GameEngine();
        script = new ScriptedInputBackend(Width, Height);
        engine.AddSystem(new InputSystem(script));
        engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = Width, WindowHeight = Height }));
        controller = new SceneObject(engine, "Weapons").AddBehaviour<WeaponController>();
        Frames(1);
    }

    /// <summary>A fake weapon kind; remote ones remove themselves when set off, as a charge's explosion does.</summary>
    public Template Kind(string name, WeaponType type = WeaponType.DEFAULT) =>
        new(name, o => o.AddBehaviour<FakeWeapon>(w =>
        {
            w.type = type;
            w.data = new WeaponData { MaximumInstances = -1 };
            w.exitWhenUsed = type == WeaponType.REMOTE;
            w.log = log;
        }));

    /// <summary>Presses and releases each key in turn, one frame down and one frame up.</summary>
    public void Press(params Key[] keys)
    {
        foreach (Key key in keys)
        {
            script.PressKey(engine.Time.FrameCount + 1, key);
            Frames(2);
        }
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(Step);
    }

    public void Dispose()
    {
        engine.Dispose();
        StaticState.ResetAll();
    }
}
