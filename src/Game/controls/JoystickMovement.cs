namespace HerdRun.Game;

/// <summary>Never stops: runs along its facing and turns toward the stick, or back to the world's forward when it rests.</summary>
public sealed class JoystickMovement : MoverBase
{
    public Joystickbg? joystick;
    public float speed;
    public float rotationSpeed;

    protected override void OnFrame()
    {
        WarnIfMissing(joystick, "joystick", "it moves as if the stick were at rest");
        StickSteps.SteerAndDrive(Transform, joystick, rotationSpeed, speed, Time.FrameTime);
    }
}
