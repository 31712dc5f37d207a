namespace HerdRun.Game;

/// <summary>Turns toward the stick and runs along its facing, only while the stick is off its centre.</summary>
public sealed class PlayerRotation : MoverBase
{
    public Joystickbg? joystick;
    public float rotationSpeed = 100f;
    public float speed = 5f;

    protected override void OnFrame()
    {
        WarnIfMissing(joystick, "joystick", "it stands still");
        if (joystick is null || (joystick.Horizontal() == 0f && joystick.Vertical() == 0f)) return;
        StickSteps.SteerAndDrive(Transform, joystick, rotationSpeed, speed, Time.FrameTime);
    }
}
