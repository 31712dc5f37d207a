using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>A launcher: a guided bullet 0.05 s after it starts, then every 4 s, whether or not anything is there to hit.</summary>
public sealed class BezierBulletInstantiate : Behaviour
{
    public SceneObject? bulletPrefeb;
    public SceneObject? pos;

    protected override void OnFirstFrame() => RepeatCall(nameof(isIstan), 0.05f, 4f);

    /// <summary>Launches one guided bullet at the launch point, as a child of the launcher.</summary>
    public void isIstan()
    {
        if (bulletPrefeb is null)
        {
            Log.WarnOnce("BezierBulletInstantiate.bulletPrefeb", $"Launcher \"{Object.Name}\" has no bullet template; it launches nothing.");
            return;
        }
        Copy(bulletPrefeb, SoldierSteps.PositionOf(pos, Transform), Quaternion.Identity, Object);
    }
}
