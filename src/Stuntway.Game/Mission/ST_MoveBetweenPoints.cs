/*
 * Moves its object by blending between CurrentPoint and TargetPoint, with Offset as the fraction
 * of the segment covered. The first frame copies the points' positions and picks the starting
 * segment. Each later frame advances Offset according to LoopMode, and when it leaves the 0 to 1
 * range one of the four segment methods sets the end points, TargetPointNum, Offset and direction
 * together. Those values must stay in step, so change them only as a group.
 */
using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Mission;

/// <summary>
/// A platform travelling along a chain of points, a segment every <see cref="MoveTime"/> seconds, in
/// one of five loop modes. A still collider moved this way sweeps, so it carries what stands on it.
/// </summary>
public sealed class ST_MoveBetweenPoints : Component
{
    public enum Loop
    {
        None = 0,
        PingPong = 1,
        Circle = 2,
        Repeat = 3,
        PingPongByStep = 4,
    }

    public Transform[] MovePoints = [];
    public Loop LoopMode = Loop.None;
    public bool IsWorking = true;
    public float MoveTime = 5;
    public ST_TriggerCheck?[] Triggers = [];
    public int StartPoint;
    public float Offset;
    public Vector3[] MovePositions = [];
    public Vector3 CurrentPoint, TargetPoint;
    /// <summary>
    /// Index of the point being headed for. On the way back this is the segment's lower end, held
    /// in CurrentPoint, not TargetPoint.
    /// </summary>
    public int TargetPointNum = 1;
    public bool MoveForwardDirection = true;

    int Last => MovePositions.Length - 1;

    protected override void OnFirstFrame()
    {
        MovePositions = new Vector3[MovePoints.Length];
        // Positions are copied once, so moving a point object afterwards does not alter the path.
        for (int i = 0; i < MovePoints.Length; i++) MovePositions[i] = MovePoints[i].Position;
        if (MovePositions.Length < 2)
        {
            Log.Warning($"ST_MoveBetweenPoints on {Owner.Name}: needs two points or more, stays put");
            Enabled = false;
            return;
        }
        // Leaves room for a following point: with four points Last is 3, so a StartPoint of 3
        // becomes 2 and the first segment runs from 2 to 3.
        StartPoint = Math.Clamp(StartPoint, 0, Last - 1);
        CurrentPoint = MovePositions[StartPoint];
        TargetPoint = MovePositions[StartPoint + 1];
        TargetPointNum = StartPoint + 1;
    }

    protected override void OnFrame()
    {
        if (MovePositions.Length < 2) return;
        // Triggers only switch the motion on; PingPongByStep switches it off again after each
        // segment.
        if (ST_TriggerCheck.AnyEntered(Triggers)) IsWorking = true;
        // Each segment takes MoveTime whatever its length, so longer ones are travelled faster: at
        // 5 seconds, a 0.02 second frame adds 0.004.
        float step = Time.Delta / MoveTime;
        switch (LoopMode)
        {
            case Loop.None:
                // The mover rests on the last point once it has reached it.
                if (TargetPointNum == Last && Offset >= 1) break;
                Offset += step;
                if (Offset > 1)
                {
                    if (TargetPointNum < Last) Next();
                    else Offset = 1;
                }
                break;
            case Loop.PingPong:
            case Loop.PingPongByStep:
                PingPong(step, LoopMode == Loop.PingPongByStep);
                break;
            case Loop.Circle:
                if (!IsWorking) break;
                Offset += step;
                if (Offset > 1)
                {
                    // After the straight return segment (ending on point 0) the chain starts again.
                    if (TargetPointNum < Last) Next();
                    else ToFirst();
                }
                break;
            case Loop.Repeat:
                if (!IsWorking) break;
                Offset += step;
                if (Offset > 1)
                {
                    // Unlike Circle, this jumps from the last point straight to point 0 without
                    // travelling back.
                    if (TargetPointNum < Last) Next();
                    else FromFirst();
                }
                break;
        }
        if (IsWorking) Transform.Position = Vector3.Lerp(CurrentPoint, TargetPoint, Math.Clamp(Offset, 0, 1));
    }

    void PingPong(float step, bool byStep)
    {
        if (MoveForwardDirection)
        {
            if (!IsWorking) return;
            Offset += step;
            if (Offset > 1)
            {
                if (TargetPointNum < Last) Next();
                else Previous();
                if (byStep) { IsWorking = false; return; }
            }
        }
        // Not an else: after a turn at the last point, Previous has cleared the direction, so the
        // way back starts in this same frame.
        if (!MoveForwardDirection)
        {
            if (!IsWorking) return;
            Offset -= step;
            if (Offset < 0)
            {
                if (TargetPointNum < 1) Next();
                else Previous();
                if (byStep) IsWorking = false;
            }
        }
    }

    void Next()
    {
        // Needs TargetPointNum below Last, which callers check. It also serves the turn at point
        // 0, giving the segment from 0 to 1.
        Offset = 0;
        CurrentPoint = MovePositions[TargetPointNum];
        TargetPoint = MovePositions[TargetPointNum + 1];
        TargetPointNum += 1;
        MoveForwardDirection = true;
    }

    void Previous()
    {
        // Going back keeps the end points in ascending order and runs Offset from 1 down to 0.
        // With three points, turning at 2 gives the segment 1 to 2 with TargetPointNum 1.
        Offset = 1;
        CurrentPoint = MovePositions[TargetPointNum - 1];
        TargetPoint = MovePositions[TargetPointNum];
        TargetPointNum -= 1;
        MoveForwardDirection = false;
    }

    void ToFirst()
    {
        Offset = 0;
        CurrentPoint = MovePositions[TargetPointNum];
        TargetPoint = MovePositions[0];
        TargetPointNum = 0;
        MoveForwardDirection = true;
    }

    void FromFirst()
    {
        Offset = 0;
        CurrentPoint = MovePositions[0];
        TargetPoint = MovePositions[1];
        TargetPointNum = 1;
        MoveForwardDirection = true;
    }
}
