using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>What every enemy soldier template is made of: its model and animator, its body, its blood.</summary>
internal static class EnemySoldierParts
{
    public static readonly Vector3 BodyCentre = new(0, 0.55f, 0);

    private static SceneObject? _blood;
    public static SceneObject Blood => _blood ??= MemberTemplates.Blood();

    /// <summary>A soldier tagged "Enemy" that walks at the crowd and bleeds where it falls.</summary>
    public static SceneObject Walker<T>(string name, ModelAsset model, float moveSpeed) where T : WalkingSoldier, new()
    {
        var soldier = SceneObject.CreateTemplate(name);
        soldier.Tag = Tags.Enemy;
        var anim = Character(soldier, model);
        Parts.Volume(soldier, 0.35f, GameLayers.Enemies, BodyCentre);
        var behaviour = soldier.AddComponent<T>();
        behaviour.EnemyAnim = anim;
        behaviour.moveSpeed = moveSpeed;
        behaviour.bloodPrefeb = Blood;
        behaviour.pos = Parts.Point(soldier, "BloodPoint", new Vector3(0, 0.6f, 0));
        return soldier;
    }

    public static Animator Character(SceneObject soldier, ModelAsset model)
    {
        soldier.AddComponent<ModelRenderer>().Model = model;
        var anim = soldier.AddComponent<Animator>();
        anim.controller = Characters.EnemyController;
        return anim;
    }

    // A soldier spawner's centre, turned to face the crowd coming up the track.
    public static SceneObject FacingCentre(SceneObject root, Vector3 at)
    {
        var centre = Parts.Point(root, "Pos", at);
        centre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return centre;
    }
}
