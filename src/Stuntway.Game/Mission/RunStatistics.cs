using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;

namespace Stuntway.Game.Mission;

/// <summary>
/// Counts what one level run adds to the lifetime statistics while the run is on: distance, driving
/// time, jumps and crashes. The run's figures go in once, when it finishes, blows up or the level is
/// left. Pedestrian hits are counted by the pedestrians themselves under their own key.
/// </summary>
public class RunStatistics : Component
{
    /// <summary>Seconds in the air that count as a jump (a curb hop does not).</summary>
    public const float JumpAirSeconds = 0.5f;

    /// <summary>Closing speed in m/s that counts as a crash rather than a scrape.</summary>
    public const float CrashSpeed = 6f;

    public float DistanceMetres, DrivingSeconds;
    public int Jumps, Crashes;

    CarDynamics? _dynamics;
    RigidBody? _body;
    float _air;
    bool _reported;

    protected override void OnCreate()
    {
        _dynamics = Owner.Get<CarDynamics>();
        _body = Owner.Get<RigidBody>();
    }

    bool Running => SkillMissionController.StartMission && !Data.LevelFinished && !Data.GO_ExplodeCar;

    protected override void OnFixedStep()
    {
        if (!_reported && (Data.LevelFinished || Data.GO_ExplodeCar) && SkillMissionController.StartMission)
        {
            Report(Data.LevelFinished);
            return;
        }
        if (!Running) return;
        float dt = Time.FixedStep;
        DrivingSeconds += dt;
        if (_body != null) DistanceMetres += _body.Velocity.Length() * dt;
        if (_dynamics == null) return;
        if (_dynamics.Airborne) _air += dt;
        else
        {
            if (_air >= JumpAirSeconds) Jumps++;
            _air = 0;
        }
    }

    protected override void OnContactBegan(Contact contact)
    {
        if (!Running || contact.Other.IsTrigger) return;
        if (contact.RelativeVelocity.Length() >= CrashSpeed) Crashes++;
    }

    // Leaving the level half way (main menu, restart) still counts what was driven.
    protected override void OnDestroyed()
    {
        if (!_reported && DrivingSeconds > 0) Report(false);
    }

    void Report(bool finished)
    {
        _reported = true;
        GameStatistic.AddRun(new RunFigures(DistanceMetres / 1000f, DrivingSeconds, Jumps, Crashes, 0, Finished: finished));
    }
}
