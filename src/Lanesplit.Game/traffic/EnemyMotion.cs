using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The car's driving: cruise, follow, overtake, speed up beside a car on its right and return to the
/// right lane, one step of the state machine per frame.</summary>
public sealed partial class Enemy
{
    protected override void Update()
    {
        var status = Game.status;
        // The cars stand still while paused or in the menus, but drive on after a crash.
        if (status != StatusEnum.Play && status != StatusEnum.End) return;
        float dt = Host.Time.DeltaTime;

        if (state == EnemyStateEnum.normal) translateDirection.Z = Speed;

        if (state == EnemyStateEnum.slowing_down)
        {
            translateDirection.Z -= deAcceleration * dt;
            if (translateDirection.Z < Speed)
            {
                if (can_turn && can_turn_right)
                {
                    // The return to the right lane neither takes the lock nor restarts the car's turn timer.
                    state = EnemyStateEnum.turning_right;
                    Pos += 1;
                    translateDirection.X = SideSpeed;
                    GameStats.laneChanges++;
                }
                else
                {
                    state = EnemyStateEnum.normal;
                }
            }
        }

        if (state == EnemyStateEnum.accelerating)
        {
            translateDirection.Z += acceleration * dt;
            if (translateDirection.Z > maxSpeed) translateDirection.Z = maxSpeed;
        }

        var rails = Spawner.rails;
        if (state == EnemyStateEnum.turning_left && rails[Pos] - Transform.Position.X > 0f) FinishLaneChange();
        if (state == EnemyStateEnum.turning_right && rails[Pos] - Transform.Position.X < 0f) FinishLaneChange();

        if (is_turning)
        {
            var ahead = enemy_ahead_turning;
            if (ahead is not null) translateDirection.Z = ahead.translateDirection.Z;
        }
        else
        {
            if (is_car_right) state = EnemyStateEnum.accelerating;
            else if (state == EnemyStateEnum.accelerating) state = EnemyStateEnum.slowing_down;

            var ahead = enemy_ahead_turning;
            if (ahead is not null)
            {
                translateDirection.Z = ahead.translateDirection.Z;
                if (can_turn)
                {
                    if (can_turn_left) StartOvertaking(EnemyStateEnum.turning_left, -1);
                    else if (can_turn_right) StartOvertaking(EnemyStateEnum.turning_right, 1);
                }
            }
        }

        move();
    }

    private void move() => Transform.Translate(translateDirection * Host.Time.DeltaTime, Space.Self);

    /// <summary>Puts the car exactly on its new lane's centre and frees the lock, whoever had taken it.</summary>
    private void FinishLaneChange()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(Spawner.rails[Pos], p.Y, p.Z);
        state = EnemyStateEnum.normal;
        translateDirection.X = 0f;
        enemyTurning = false;
    }

    private void StartOvertaking(EnemyStateEnum turn, int step)
    {
        last_turn_at = Host.Time.Time;
        state = turn;
        enemyTurning = true;
        Pos += step;
        // The sideways speed is taken once, so the lane change keeps it even if the traffic speeds up meanwhile.
        translateDirection.X = step * SideSpeed;
        GameStats.laneChanges++;
    }
}
