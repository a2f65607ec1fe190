using System.Numerics;
using Evac.Engine;
using Evac.Engine.Hosting;
using Evac.Engine.UI;
using Evac.Game.Tests.Flow;

namespace Evac.Game.Tests.Input;

/// <summary>Tests that set the shared screen size run one at a time.</summary>
/// <summary>The screen of these tests.</summary>
public static class PhoneScreen
{
    /// <summary>The portrait phone screen of the current scene: 1080 × 1920 pixels, so a canvas of the default reference resolution has scale 1.</summary>
    public static void Use() => Screen.SetSize(1080, 1920);
}

/// <summary>Records every call it receives, positions as "x,y,z".</summary>
public sealed class RecordingListener : IInputsListener
{
    public readonly List<string> Calls = new();

    public void InputDown(Vector3 screenPosition) => Calls.Add($"down {screenPosition.X},{screenPosition.Y},{screenPosition.Z}");
    public void InputMove(Vector3 screenPosition) => Calls.Add($"move {screenPosition.X},{screenPosition.Y},{screenPosition.Z}");
    public void InputUp() => Calls.Add("up");
    public void InputCancel() => Calls.Add("cancel");
}

/// <summary>
/// The game's flow with an input controller wired to its core controller, a HUD canvas over the 1080 × 1920 screen and
/// a recording listener that the started state names as its receiver (the player's place).
/// </summary>
public sealed class InputScene : IDisposable
{
    public readonly FlowGame Game;
    public readonly InputController Controller;
    public readonly RecordingListener Listener = new();
    public readonly Canvas Canvas;

    public InputScene(Func<SceneObject, InputController>? addController = null)
    {
        Game = new FlowGame();
        PhoneScreen.Use();
        Game.Core.GS_STARTED.getInputsListenerFunc = () => Listener;
        var input = new SceneObject("Input");
        Controller = addController?.Invoke(input) ?? input.AddComponent<InputController>();
        Controller.core = Game.Core;
        Canvas = SceneObject.Create<RectTransform>("HUD").AddComponent<Canvas>();
        Game.AdvanceFrames();
    }

    public CoreController Core => Game.Core;

    /// <summary>A UI element of <paramref name="size"/> whose centre is at screen point <paramref name="centre"/>.</summary>
    public RectTransform Element(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var rect = RectTransform.Create(name, parent ?? Canvas.Transform, Vector2.Zero, size);
        rect.Position = new Vector3(centre, 0f);
        return rect;
    }

    /// <summary>One frame with the first touch down at <paramref name="screen"/> (a press on the first such frame).</summary>
    public void Hold(float x, float y)
    {
        Game.Scene.Input.SetPointer(new Vector2(x, y), true);
        Game.AdvanceFrames();
    }

    /// <summary>One frame in which the first touch is lifted at <paramref name="screen"/>.</summary>
    public void Release(float x, float y)
    {
        Game.Scene.Input.SetPointer(new Vector2(x, y), false);
        Game.AdvanceFrames();
    }

    /// <summary>Enters the named game state: "none" (never warmed up), "warmup", "started", "won" or "over".</summary>
    public void EnterState(string state)
    {
        switch (state)
        {
            case "none":
                break;
            case "warmup":
                Core.Warmup(0);
                break;
            case "started":
                Core.Warmup(0);
                Core.Go();
                break;
            case "won":
                Core.GameStateMachine.SetState(Core.GS_WON);
                break;
            case "over":
                Core.GameStateMachine.SetState(Core.GS_GAME_OVER);
                break;
            default:
                throw new ArgumentException("unknown state " + state);
        }
    }

    public void Dispose() => Game.Dispose();
}
