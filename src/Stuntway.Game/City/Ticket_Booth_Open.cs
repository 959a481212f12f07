using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Mission;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.City;

/// <summary>
/// A road barrier that lifts for waiting traffic: after 30 steps of something at its sensor the arm goes
/// up a degree a step and the lane opens; with the sensor clear it comes down again and the lane closes.
/// </summary>
public sealed class Ticket_Booth_Open : Component
{
    public const int Delay = 30, Up = -90;

    public TrigerCheck? TrigerCheck;
    public SceneObject? Pole;
    public BoxCollider? StopCollider;
    public int timer;
    /// <summary>The arm's angle about its local z: 0 down, −90 up.</summary>
    public int Angles;
    /// <summary>Only traffic (and what waits like traffic) lifts the arm, never the player.</summary>
    public bool DontWorkForPlayer;

    protected override void OnFixedStep()
    {
        if (TrigerCheck == null) return;
        if (DontWorkForPlayer)
        {
            SceneObject? seen = TrigerCheck.objectCollider;
            if (!seen.Alive() || (seen!.Tag != AITraficCarController.CarBotTag && seen.Tag != AITraficCarController.StopColliderTag)) return;
        }
        if (TrigerCheck.TrigerActivate && Angles != Up)
        {
            timer += 1;
            if (timer > Delay) Angles -= 1;
            if (Angles <= Up)
            {
                timer = 0;
                Angles = Up;
                if (StopCollider != null) StopCollider.Enabled = false;
            }
            Arm();
        }
        else if (!TrigerCheck.TrigerActivate && Angles != 0)
        {
            Angles += 1;
            Arm();
            if (Angles == 0 && StopCollider != null) StopCollider.Enabled = true;
        }
    }

    void Arm()
    {
        if (Pole.Alive()) Pole!.Transform.LocalEulerDegrees = new System.Numerics.Vector3(0, 0, Angles);
    }
}
