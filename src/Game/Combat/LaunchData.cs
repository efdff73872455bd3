using System.Numerics;

namespace SwoleSprint.Game;

/// <summary>A ballistic throw: the velocity to start with and how long the flight takes.</summary>
public struct LaunchData
{
    public Vector3 initialVelocity;
    public float timeToTarget;

    public LaunchData(Vector3 initialVelocity, float timeToTarget)
    {
        this.initialVelocity = initialVelocity;
        this.timeToTarget = timeToTarget;
    }
}
