using Stuntway.Engine.Core;

namespace Stuntway.Game.City;

/// <summary>
/// A pedestrian body's look (clothes, skin, hair drawn per walker) and, once limp, its limbs kept out of walls and its removal a
/// minute (3000 physics steps) later.
/// </summary>
public sealed class CharacterRandomTexture : Component
{
    public const int LimpSteps = 3000;

    /// <summary>Index of the look in use.</summary>
    public int Argumentpub;
    public bool Destroy_ped;
    public int timerDestroy;
    /// <summary>The joints, root first.</summary>
    public Transform[] AllRoot_jnt = [];
    public (int shirt, int trousers, int skin, int hair) Look;

    /// <summary>A look shared by a group of characters.</summary>
    public static int Argument;

    static void ResetStatics() => Argument = 0;

    protected override void OnCreate()
    {
        if (!Destroy_ped) Argumentpub = Look.shirt * 1000 + Look.trousers * 100 + Look.skin * 10 + Look.hair;
    }

    protected override void OnFixedStep()
    {
        if (!Destroy_ped) return;
        timerDestroy += 1;
        if (timerDestroy > LimpSteps) World.Destroy(Owner);
        else Pedestrians.KeepLimbsOutOfWalls(AllRoot_jnt);
    }
}
