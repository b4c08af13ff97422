using System.Globalization;
using Pavo.Engine;

namespace Pavo.Game.Showcase;

/// <summary>
/// The showcase scene's control panel: its button counts clicks, its slider sets the movers'
/// speed and its toggle stops and starts them. Each change is shown on the panel's label and
/// published as game state ("showcase.clicks", "showcase.speed", "showcase.moving"), so a test
/// driving the window from outside can read it from the state file.
/// </summary>
public sealed class ShowcasePanel : Behaviour
{
    public Text? Label;
    public Slider? SpeedSlider;
    public Toggle? MovingToggle;

    private int _clicks;

    public int Clicks => _clicks;

    private ShowcaseSettings Settings => ShowcaseSettings.Of(GameObject.World);

    protected override void Start()
    {
        // The widgets show what the movers do now, without raising their events.
        SpeedSlider?.SetValueWithoutNotify(Settings.SpeedFactor);
        MovingToggle?.SetIsOnWithoutNotify(Settings.Moving);
        Publish();
    }

    /// <summary>Connected to the button's click.</summary>
    public void OnButtonClicked()
    {
        _clicks++;
        Publish();
    }

    /// <summary>Connected to the slider's change, 0..1.</summary>
    public void OnSpeedChanged(float value)
    {
        Settings.SpeedFactor = Math.Clamp(value, 0f, 1f);
        Publish();
    }

    /// <summary>Connected to the toggle's change.</summary>
    public void OnMovingChanged(bool on)
    {
        Settings.Moving = on;
        Publish();
    }

    private void Publish()
    {
        float speed = Settings.SpeedFactor;
        GameState.Publish("showcase.clicks", _clicks);
        GameState.Publish("showcase.speed", MathF.Round(speed, 3));
        GameState.Publish("showcase.moving", Settings.Moving);
        if (Label)
            Label!.Value = string.Create(CultureInfo.InvariantCulture, $"Clicks: {_clicks}   Speed: {speed * 100f:0}%   {(Settings.Moving ? "Running" : "Stopped")}");
    }
}
