using Pavo.Engine;
using Pavo.Toolkit.Input;

namespace Pavo.Game.Hud;

/// <summary>
/// Publishes the on-screen controls for the state file: "control.&lt;name&gt;.ready" (the
/// controller takes input), ".used" (presses it accepted) and, for joysticks, ".x" (the
/// sideways axis), so a test outside the game can see what a press did.
/// </summary>
public sealed class ControlStatePublisher : Behaviour
{
    public List<PAVO_Controller> Controllers = new();

    private readonly List<Watched> _watched = new();

    protected override void Start()
    {
        foreach (var controller in Controllers)
        {
            if (!controller)
                continue;
            var watched = new Watched(controller, "control." + controller.Name);
            controller.OnInputDetected.AddListener(watched.Count);
            _watched.Add(watched);
            GameState.Publish(watched.Prefix + ".used", 0);
        }
    }

    protected override void Update()
    {
        foreach (var w in _watched)
        {
            if (!w.Controller)
                continue;
            if (w.Controller.Enable != w.Ready || !w.Published)
                GameState.Publish(w.Prefix + ".ready", w.Ready = w.Controller.Enable);
            if (w.Used != w.PublishedUses)
                GameState.Publish(w.Prefix + ".used", w.PublishedUses = w.Used);
            float x = MathF.Round(w.Controller.RawValue.X, 2);
            if (w.Controller.Type is ControllerType.StaticJoystick or ControllerType.DynamicJoystick && x != w.X)
                GameState.Publish(w.Prefix + ".x", w.X = x);
            w.Published = true;
        }
    }

    private sealed class Watched(PAVO_Controller controller, string prefix)
    {
        public readonly PAVO_Controller Controller = controller;
        public readonly string Prefix = prefix;
        public bool Ready, Published;
        public int Used, PublishedUses;
        public float X = float.NaN;

        public void Count() => Used++;
    }
}
