using Stuntway.Engine.Core;

namespace Stuntway.Game.City;

/// <summary>Gives a train car one of its alternative looks; bullet-train cars all share one drawn look.</summary>
public sealed class RandomTrain_model : Component
{
    public SceneObject[] trains = [];
    public bool BulletTrain;
    /// <summary>This car draws the look every bullet-train car shares.</summary>
    public bool RandomBulletTrain;
    public int BulletTrainNumPublic;

    public static int BulletTrainNum;

    static void ResetStatics() => BulletTrainNum = 0;

    protected override void OnFirstFrame()
    {
        if (trains.Length == 0) return;
        foreach (SceneObject t in trains) t.SetActive(false);
        if (BulletTrain)
        {
            if (RandomBulletTrain) BulletTrainNum = Rand.Range(0, trains.Length);
            trains[Math.Clamp(BulletTrainNum, 0, trains.Length - 1)].SetActive(true);
        }
        else trains[Rand.Range(0, trains.Length)].SetActive(true);
        BulletTrainNumPublic = BulletTrainNum;
    }
}

/// <summary>Shows one of several alternative objects, drawn again at each new train.</summary>
public sealed class TrainSetActive : Component
{
    public SceneObject[] trains = [];
    public bool activeRun;
    public int onechange;
    public int RanInt;

    protected override void OnFirstFrame() => onechange = 0;

    protected override void OnFixedStep()
    {
        if (trains.Length == 0) return;
        if (activeRun && onechange != 1)
        {
            RanInt = Rand.Range(0, trains.Length);
            trains[RanInt].SetActive(true);
            onechange = 1;
        }
        if (OnActiveTrain.OnActive)
        {
            onechange = 0;
            trains[RanInt].SetActive(false);
        }
    }
}
