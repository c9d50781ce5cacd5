namespace Klondike.Platform;

/// <summary>The player's two settings of the motion: whether cards move at all, and how fast.</summary>
public sealed partial class ViewMotion
{
    public const string OnKey = "Animations";
    public const string SpeedKey = "AnimationSpeed";

    /// <summary>The speeds by their stored number: 0 slow, 1 normal, 2 fast.</summary>
    public static readonly string[] SpeedNames = ["SLOW", "NORMAL", "FAST"];

    private static readonly float[] SpeedFactors = [1.6f, 1f, 0.6f];

    private bool _on = true;
    private int _speed = 1;

    /// <summary>The switch on the settings screen; read once at the start, then it sets <see cref="IsOn"/>.</summary>
    public Toggle? SwitchToggle;

    /// <summary>The button that steps through the speeds, and its caption.</summary>
    public Button? SpeedButton;

    public Label? SpeedLabel;

    /// <summary>Whether cards glide and turn; off, the view shows every change at once.</summary>
    public bool IsOn => _on;

    /// <summary>The speed's stored number, 0 to 2.</summary>
    public int Speed => _speed;

    /// <summary>Every duration of the motion is multiplied by this.</summary>
    public float SpeedFactor => SpeedFactors[_speed];

    private void ReadSettings()
    {
        _on = Scene.Services.Stored.ReadFlag(OnKey, true);
        _speed = Scene.Services.Stored.ReadInt(SpeedKey, 0, SpeedFactors.Length - 1, 1);
    }

    public override void Start()
    {
        SwitchToggle?.SetIsOnWithoutNotify(_on);
        SwitchToggle?.AddListener(SetOn);
        SpeedButton?.AddListener(NextSpeed);
        ShowSpeed();
    }

    /// <summary>Switches the motion on or off and keeps the choice; off ends whatever is in motion.</summary>
    public void SetOn(bool on)
    {
        _on = on;
        Scene.Preferences.SetInt(OnKey, on ? 1 : 0);
        if (!on)
        {
            FinishAll();
            EndCelebration();
        }
    }

    /// <summary>Sets the speed (0 slow, 1 normal, 2 fast) and keeps it; a number out of range is refused.</summary>
    public void SetSpeed(int speed)
    {
        if (speed < 0 || speed >= SpeedFactors.Length) return;
        _speed = speed;
        Scene.Preferences.SetInt(SpeedKey, speed);
        ShowSpeed();
    }

    private void NextSpeed() => SetSpeed((_speed + 1) % SpeedFactors.Length);

    private void ShowSpeed()
    {
        if (SpeedLabel != null) SpeedLabel.Text = "SPEED: " + SpeedNames[_speed];
    }
}
