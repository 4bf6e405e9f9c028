namespace EndlessDrive.Game.Shell;

/// <summary>
/// The joints of one hero model, found by name: hips and shoulders turn the legs and arms, the
/// torso breathes, the neck nods. A model without some joint simply leaves it unanimated.
/// </summary>
internal sealed class HeroLimbs
{
    public const string HipLeft = "Hip L", HipRight = "Hip R", ShoulderLeft = "Shoulder L", ShoulderRight = "Shoulder R";
    public const string TorsoName = "Torso", NeckName = "Neck";

    public readonly GameObject Model;
    public readonly Transform? HipL, HipR, ArmL, ArmR, Torso, Neck;

    public HeroLimbs(GameObject model)
    {
        Model = model;
        var t = model.transform;
        HipL = t.Find(HipLeft);
        HipR = t.Find(HipRight);
        ArmL = t.Find(ShoulderLeft);
        ArmR = t.Find(ShoulderRight);
        Torso = t.Find(TorsoName);
        Neck = t.Find(NeckName);
    }

    /// <summary>Legs and arms by pitch in degrees (a positive pitch swings a limb backward); arms also spread sideways.</summary>
    public void Pose(float legL, float legR, float armL, float armR, float spreadL = 0f, float spreadR = 0f)
    {
        Set(HipL, Euler.FromDegrees(legL, 0, 0));
        Set(HipR, Euler.FromDegrees(legR, 0, 0));
        Set(ArmL, Euler.FromDegrees(armL, 0, -spreadL));
        Set(ArmR, Euler.FromDegrees(armR, 0, spreadR));
    }

    /// <summary>Lengthens or shortens the arms, which reads as bending them at the elbow.</summary>
    public void ArmReach(float scale)
    {
        if (ArmL != null) ArmL.localScale = new Vector3(1, scale, 1);
        if (ArmR != null) ArmR.localScale = new Vector3(1, scale, 1);
    }

    public void Breathe(float amount)
    {
        if (Torso != null) Torso.localScale = new Vector3(1 + amount * 0.5f, 1 + amount, 1 + amount * 0.5f);
    }

    public void Nod(float pitch, float yaw)
    {
        if (Neck != null) Neck.localRotation = Euler.FromDegrees(pitch, yaw, 0);
    }

    private static void Set(Transform? joint, Quaternion rotation)
    {
        if (joint != null) joint.localRotation = rotation;
    }
}
